using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>The links to the game's own store page.</summary>
public sealed class GameHelper : Behaviour
{
    public static GameHelper? Instance;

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

    /// <summary>The store's web page of the game.</summary>
    public string getlinkHttpStore() => string.Format(AppConfig.urlstorehttp, AppConfig.appid);

    /// <summary>Opens the game's page in the store application; where the device only opens web links, its web page.</summary>
    public void rate()
    {
        var device = Orbfall.Platform.Platform.Device;
        if (!device.OpenUrl(string.Format(AppConfig.urlstore, AppConfig.appid))) device.OpenUrl(getlinkHttpStore());
    }

    internal static void ResetClassState() => Instance = null;
}
