using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Facebook: link sharing and app events. On the desktop a share opens the shared link in the browser.</summary>
public sealed class FBHelper : ServiceSingleton<FBHelper>
{
    /// <summary>Shares a link; only http(s) links are opened.</summary>
    public void shareLink(string title, string des, string url)
    {
        Log.Info("mysdk fb _shareLink link=" + url + ", title=" + title + ", des=" + des);
        if (!Ports.Device.OpenUrl(url)) Log.Info("ShareLink Error: not a web link");
    }

    /// <summary>An app event named <paramref name="title"/> with the value 1.</summary>
    public void logEvent(string title) => Ports.Analytics.Send(new AnalyticsEntry("facebook", "event", title, "1"));

}
