/*
 * Creates one object per service and adds its component, in a fixed order, with the ads content
 * built just before AdvHelper.
 */
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Content;

/// <summary>The service components of the first scene; each keeps itself through scene loads.</summary>
public static class ServicesContent
{
    /// <summary>
    /// Nothing here looks for existing services, so each call creates another set of objects.
    /// </summary>
    public static void Build()
    {
        new GameObject("FIRhelper").AddComponent<FIRhelper>();
        new GameObject("FBHelper").AddComponent<FBHelper>();
        new GameObject("AppFlyerHelper").AddComponent<AppFlyerHelper>();
        new GameObject("GameHelper").AddComponent<GameHelper>();
        new GameObject("SocialHelper").AddComponent<SocialHelper>();
        new GameObject("SDKManager").AddComponent<SDKManager>();
        AdsContent.Build();
        new GameObject("AdvHelper").AddComponent<AdvHelper>();
    }
}
