using System.Collections;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Services;

/// <summary>
/// The direct-network ad scheduler: it rotates interstitials and rewarded videos over single-network
/// adapters, following comma-separated step lists of network numbers, with the same pacing rules and
/// the same <see cref="AdCallBack"/> contract as <see cref="MediationAdsHelper"/> and keys of its
/// own. It is in use when the advert account says so ("useDirectNetworks"); the mediation scheduler
/// then hands the screens' requests to it. Its log lines begin with "mysdk ".
/// <para>
/// Step lists come from the store and the configuration: a list that is not numbers joined by commas
/// (blank entries aside), or longer than <see cref="MostSteps"/>, is refused, logged, and the list
/// in use is kept.
/// </para>
/// </summary>
public sealed class AdvHelper : ServiceSingleton<AdvHelper>
{
    public const int TypeFull = 0, TypeGift = 1;
    public const int MostSteps = 64;
    public const int LongestStepText = 1024;
    public const int BannerRetries = 10;

    public AdmodHelper? admodad;
    public FBAdsHelper? fbads;
    public UnityHelper? unityad;
    public VungleHelper? vunglead;
    public ChartboostHelper chartboost = new();

    // The adapters' reports; bound when the scheduler is made.
    public Action<int, int> onLoaded = null!;
    public Action<int, int, string> onFailedToLoad = null!;
    public Action onOpening = null!, onClosed = null!, onLeavingApplication = null!;
    public Action<bool> onGetReward = null!;

    public bool isLoad4ThisTurn;
    public int countLoad4ThisTurn;
    public int tryloadBannerCount;

    public List<int> listStepShowFull = new();
    public int idxshowfull;
    public int deltalshowfull;
    public int numOverShowFull = 1;
    public long tshowfull;
    public int count4ShowFull = 100;

    public List<int> listStepShowGift = new();
    public int idxshowGift;
    public int deltalshowGift;
    public int totalShowGift;
    public int countShowGift;
    public long tshowgift;

    AdCallBack? _cbAD;
    public bool isNewDay;
    IAdNetwork _network = null!;

    static long Now => SdkUtil.systemCurrentMiliseconds;

    static readonly StoredDate GiftDay = new(StoreKeys.YearShowGift, StoreKeys.MonthShowGift, StoreKeys.DayShowGift);

    /// <summary>The direct scheduler when the advert account puts it in place of the mediation one.</summary>
    public static AdvHelper? InUse => Instance is { inUse: true } helper ? helper : null;

    public bool inUse { get; private set; }

    protected override void OnRegistered()
    {
        _network = Ports.Ads;
        inUse = _network.settings.useDirectNetworks;
        onLoaded = (type, id) => Log.Info($"mysdk adv loaded {type} {id}");
        onFailedToLoad = HandleFailedToLoad;
        onOpening = () => _cbAD?.Invoke(AD_State.AD_SHOW);
        onClosed = () => _cbAD?.Invoke(AD_State.AD_CLOSE);
        onLeavingApplication = () => Log.Info("mysdk adv leaving application");
        onGetReward = watched => _cbAD?.Invoke(watched ? AD_State.AD_REWARD : AD_State.AD_REWARD_FAIL);

        idxshowfull = StoreKeys.IdxShowFull.Get();
        numOverShowFull = StoreKeys.NumOverShowFull.Get();
        count4ShowFull = StoreKeys.Count4ShowFull.Get();
        deltalshowfull = StoreKeys.DeltaShowFull.Get();
        if (!ReadSteps(StoreKeys.StepShowFull.Get(), listStepShowFull)) ReadSteps(StoreKeys.StepShowFull.defaultValue, listStepShowFull);
        idxshowGift = StoreKeys.IdxShowGift.Get();
        deltalshowGift = StoreKeys.DeltaShowGift.Get();
        totalShowGift = StoreKeys.TotalShowGift.Get();
        if (!ReadSteps(StoreKeys.StepShowGift.Get(), listStepShowGift)) ReadSteps(StoreKeys.StepShowGift.defaultValue, listStepShowGift);
        tshowfull = 0;
        tshowgift = 0;
        checkTotalShowGift();

        var video = new DirectVideo(_network.RewardBasedVideo, this);
        admodad = new AdmodHelper(_network, video, this);
        fbads = new FBAdsHelper(_network, video, this);
        unityad = new UnityHelper(_network, video, this);
        vunglead = new VungleHelper(_network, video, this);
        Log.Info("mysdk adv " + (inUse ? "in use" : "not in use"));
    }

    protected internal override void Start() => StartCoroutine(StartLoads());

    /// <summary>Waits as the mediation scheduler does before its first loads, then loads every adapter's adverts.</summary>
    IEnumerator StartLoads()
    {
        yield return new WaitForSeconds(5f);
        if (!inUse) yield break;
        _network.Initialize(_network.settings.appId);
        foreach (var adapter in Adapters) adapter?.LoadAll();
        showBanner();
    }

    IEnumerable<DirectAdapter?> Adapters => [admodad, fbads, unityad, vunglead];

    internal AdRequest NewRequest() => new AdRequest.Builder().AddTestDevice(_network.settings.testDevice).Build();

    // ---- step lists ----

    /// <summary>
    /// Reads a step list into <paramref name="into"/>: numbers joined by commas, blank entries dropped,
    /// blanks around a number allowed. A text that is not one leaves the list as it was (false, logged).
    /// </summary>
    public static bool ReadSteps(string? text, List<int> into)
    {
        if (text == null || text.Length > LongestStepText)
        {
            Log.Warning($"mysdk adv step list refused: {(text == null ? "no text" : text.Length + " characters")}");
            return false;
        }
        var steps = new List<int>();
        foreach (var entry in text.Split(','))
        {
            var e = entry.Trim();
            if (e.Length == 0) continue;
            if (!Waves.DecimalText.TryRead(e, out var step))
            {
                Log.Warning($"mysdk adv step list refused: '{Waves.LevelConfig.Shorten(e)}' is not a network number");
                return false;
            }
            if (steps.Count == MostSteps)
            {
                Log.Warning($"mysdk adv step list refused: more than {MostSteps} steps");
                return false;
            }
            steps.Add(step);
        }
        into.Clear();
        into.AddRange(steps);
        return true;
    }

    // ---- values from the configuration ----

    public void ongetFull(int numover, int deltime, string stepshow)
    {
        numOverShowFull = numover;
        deltalshowfull = deltime;
        StoreKeys.NumOverShowFull.Set(numover);
        StoreKeys.DeltaShowFull.Set(deltime);
        if (ReadSteps(stepshow, listStepShowFull)) StoreKeys.StepShowFull.Set(stepshow);
    }

    public void ongetGift(int deltime, int total, string stepshow)
    {
        deltalshowGift = deltime;
        totalShowGift = total;
        StoreKeys.DeltaShowGift.Set(deltime);
        StoreKeys.TotalShowGift.Set(total);
        if (ReadSteps(stepshow, listStepShowGift)) StoreKeys.StepShowGift.Set(stepshow);
    }

    // ---- pacing ----

    /// <summary>The interstitial pacing: one more opportunity counted (when asked), enough of them, and the interval passed.</summary>
    public bool checkShowFull(bool ischecknumover)
    {
        if (ischecknumover)
        {
            count4ShowFull++;
            StoreKeys.Count4ShowFull.Set(count4ShowFull);
            if (count4ShowFull < numOverShowFull) return false;
        }
        return Now - tshowfull >= deltalshowfull;
    }

    /// <summary>0 a rewarded video may be shown now; -1 today's allowance is used up; N &gt; 0 seconds to wait.</summary>
    public int checkShowGift() => AdPacing.GiftWait(countShowGift, tshowgift, deltalshowGift, Now);

    /// <summary>Refills the allowance when the stored date is missing or earlier than today.</summary>
    public void checkTotalShowGift()
    {
        countShowGift = StoreKeys.CountShowGift.Get(totalShowGift);
        var today = Clock.LocalNow;
        isNewDay = !StoreKeys.DayShowGift.exists || GiftDay.IsBefore(today);
        if (!isNewDay) return;
        countShowGift = totalShowGift;
        StoreKeys.CountShowGift.Set(countShowGift);
        GiftDay.Set(today);
        Log.Info("mysdk adv reset TotalShowGift");
    }

    // ---- interstitial ----

    /// <summary>
    /// An interstitial from the first network of the step list, from where the last walk stopped, that
    /// has one; true when one shows: <paramref name="cb"/> gets AD_SHOW and AD_CLOSE.
    /// </summary>
    public bool showFull(bool ischecknumover, AdCallBack? cb = null)
    {
        isLoad4ThisTurn = false;
        _cbAD = null;
        if (!checkShowFull(ischecknumover) || listStepShowFull.Count == 0) return false;
        _cbAD = cb;
        if (!Walk(listStepShowFull, ref idxshowfull, StoreKeys.IdxShowFull, ShowFullOf))
        {
            _cbAD = null;
            return false;
        }
        tshowfull = Now;
        count4ShowFull = 0;
        StoreKeys.Count4ShowFull.Set(count4ShowFull);
        return true;
    }

    public bool isFull4Show(bool ischecknumover)
    {
        foreach (var step in listStepShowFull)
            if (AdapterOf(step) is { } a && a.IsFullReady((AD_TYPE)step)) return true;
        return false;
    }

    bool ShowFullOf(int step) => AdapterOf(step) is { } a && a.ShowFullOf((AD_TYPE)step);

    /// <summary>When a game starts: readies the network of the next step, in time for the next opportunity.</summary>
    public void loadFull4ThisTurn(bool ischecknumover)
    {
        if (ischecknumover && count4ShowFull + 1 < numOverShowFull) return;
        if (listStepShowFull.Count == 0 || Now - tshowfull < deltalshowfull - 10000) return;
        var idx = idxshowfull >= 0 && idxshowfull < listStepShowFull.Count ? idxshowfull : 0;
        countLoad4ThisTurn = 0;
        isLoad4ThisTurn = true;
        LoadFullOf(listStepShowFull[idx]);
    }

    void LoadFullOf(int step)
    {
        if (AdapterOf(step) is { } a) a.LoadAll();
    }

    /// <summary>During a preload turn a failed interstitial load moves the turn to the next step of the list.</summary>
    void HandleFailedToLoad(int typeShow, int idAds, string err)
    {
        Log.Info($"mysdk adv load fail {typeShow} {idAds}: {err}");
        if (typeShow != TypeFull || !isLoad4ThisTurn || countLoad4ThisTurn >= listStepShowFull.Count) return;
        countLoad4ThisTurn++;
        var idx = (idxshowfull + countLoad4ThisTurn) % listStepShowFull.Count;
        LoadFullOf(listStepShowFull[idx]);
    }

    // ---- rewarded video ----

    /// <summary>
    /// A rewarded video from the first network of the step list that has one. 0: it shows, and
    /// <paramref name="cb"/> gets AD_REWARD or AD_REWARD_FAIL, then AD_CLOSE. -1: no list or the
    /// allowance is used up; N &gt; 0: seconds to wait; -2: no network had one. Nonzero: cb is never called.
    /// </summary>
    public int showGift(AdCallBack cb)
    {
        _cbAD = null;
        if (listStepShowGift.Count == 0) return -1;
        var wait = checkShowGift();
        if (wait != 0) return wait;
        _cbAD = cb;
        if (!Walk(listStepShowGift, ref idxshowGift, StoreKeys.IdxShowGift, ShowGiftOf))
        {
            _cbAD = null;
            return -2;
        }
        tshowgift = Now;
        if (countShowGift > 0) StoreKeys.CountShowGift.Set(--countShowGift);
        return 0;
    }

    bool ShowGiftOf(int step) => step != (int)AD_TYPE.TYPE_ADMODE_BANNER && AdapterOf(step) is { } a && a.ShowRewardOf();

    /// <summary>Whether a rewarded video could be shown now: the first video network of the list from the current step decides.</summary>
    public bool isGift4Show()
    {
        if (checkShowGift() != 0 || listStepShowGift.Count == 0) return false;
        var start = idxshowGift >= 0 && idxshowGift < listStepShowGift.Count ? idxshowGift : 0;
        for (var k = 0; k < listStepShowGift.Count; k++)
        {
            var step = listStepShowGift[(start + k) % listStepShowGift.Count];
            if (step is (int)AD_TYPE.TYPE_CB or (int)AD_TYPE.TYPE_ADMODE_BANNER || AdapterOf(step) is not { } a) continue;
            if (a.IsRewardReady()) return true;
            a.LoadReward();
            return false;
        }
        return false;
    }

    /// <summary>Walks the list once around from <paramref name="idx"/>, storing the next step as it goes; true at the first step that shows.</summary>
    static bool Walk(List<int> steps, ref int idx, IntKey stored, Func<int, bool> show)
    {
        if (idx < 0 || idx >= steps.Count) idx = 0;
        for (var k = 0; k < steps.Count; k++)
        {
            var step = steps[idx];
            idx = (idx + 1) % steps.Count;
            stored.Set(idx);
            if (show(step)) return true;
        }
        return false;
    }

    DirectAdapter? AdapterOf(int step) => (AD_TYPE)step switch
    {
        AD_TYPE.TYPE_ADMODE_VD or AD_TYPE.TYPE_ADMODE_BANNER => admodad,
        AD_TYPE.TYPE_FB => fbads,
        AD_TYPE.TYPE_UNITY => unityad,
        AD_TYPE.TYPE_VUNGLE => vunglead,
        _ => null,
    };

    // ---- banner ----

    /// <summary>Facebook's banner first; a network whose banner fails hands over to the other, ten times at most.</summary>
    public bool showBanner()
    {
        tryloadBannerCount = 0;
        showBanner((int)AD_TYPE.TYPE_FB);
        return true;
    }

    public void showBanner(int type)
    {
        if (type == (int)AD_TYPE.TYPE_FB) fbads?.showBanner();
        else if (type == (int)AD_TYPE.TYPE_ADMODE_VD) admodad?.ShowBanerAd();
    }

    public void loadBannerFail(int type)
    {
        tryloadBannerCount++;
        if (tryloadBannerCount <= BannerRetries) showBanner(type == (int)AD_TYPE.TYPE_FB ? (int)AD_TYPE.TYPE_ADMODE_VD : (int)AD_TYPE.TYPE_FB);
    }

    public void hideBanner()
    {
        admodad?.HideBannerAd();
        fbads?.hidebanner();
    }
}

/// <summary>The rewarded-video pacing both schedulers share.</summary>
public static class AdPacing
{
    /// <summary>0 allowed; -1 the allowance is used up; N &gt; 0 seconds to wait (less than 1990 ms left counts as allowed).</summary>
    public static int GiftWait(int countLeft, long lastShown, long interval, long now)
    {
        if (countLeft <= 0) return -1;
        var passed = now - lastShown;
        if (passed >= interval) return 0;
        var remaining = (int)(interval - passed);
        return (remaining - 990) / 1000;
    }
}
