using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Services;

/// <summary>What a login reports: success, the user id, the access token text and the display name (all empty on failure).</summary>
public delegate void FBLoginCallback(bool success, string userId, string token, string name);

/// <summary>
/// The social service: link sharing, its login, and app events. On the desktop the login is the
/// backend account (under the versus display name), and a share copies the text and link to the
/// clipboard, says so, and opens the share address in the browser.
/// </summary>
public sealed class FBHelper : ServiceSingleton<FBHelper>
{
    public const int ReadLogin = 0, PublishLogin = 1, ReadThenPublishLogin = 2;

    /// <summary>The web share page; "{0}" is the escaped link. From the social account.</summary>
    public string shareAddress = "";

    public bool isCallInit;
    public bool isGetProfile;
    public int flagLogin = ReadLogin;
    FBLoginCallback? callbackLogin;

    protected override void OnRegistered()
    {
        shareAddress = Ports.Social.shareAddress;
        isCallInit = true;
        Log.Info("mysdk FB active from Awake");
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        Log.Info("mysdk FB active from OnApplicationPause");
    }

    /// <summary>The share buttons' message: the game's store page with its title and line.</summary>
    public static void ShareTheGame()
    {
        if (Instance is { } fb && GameHelper.Instance is { } links) fb.shareLink("Game HOT!!!", "Play with me", links.getlinkHttpStore());
    }

    /// <summary>Shares a link once logged in; a failed login makes no share. Only http(s) links are shared.</summary>
    public void shareLink(string title, string des, string url)
    {
        if (!Links.IsWebLink(url))
        {
            Log.Info("ShareLink Error: not a web link");
            return;
        }
        loginWithReadPermissions((ok, _, _, _) =>
        {
            if (ok) ShareNow(title, des, url);
            else
            {
                Log.Info("ShareLink Error: login failed");
                Toast.Instance?.show(MutilLanguage.Instance.getStringWithKey("share_failed", "Could not share: no connection"));
            }
        }, false);
    }

    void ShareNow(string title, string des, string url)
    {
        Log.Info("mysdk fb _shareLink link=" + url + ", title=" + title + ", des=" + des);
        var device = Ports.Device;
        device.CopyToClipboard(des + " " + url);
        Toast.Instance?.show(MutilLanguage.Instance.getStringWithKey("link_copied", "Link copied: paste it to share!"));
        if (device.OpenUrl(string.Format(shareAddress, Uri.EscapeDataString(url)))) Log.Info("ShareLink success!");
        else Log.Info("ShareLink Error: the share page could not be opened");
    }

    /// <summary>Logs in with the backend account; the name comes back when <paramref name="getProfile"/> is set.</summary>
    public void loginWithReadPermissions(FBLoginCallback callback, bool getProfile)
    {
        callbackLogin = callback;
        isGetProfile = getProfile;
        flagLogin = ReadLogin;
        if (SocialHelper.Instance is not { } social)
        {
            Report(false);
            return;
        }
        social.SignIn(Report);
    }

    void Report(bool ok)
    {
        var callback = callbackLogin;
        callbackLogin = null;
        if (callback == null) return;
        // The session token stays inside the backend client; the caller gets the account, never the secret.
        if (!ok) callback(false, "", "", "");
        else callback(true, Ports.Leaderboards.PlayerId ?? "", "", isGetProfile ? SocialHelper.PlayerName : "");
    }

    /// <summary>An app event named <paramref name="title"/> with the value 1.</summary>
    public void logEvent(string title) => Ports.Analytics.Send(new AnalyticsEntry("facebook", "event", title, "1"));
}
