namespace Orbfall.Platform;

/// <summary>
/// An ad network as the game reaches it: initialised with the application id, it makes interstitials
/// and banners for an ad unit and holds the one rewarded-video object. Every object reports what
/// happens to it through its events, on a thread of the network's own: handlers must not touch the
/// scene or the store there (see <see cref="MainThreadDispatcher"/>).
/// </summary>
public interface IAdNetwork
{
    /// <summary>The account the network serves: ad unit ids, test device, switches, fill and load delay.</summary>
    AdSettings settings { get; }

    void Initialize(string appId);

    /// <summary>A new interstitial for the ad unit, not loaded.</summary>
    InterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's single rewarded-video object.</summary>
    RewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>A new banner for the ad unit, not loaded. A banner shows itself once it has loaded.</summary>
    BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
}

public enum AdSize { Banner }

public enum AdPosition { Bottom }

/// <summary>What a load asks for: the devices that must only ever get test adverts.</summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> testDevices) => this.testDevices = testDevices;

    public IReadOnlyList<string> testDevices { get; }

    public sealed class Builder
    {
        readonly List<string> _testDevices = new();

        public Builder AddTestDevice(string deviceId)
        {
            _testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(_testDevices.ToArray());
    }
}

/// <summary>What a watched rewarded video pays, as the network names it.</summary>
public readonly record struct Reward(string type, double amount);

/// <summary>A full-screen advert shown between games: load, then show once.</summary>
public abstract class InterstitialAd
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public abstract void LoadAd(AdRequest request);

    /// <summary>Loaded and not yet shown.</summary>
    public abstract bool IsLoaded();

    public abstract void Show();
    public abstract void Destroy();

    protected void ReportLoaded() => OnAdLoaded?.Invoke();
    protected void ReportFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);
    protected void ReportOpening() => OnAdOpening?.Invoke();
    protected void ReportClosed() => OnAdClosed?.Invoke();
    protected void ReportLeavingApplication() => OnAdLeavingApplication?.Invoke();
}

/// <summary>A video that pays a reward when watched to the end; the network has one such object.</summary>
public abstract class RewardBasedVideoAd
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<Reward>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public abstract void LoadAd(AdRequest request, string adUnitId);

    /// <summary>Loaded and not yet shown.</summary>
    public abstract bool IsLoaded();

    public abstract void Show();

    protected void ReportLoaded() => OnAdLoaded?.Invoke();
    protected void ReportFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);
    protected void ReportOpening() => OnAdOpening?.Invoke();
    protected void ReportStarted() => OnAdStarted?.Invoke();
    protected void ReportRewarded(Reward reward) => OnAdRewarded?.Invoke(reward);
    protected void ReportClosed() => OnAdClosed?.Invoke();
    protected void ReportLeavingApplication() => OnAdLeavingApplication?.Invoke();
}

/// <summary>A strip at the edge of the screen. It shows itself when it has loaded.</summary>
public abstract class BannerView
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public abstract void LoadAd(AdRequest request);
    public abstract void Show();
    public abstract void Hide();
    public abstract void Destroy();

    protected void ReportLoaded() => OnAdLoaded?.Invoke();
    protected void ReportFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);
    protected void ReportClosed() => OnAdClosed?.Invoke();
    protected void ReportLeavingApplication() => OnAdLeavingApplication?.Invoke();
}

/// <summary>
/// The advert account: application and ad unit ids, the device that only gets test adverts, the three
/// kinds' switches, and how the stand-in networks behave (whether loads fill, how long they take).
/// The scene copies ids and switches into the ad scheduler; nothing else spells them.
/// </summary>
public sealed class AdSettings
{
    public string appId = "orbfall-desktop~sponsor-0001";
    public string bannerId = "orbfall/banner/bottom";
    public string interstitialId = "orbfall/interstitial/between-games";
    public string rewardedId = "orbfall/rewarded/sponsor-break";

    /// <summary>32 upper-case hexadecimal digits, named in every request.</summary>
    public string testDevice = "4F5A1C0E9B3D47E2A86C1D0F2B3E4A59";

    public bool isUseBannerAd = true;
    public bool isUseInterstitalAd = true;
    public bool isUseRewardedAd = true;

    /// <summary>True: the screens' adverts rotate over single-network adapters by step lists instead of the mediation.</summary>
    public bool useDirectNetworks;

    /// <summary>False: every load fails with "No fill", as with no advert to give or no connection.</summary>
    public volatile bool fill = true;

    /// <summary>How long a load takes before it reports.</summary>
    public float loadDelaySeconds = 1.5f;

    /// <summary>The answer of a stand-in network's load, by <see cref="fill"/>.</summary>
    public void AnswerLoad(Action filled, Action<string> failed)
    {
        if (fill) filled();
        else failed("No fill");
    }
}
