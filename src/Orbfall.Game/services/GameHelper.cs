using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>The links to the game's own store page, from the social account.</summary>
public sealed class GameHelper : ServiceSingleton<GameHelper>
{
    public string appid = "", urlstore = "", urlstorehttp = "";

    protected override void OnRegistered()
    {
        var account = Ports.Social;
        (appid, urlstore, urlstorehttp) = (account.appId, account.storeAppLink, account.storeWebLink);
    }

    /// <summary>The store's web page of the game.</summary>
    public string getlinkHttpStore() => string.Format(urlstorehttp, appid);

    /// <summary>Opens the game's page in the store application; where the device only opens web links, its web page.</summary>
    public void rate()
    {
        var device = Ports.Device;
        if (!device.OpenUrl(string.Format(urlstore, appid))) device.OpenUrl(getlinkHttpStore());
    }
}
