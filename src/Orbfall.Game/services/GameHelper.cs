using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>The links to the game's own store page.</summary>
public sealed class GameHelper : ServiceSingleton<GameHelper>
{
    /// <summary>The store's web page of the game.</summary>
    public string getlinkHttpStore() => string.Format(AppConfig.urlstorehttp, AppConfig.appid);

    /// <summary>Opens the game's page in the store application; where the device only opens web links, its web page.</summary>
    public void rate()
    {
        var device = Ports.Device;
        if (!device.OpenUrl(string.Format(AppConfig.urlstore, AppConfig.appid))) device.OpenUrl(getlinkHttpStore());
    }

}
