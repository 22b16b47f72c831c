namespace Orbfall.Services;

/// <summary>What an advert reports back to the screen that asked for it.</summary>
public enum AD_State
{
    AD_NONE = 0,
    AD_LOAD_FAIL = 1,
    AD_LOAD_OK = 2,
    AD_SHOW_FAIL = 3,
    AD_WILL_SHOW = 4,

    /// <summary>An interstitial has opened.</summary>
    AD_SHOW = 5,

    /// <summary>A rewarded video closed before the reward was earned.</summary>
    AD_REWARD_FAIL = 6,

    /// <summary>A rewarded video closed after the reward was earned: the one state that grants a reward.</summary>
    AD_REWARD = 7,

    AD_WILL_CLOSE = 8,

    /// <summary>An interstitial or a rewarded video has closed.</summary>
    AD_CLOSE = 9,
}

/// <summary>
/// A screen's handler of the advert it asked for. It may be called on the ad network's thread: what
/// it changes in the scene or the store goes through the main-thread dispatcher.
/// </summary>
public delegate void AdCallBack(AD_State state);

/// <summary>The waiting popup's answer: 1 a rewarded video has become available, 0 the wait ran out.</summary>
public delegate void onSHowPgr(int statepgr);

/// <summary>The application id and ad unit ids of the two stores, filled in the scene.</summary>
public sealed class AdsId
{
    public string andappid = "";
    public string andBannerId = "";
    public string andFullId = "";
    public string andRewardId = "";

    // The iOS set is kept for the account's records; the game does not read it.
    public string iosappid = "";
    public string iosBannerId = "";
    public string iosFullId = "";
    public string iosRewardId = "";
}

/// <summary>Constants of this build.</summary>
public static class AppConfig
{
    /// <summary>The application's version number.</summary>
    public const int verapp = 100;

    // Classes of the Android side of the application, reached through the bridge to Android classes.
    public const string path_adshelper = "com.orbfall.sdk.AdsHelper";
    public const string path_FirHelper = "com.orbfall.sdk.FirHelper";
    public const string path_GameHelper = "com.orbfall.sdk.GameHelper";
}
