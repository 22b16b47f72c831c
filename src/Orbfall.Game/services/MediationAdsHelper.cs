using System.Collections;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Services;

/// <summary>
/// The ad scheduler every screen uses: it paces interstitials (an interval and a number of
/// opportunities between two), rewarded videos (an interval and a daily allowance) and the banner,
/// loads adverts ahead of time, shows them and reports to the screen that asked.
/// <para>
/// The network reports on its own thread. Its handlers here only set the scheduler's flags and
/// counters and call the registered callback; the one scene change they cause (hiding a banner that
/// loaded while no screen wants it) is queued to the main thread. Everything else runs on the main thread.
/// </para>
/// <para>
/// When the advert account puts the direct networks in use, the screens' requests go to <see cref="AdvHelper"/>.
/// </para>
/// </summary>
public sealed class MediationAdsHelper : ServiceSingleton<MediationAdsHelper>
{

    /// <summary>Overlay shown while the start advert may appear.</summary>
    public GameObject? canvasloadstartads;

    public bool isUseBannerAd = true;
    public bool isUseInterstitalAd = true;
    public bool isUseRewardedAd = true;
    public AdsId admodeId = new();

    public int tryloadBannerCount;
    public bool isBannerLoading, isBannerAdLoaded;

    /// <summary>A screen wants the banner visible.</summary>
    public bool ishowbanner;

    public bool bannerRealShow;

    /// <summary>Minimum milliseconds between two interstitials.</summary>
    public int deltalshowfull = 1000;

    /// <summary>Interstitial opportunities needed before the next interstitial.</summary>
    public int numOverShowFull = 1;

    /// <summary>When the last interstitial was shown (ms since 1970; 0 = not in this run).</summary>
    public long tshowfull;

    /// <summary>Opportunities counted since the last interstitial.</summary>
    public int count4ShowFull = 100;

    public bool isInterstitialAdLoading, isInterstitialAdLoaded;
    public int tryLoadInterstitialCount;

    /// <summary>Minimum milliseconds between two rewarded videos.</summary>
    public int deltalshowGift = 1000;

    /// <summary>Daily allowance of rewarded videos.</summary>
    public int totalShowGift = 30;

    /// <summary>Rewarded videos left today.</summary>
    public int countShowGift;

    /// <summary>When the last rewarded video was shown (ms since 1970; 0 = not in this run).</summary>
    public long tshowgift;

    public bool isRewardedAdHaveEventHandler;
    public bool isRewardedAdsLoaded, isRewardedAdLoading;

    /// <summary>The network reported the reward during the current video.</summary>
    public bool isRewardComplete;

    public int tryLoadVideoCount;

    AdCallBack? _cbAD;
    BannerView? bannerView;
    InterstitialAd? interstitial;
    RewardBasedVideoAd? rewardBasedVideo;
    IAdNetwork _network = null!;

    static long Now => SdkUtil.systemCurrentMiliseconds;

    protected override void OnRegistered()
    {
        // The handlers keep the network they were given, so a report never has to find the world.
        _network = Ports.Ads;
        _dispatcher = World.Require.Dispatcher;
        _loadFull = loadFull;
        _loadGift = loadGift;
        bannerView = null;
        interstitial = null;
        rewardBasedVideo = null;
        numOverShowFull = StoreKeys.MediaNumOverShowFull.Get();
        count4ShowFull = StoreKeys.MediaCount4ShowFull.Get();
        deltalshowfull = StoreKeys.MediaDeltaShowFull.Get();
        deltalshowGift = StoreKeys.MediaDeltaShowGift.Get();
        totalShowGift = StoreKeys.MediaTotalShowGift.Get();
        tshowfull = 0;
        tshowgift = 0;
        checkTotalShowGift();
    }

    protected internal override void Start()
    {
        var remote = FIRhelper.Instance;
        var wanted = remote == null || remote.isShowStart != 0;
        Log.Info("mysdk: show start=" + (wanted ? "True" : "False"));
        if (!wanted) canvasloadstartads?.SetActive(false);
        else if (remote != null && remote.showStartAds(1)) canvasloadstartads?.SetActive(false);
        StartCoroutine(initAds());
    }

    IEnumerator initAds()
    {
        yield return new WaitForSeconds(3.5f);
        // With the direct networks in use, they load their own adverts.
        if (AdvHelper.InUse != null) yield break;
        if (admodeId.andappid.Length > 5) _network.Initialize(admodeId.andappid);
        tryLoadInterstitialCount = 0;
        tryLoadVideoCount = 0;
        if (isUseRewardedAd) loadGift();
        showBanner();
        yield return new WaitForSeconds(2.3f);
        FIRhelper.Instance?.showStartAds(-1);
        canvasloadstartads?.SetActive(false);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (canvasloadstartads is { activeInHierarchy: true } overlay && FIRhelper.Instance is { } remote && remote.isShowingStart())
            overlay.SetActive(false);
    }

    /// <summary>A message entry of the Android side: the start advert has gone.</summary>
    public void closeAdsStart(string param) => canvasloadstartads?.SetActive(false);

    // ---- values from the remote configuration ----

    public void ongetFull(int numover, int deltime)
    {
        deltalshowfull = deltime;
        numOverShowFull = numover;
        StoreKeys.MediaDeltaShowFull.Set(deltalshowfull);
        StoreKeys.MediaNumOverShowFull.Set(numOverShowFull);
    }

    /// <summary>A new total takes effect at the next daily refill; the count left today is kept.</summary>
    public void ongetGift(int deltime, int total)
    {
        deltalshowGift = deltime;
        totalShowGift = total;
        StoreKeys.MediaDeltaShowGift.Set(deltalshowGift);
        StoreKeys.MediaTotalShowGift.Set(totalShowGift);
    }

    // ---- identifiers ----

    public string getAppId() => admodeId.andappid;
    public string getPlaceIdBanner() => admodeId.andBannerId;
    public string getPlaceIdFull() => admodeId.andFullId;
    public string getPlaceIdReward() => admodeId.andRewardId;

    AdRequest NewRequest() => new AdRequest.Builder().AddTestDevice(_network.settings.testDevice).Build();

    // ---- interstitial ----

    /// <summary>
    /// Shows an interstitial when the pacing allows and one is loaded. True: <paramref name="cb"/> gets
    /// AD_SHOW when it opens and AD_CLOSE when it closes. False: nothing is shown and nothing follows.
    /// </summary>
    public bool showFull(bool ischecknumover, AdCallBack? cb)
    {
        if (AdvHelper.InUse is { } direct) return direct.showFull(ischecknumover, cb);
        _cbAD = cb;
        if (ischecknumover)
        {
            count4ShowFull++;
            StoreKeys.MediaCount4ShowFull.Set(count4ShowFull);
            if (count4ShowFull < numOverShowFull) return false;
        }
        if (!isUseInterstitalAd) return false;
        if (Now - tshowfull < deltalshowfull) return false;
        if (interstitial == null || !interstitial.IsLoaded())
        {
            tryLoadInterstitialCount = 0;
            loadFull();
            return false;
        }
        tshowfull = Now;
        count4ShowFull = 0;
        StoreKeys.MediaCount4ShowFull.Set(count4ShowFull);
        interstitial.Show();
        return true;
    }

    /// <summary>An interstitial is loaded.</summary>
    public bool isFull4Show(bool ischecknumover) =>
        AdvHelper.InUse is { } direct ? direct.isFull4Show(ischecknumover) : interstitial != null && interstitial.IsLoaded();

    /// <summary>When a game starts: loads an interstitial in time for the next opportunity that may show one.</summary>
    public void loadFull4ThisTurn(bool ischecknumover)
    {
        if (AdvHelper.InUse is { } direct)
        {
            direct.loadFull4ThisTurn(ischecknumover);
            return;
        }
        if (ischecknumover && count4ShowFull + 1 < numOverShowFull) return;
        if (Now - tshowfull < deltalshowfull - 10000) return;
        if (isFull4Show(ischecknumover)) return;
        loadFull();
    }

    // The network reports on its own thread; its handlers only set flags and queue the next load here.
    DispatchQueue _dispatcher = null!;
    Action _loadFull = null!, _loadGift = null!;

    public void loadFull()
    {
        if (!isUseInterstitalAd || isInterstitialAdLoading || tryLoadInterstitialCount > 9) return;
        isInterstitialAdLoading = true;
        isInterstitialAdLoaded = false;
        var ad = _network.CreateInterstitial(admodeId.andFullId.Trim());
        interstitial = ad;
        ad.OnAdLoaded += HandleFullLoaded;
        ad.OnAdFailedToLoad += HandleFullFailedToLoad;
        ad.OnAdOpening += HandleFullOpening;
        ad.OnAdClosed += HandleFullClosed;
        ad.LoadAd(NewRequest());
    }

    void HandleFullLoaded()
    {
        tryLoadInterstitialCount = 0;
        isInterstitialAdLoading = false;
        isInterstitialAdLoaded = true;
    }

    void HandleFullFailedToLoad(string message)
    {
        Log.Info("mysdk: full load fail: " + message);
        isInterstitialAdLoading = false;
        isInterstitialAdLoaded = false;
        tryLoadInterstitialCount++;
        _dispatcher.Enqueue(_loadFull);
    }

    void HandleFullOpening()
    {
        tryLoadInterstitialCount = 0;
        _cbAD?.Invoke(AD_State.AD_SHOW);
    }

    void HandleFullClosed()
    {
        tryLoadInterstitialCount = 0;
        isInterstitialAdLoading = false;
        _cbAD?.Invoke(AD_State.AD_CLOSE);
        _dispatcher.Enqueue(_loadFull);
    }

    // ---- rewarded video ----

    /// <summary>0 a rewarded video may be shown now; -1 today's allowance is used up; N &gt; 0 seconds to wait.</summary>
    public int checkShowGift() => AdvHelper.InUse is { } direct ? direct.checkShowGift() : AdPacing.GiftWait(countShowGift, tshowgift, deltalshowGift, Now);

    /// <summary>A rewarded video could be shown now; when none is loaded a load is started.</summary>
    public bool isGift4Show()
    {
        if (AdvHelper.InUse is { } direct) return direct.isGift4Show();
        if (checkShowGift() != 0) return false;
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) return true;
        tryLoadVideoCount = 0;
        loadGift();
        return false;
    }

    /// <summary>
    /// Shows a rewarded video. 0: it is shown, and <paramref name="cb"/> gets AD_REWARD or AD_REWARD_FAIL,
    /// then AD_CLOSE, when it closes. Nonzero: nothing is shown and <paramref name="cb"/> is never called
    /// (-1 allowance used up, -2 switched off or nothing loaded yet, N &gt; 0 seconds to wait).
    /// </summary>
    public int showGift(AdCallBack cb)
    {
        if (AdvHelper.InUse is { } direct) return direct.showGift(cb);
        _cbAD = null;
        if (!isUseRewardedAd) return -2;
        var wait = checkShowGift();
        if (wait != 0) return wait;
        isRewardComplete = false;
        _cbAD = cb;
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
        {
            tshowgift = Now;
            subCountShowGift();
            rewardBasedVideo.Show();
            return 0;
        }
        tryLoadVideoCount = 0;
        loadGift();
        return -2;
    }

    public void loadGift()
    {
        if (isRewardedAdLoading || tryLoadVideoCount > 10 || !isUseRewardedAd) return;
        isRewardedAdsLoaded = false;
        isRewardedAdLoading = true;
        var video = _network.RewardBasedVideo;
        rewardBasedVideo = video;
        if (!isRewardedAdHaveEventHandler)
        {
            isRewardedAdHaveEventHandler = true;
            video.OnAdLoaded += HandleGiftLoaded;
            video.OnAdFailedToLoad += HandleGiftFailedToLoad;
            video.OnAdOpening += HandleGiftStarting;
            video.OnAdStarted += HandleGiftStarting;
            video.OnAdRewarded += HandleGiftRewarded;
            video.OnAdClosed += HandleGiftClosed;
            video.OnAdLeavingApplication += () => _dispatcher.Enqueue(_loadGift);
        }
        video.LoadAd(NewRequest(), admodeId.andRewardId.Trim());
    }

    void HandleGiftLoaded()
    {
        tryLoadVideoCount = 0;
        isRewardedAdsLoaded = true;
        isRewardedAdLoading = false;
    }

    void HandleGiftFailedToLoad(string message)
    {
        Log.Info("mysdk: gift load fail: " + message);
        isRewardedAdsLoaded = false;
        isRewardedAdLoading = false;
        tryLoadVideoCount++;
        _dispatcher.Enqueue(_loadGift);
    }

    void HandleGiftStarting() => tryLoadVideoCount = 0;

    void HandleGiftRewarded(Reward reward) => isRewardComplete = true;

    void HandleGiftClosed()
    {
        isRewardedAdLoading = false;
        _cbAD?.Invoke(isRewardComplete ? AD_State.AD_REWARD : AD_State.AD_REWARD_FAIL);
        _cbAD?.Invoke(AD_State.AD_CLOSE);
        tryLoadVideoCount = 0;
        isRewardComplete = false;
        _dispatcher.Enqueue(_loadGift);
    }

    public void subCountShowGift()
    {
        if (countShowGift <= 0) return;
        countShowGift--;
        StoreKeys.MediaCountShowGift.Set(countShowGift);
    }

    static readonly StoredDate GiftDay = new(StoreKeys.MediaYearShowGift, StoreKeys.MediaMonthShowGift, StoreKeys.MediaDayShowGift);

    /// <summary>Refills the allowance when the stored date is earlier than today's local date.</summary>
    public void checkTotalShowGift()
    {
        countShowGift = StoreKeys.MediaCountShowGift.Get(totalShowGift);
        var today = Clock.LocalNow;
        if (!GiftDay.IsBefore(today)) return;
        countShowGift = totalShowGift;
        StoreKeys.MediaCountShowGift.Set(countShowGift);
        GiftDay.Set(today);
        Log.Info("mysdk: reset TotalShowGift");
    }

    // ---- banner ----

    public void showBanner()
    {
        if (AdvHelper.InUse is { } direct)
        {
            direct.showBanner();
            return;
        }
        if (!isUseBannerAd)
        {
            ishowbanner = false;
            return;
        }
        ishowbanner = true;
        if (isBannerAdLoaded && bannerView != null)
        {
            bannerView.Show();
            bannerRealShow = true;
        }
        else if (!isBannerLoading)
        {
            tryloadBannerCount = 0;
            loadBanner();
        }
    }

    public void hideBanner()
    {
        if (AdvHelper.InUse is { } direct)
        {
            direct.hideBanner();
            return;
        }
        ishowbanner = false;
        if (isBannerAdLoaded && bannerView != null)
        {
            bannerView.Hide();
            bannerRealShow = false;
        }
    }

    public void loadBanner()
    {
        if (!isUseBannerAd || tryloadBannerCount > 9) return;
        bannerView?.Destroy();
        isBannerLoading = true;
        isBannerAdLoaded = false;
        var banner = _network.CreateBanner(admodeId.andBannerId.Trim(), AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        banner.OnAdLoaded += HandleBannerLoaded;
        banner.OnAdFailedToLoad += HandleBannerFailedToLoad;
        banner.OnAdClosed += HandleBannerClosed;
        banner.OnAdLeavingApplication += HandleBannerLeaving;
        banner.LoadAd(NewRequest());
    }

    void HandleBannerLoaded()
    {
        tryloadBannerCount = 0;
        isBannerLoading = false;
        isBannerAdLoaded = true;
        // A loaded banner shows itself; the main thread hides it again when no screen wants it.
        MainThreadDispatcher.Enqueue(HideUnwantedBanner);
    }

    void HideUnwantedBanner()
    {
        if (ishowbanner)
        {
            bannerRealShow = true;
            return;
        }
        bannerView?.Hide();
        bannerRealShow = false;
    }

    void HandleBannerFailedToLoad(string message)
    {
        Log.Info("mysdk: banner load fail: " + message);
        isBannerLoading = false;
        isBannerAdLoaded = false;
        tryloadBannerCount++;
    }

    void HandleBannerClosed()
    {
        isBannerLoading = false;
        isBannerAdLoaded = false;
        tryloadBannerCount = 0;
    }

    void HandleBannerLeaving()
    {
        isBannerLoading = false;
        isBannerAdLoaded = false;
    }

}
