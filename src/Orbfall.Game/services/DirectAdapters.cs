using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>The network a step of a step list names.</summary>
public enum AD_TYPE
{
    TYPE_ADMODE_VD = 0,
    TYPE_FB = 1,
    TYPE_UNITY = 2,
    TYPE_CB = 3,
    TYPE_VUNGLE = 4,
    TYPE_ADMODE_BANNER = 5,
}

/// <summary>
/// One interstitial of a single network: loaded when asked, loaded again after it closes or fails (a
/// few times in a row at most), shown once loaded. Its reports go to the direct scheduler.
/// </summary>
public sealed class DirectFull
{
    public const int MostRetries = 3;

    readonly IAdNetwork _network;
    readonly string _adUnitId;
    readonly AD_TYPE _type;
    readonly AdvHelper _helper;
    InterstitialAd? _ad;
    volatile bool _loading;
    int _retries;

    public DirectFull(IAdNetwork network, string adUnitId, AD_TYPE type, AdvHelper helper)
    {
        _network = network;
        _adUnitId = adUnitId;
        _type = type;
        _helper = helper;
    }

    public bool IsLoaded() => _ad != null && _ad.IsLoaded();

    public void Load()
    {
        if (_loading || IsLoaded() || _retries > MostRetries) return;
        _loading = true;
        var ad = _network.CreateInterstitial(_adUnitId);
        _ad = ad;
        ad.OnAdLoaded += () =>
        {
            _loading = false;
            _retries = 0;
            _helper.onLoaded(AdvHelper.TypeFull, (int)_type);
        };
        ad.OnAdFailedToLoad += err =>
        {
            _loading = false;
            _retries++;
            _helper.onFailedToLoad(AdvHelper.TypeFull, (int)_type, err);
            Load();
        };
        ad.OnAdOpening += _helper.onOpening;
        ad.OnAdClosed += () =>
        {
            _helper.onClosed();
            _retries = 0;
            Load();
        };
        ad.OnAdLeavingApplication += _helper.onLeavingApplication;
        ad.LoadAd(_helper.NewRequest());
    }

    /// <summary>Shows the interstitial when it is loaded; false otherwise (and a load is started).</summary>
    public bool Show()
    {
        if (!IsLoaded())
        {
            _retries = 0;
            Load();
            return false;
        }
        _ad!.Show();
        return true;
    }
}

/// <summary>
/// The network's one rewarded video as the single-network adapters share it: on the desktop every
/// network is the same sponsor-break network, so a video loaded for one adapter serves any of them.
/// </summary>
public sealed class DirectVideo
{
    readonly RewardBasedVideoAd _video;
    readonly AdvHelper _helper;
    DirectAdapter? _loadingFor;
    bool _rewarded;

    public DirectVideo(RewardBasedVideoAd video, AdvHelper helper)
    {
        _video = video;
        _helper = helper;
        video.OnAdLoaded += () => _loadingFor = null;
        video.OnAdFailedToLoad += err =>
        {
            var failed = _loadingFor;
            _loadingFor = null;
            if (failed != null) _helper.onFailedToLoad(AdvHelper.TypeGift, (int)failed.type, err);
        };
        video.OnAdRewarded += _ => _rewarded = true;
        video.OnAdClosed += () =>
        {
            var watched = _rewarded;
            _rewarded = false;
            _helper.onGetReward(watched);
            _helper.onClosed();
        };
        video.OnAdLeavingApplication += helper.onLeavingApplication;
    }

    public bool IsLoaded() => _video.IsLoaded();

    /// <summary>Loads the video for <paramref name="adapter"/> unless a load is under way or it is loaded.</summary>
    public void LoadFor(DirectAdapter adapter, string adUnitId)
    {
        if (_loadingFor != null || _video.IsLoaded()) return;
        _loadingFor = adapter;
        _video.LoadAd(_helper.NewRequest(), adUnitId);
    }

    public bool Show()
    {
        if (!IsLoaded()) return false;
        _rewarded = false;
        _video.Show();
        return true;
    }
}

/// <summary>
/// What the single-network adapters share: an interstitial and the rewarded video of their network,
/// each loaded under the network's own ad unit. On the desktop every network is the sponsor-break network.
/// </summary>
public abstract class DirectAdapter
{
    protected readonly AdvHelper helper;
    protected readonly DirectFull full;
    readonly DirectVideo _video;
    readonly string _rewardUnit;

    protected DirectAdapter(AD_TYPE type, string name, IAdNetwork network, DirectVideo video, AdvHelper helper)
    {
        this.type = type;
        this.helper = helper;
        _video = video;
        full = new DirectFull(network, network.settings.interstitialId + "#" + name, type, helper);
        _rewardUnit = network.settings.rewardedId + "#" + name;
    }

    public AD_TYPE type { get; }

    /// <summary>Loads the adapter's interstitial and, if no adapter holds it, the rewarded video.</summary>
    public virtual void LoadAll()
    {
        full.Load();
        LoadReward();
    }

    public void LoadReward() => _video.LoadFor(this, _rewardUnit);

    protected bool RewardReady() => _video.IsLoaded();

    protected bool ShowReward()
    {
        if (_video.Show()) return true;
        LoadReward();
        return false;
    }

    /// <summary>Whether the adapter could show its interstitial now (false for the kind it does not serve).</summary>
    public virtual bool IsFullReady(AD_TYPE kind) => full.IsLoaded();

    public virtual bool ShowFullOf(AD_TYPE kind) => full.Show();

    public bool IsRewardReady() => RewardReady();

    public bool ShowRewardOf() => ShowReward();
}

/// <summary>AdMob: a video interstitial and a banner-style one, the rewarded video and the banner.</summary>
public sealed class AdmodHelper : DirectAdapter
{
    readonly DirectFull _bannerStyle;
    readonly IAdNetwork _network;
    BannerView? _banner;
    public bool ishowbanner;

    public AdmodHelper(IAdNetwork network, DirectVideo video, AdvHelper helper) : base(AD_TYPE.TYPE_ADMODE_VD, "admob", network, video, helper)
    {
        _network = network;
        _bannerStyle = new DirectFull(network, network.settings.interstitialId + "#admob-banner", AD_TYPE.TYPE_ADMODE_BANNER, helper);
    }

    public override void LoadAll()
    {
        base.LoadAll();
        _bannerStyle.Load();
    }

    public bool IsInitInterstitialVD() => full.IsLoaded();
    public bool IsInitInterstitialBN() => _bannerStyle.IsLoaded();
    public bool IsInitReward() => RewardReady();
    public bool ShowFullVD() => full.Show();
    public bool ShowFullBN() => _bannerStyle.Show();
    public bool ShowRewardedVideo() => ShowReward();

    public override bool IsFullReady(AD_TYPE kind) => kind == AD_TYPE.TYPE_ADMODE_BANNER ? IsInitInterstitialBN() : IsInitInterstitialVD();

    public override bool ShowFullOf(AD_TYPE kind) => kind == AD_TYPE.TYPE_ADMODE_BANNER ? ShowFullBN() : ShowFullVD();

    /// <summary>Shows the banner strip once it has loaded; a failed load is reported so the other network's banner is tried.</summary>
    public bool ShowBanerAd()
    {
        ishowbanner = true;
        if (_banner != null)
        {
            _banner.Show();
            return true;
        }
        _banner = DirectBanner.Load(_network, _network.settings.bannerId + "#admob", AD_TYPE.TYPE_ADMODE_VD, helper, () => _banner = null);
        return false;
    }

    public void HideBannerAd()
    {
        ishowbanner = false;
        _banner?.Hide();
    }
}

/// <summary>Facebook Audience Network: an interstitial, the rewarded video and a banner.</summary>
public sealed class FBAdsHelper : DirectAdapter
{
    readonly IAdNetwork _network;
    BannerView? _banner;

    public FBAdsHelper(IAdNetwork network, DirectVideo video, AdvHelper helper) : base(AD_TYPE.TYPE_FB, "facebook", network, video, helper) => _network = network;

    public bool IsInitInterstitial() => full.IsLoaded();
    public bool IsRewardedAdsLoaded() => RewardReady();
    public void LoadInterstitial() => full.Load();
    public void LoadRewardedVideo() => LoadReward();
    public bool ShowInterstitial() => full.Show();
    public bool ShowRewardedVideo() => ShowReward();

    public void showBanner()
    {
        if (_banner != null) _banner.Show();
        else _banner = DirectBanner.Load(_network, _network.settings.bannerId + "#facebook", AD_TYPE.TYPE_FB, helper, () => _banner = null);
    }

    public void hidebanner() => _banner?.Hide();
}

/// <summary>Unity Ads: an interstitial and the rewarded video, asked for by one readiness and one show.</summary>
public sealed class UnityHelper(IAdNetwork network, DirectVideo video, AdvHelper helper) : DirectAdapter(AD_TYPE.TYPE_UNITY, "unity", network, video, helper)
{
    public bool IsAdReady(bool isReward) => isReward ? RewardReady() : full.IsLoaded();
    public bool Show(bool isReward) => isReward ? ShowReward() : full.Show();
}

/// <summary>Vungle: an interstitial and the rewarded video, as Unity Ads.</summary>
public sealed class VungleHelper(IAdNetwork network, DirectVideo video, AdvHelper helper) : DirectAdapter(AD_TYPE.TYPE_VUNGLE, "vungle", network, video, helper)
{
    public bool IsAdReady(bool isReward) => isReward ? RewardReady() : full.IsLoaded();
    public bool ShowAd(bool isShowReward) => isShowReward ? ShowReward() : full.Show();
}

/// <summary>Chartboost serves nothing here: a step that names it always fails.</summary>
public sealed class ChartboostHelper;

/// <summary>A banner of one network: shown when it loads unless hidden meanwhile; a failure is reported to the scheduler.</summary>
static class DirectBanner
{
    public static BannerView Load(IAdNetwork network, string adUnitId, AD_TYPE type, AdvHelper helper, Action forget)
    {
        var banner = network.CreateBanner(adUnitId, AdSize.Banner, AdPosition.Bottom);
        banner.OnAdFailedToLoad += _ =>
        {
            forget();
            helper.loadBannerFail((int)type);
        };
        banner.LoadAd(helper.NewRequest());
        return banner;
    }
}
