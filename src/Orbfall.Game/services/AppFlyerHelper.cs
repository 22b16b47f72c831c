using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Attribution events (AppsFlyer in-app events) through the analytics port.</summary>
public sealed class AppFlyerHelper : ServiceSingleton<AppFlyerHelper>
{
    /// <summary>An in-app event with its one parameter "value".</summary>
    public void trackEvent(string name, string value) => Ports.Analytics.Send(new AnalyticsEntry("appsflyer", "event", name, value));

}
