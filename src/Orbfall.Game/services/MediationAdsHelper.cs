using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>
/// The ad scheduler. No ad network is attached to it yet, so no rewarded video is ever loaded and
/// none can be offered.
/// </summary>
public sealed class MediationAdsHelper : Behaviour
{
    public static MediationAdsHelper? Instance;

    protected internal override void Awake() => Singleton.Register(ref Instance, this);

    /// <summary>A rewarded video could be shown now.</summary>
    public bool isGift4Show() => false;
}
