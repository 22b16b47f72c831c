using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Attribution events (AppsFlyer in-app events) through the analytics port.</summary>
public sealed class AppFlyerHelper : Behaviour
{
    public static AppFlyerHelper? Instance;

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref Instance, this))
        {
            enabled = false;
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>An in-app event with its one parameter "value".</summary>
    public void trackEvent(string name, string value) => Orbfall.Platform.Platform.Analytics.Send(new AnalyticsEntry("appsflyer", "event", name, value));

    internal static void ResetClassState() => Instance = null;
}
