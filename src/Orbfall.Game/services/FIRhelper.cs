using System.Collections;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Services;

/// <summary>
/// Remote configuration and analytics: the switches the rest of the game reads, the analytics events
/// of the screens, the counters of plays and watch-video presses, and the per-level record of play.
/// </summary>
public sealed class FIRhelper : ServiceSingleton<FIRhelper>
{
    const long MillisecondsPerDay = 86400000;

    /// <summary>The user-data post runs at most once in this many milliseconds.</summary>
    const long PostDataInterval = 1199999;


    /// <summary>Version number from the remote configuration; the rate popup waits until it is above 100.</summary>
    public int verapp { get; set; }

    /// <summary>1 when the periodic user-data post is switched on.</summary>
    public int isPostData { get; set; }

    /// <summary>1 once analytics are available; events before that are dropped.</summary>
    public int statusInitFir;

    /// <summary>Stops the user-data post when not 0.</summary>
    public int statelogData;

    /// <summary>Day number since installation, 1 on the first day.</summary>
    public int day_play_game { get; set; }

    public int countPlay, countClickX2Engame, countClickX2Offline, countClickSecond;

    /// <summary>Progress of the current level game in percent.</summary>
    public int currProgressPlay;

    public List<DataPlayModel> listDataPlay = new();

    /// <summary>In-play items (and the slow motion that shows their buttons) are on when 1.</summary>
    public int isUseItemPlay { get; set; }

    /// <summary>Play-version switch: picks the tuning of the level waves, the settings layout and the free-upgrade offer.</summary>
    public int verplay { get; set; }

    /// <summary>1 selects the newer rule for the length of a level's ball list.</summary>
    public int useNewCaculatorBall { get; set; }

    /// <summary>Items may drop in play when 1.</summary>
    public int isDropItemPlay { get; set; }

    /// <summary>Games lost in a row on levels 1 to 9 before a help item is offered.</summary>
    public byte[] arrMaxLose19 = [2, 2, 2, 4, 4, 5, 5, 6, 6];

    /// <summary>From level 10 on, losses before help are <see cref="k4maxlose2"/> + level / <see cref="k4maxlose1"/>.</summary>
    public int k4maxlose1 { get; set; } = 5;

    public int k4maxlose2 { get; set; } = 5;

    /// <summary>Gold earned in total, coins in play and rewards; never below 0.</summary>
    public int totalMoneyEarn { get; private set; }

    /// <summary>1 when the start advert is switched on; the ad scheduler reads it when it starts.</summary>
    public int isShowStart { get; set; }

    static IAnalytics Analytics => Ports.Analytics;

    protected override void OnRegistered()
    {
        day_play_game = CountDayOfPlay();
        verapp = StoreKeys.VerApp.Get();
        isPostData = StoreKeys.PostData.Get();
        totalMoneyEarn = StoreKeys.TotalMoneyEarned.Get();
        isShowStart = StoreKeys.IsShowStart.Get();
        Log.Info("mysdk: isShowStart=" + isShowStart);
    }

    protected internal override void Start()
    {
        initInfo4Log();
        // The analytics port needs no dependency check: analytics are on from the first frame.
        statusInitFir = 1;
    }

    /// <summary>Day 1 on the first start (whose time is stored), then one more per 24 hours since.</summary>
    static int CountDayOfPlay()
    {
        long.TryParse(StoreKeys.FirstRunForCountDay.Get(), out var first);
        var now = SdkUtil.systemCurrentMiliseconds;
        if (first == 0)
        {
            StoreKeys.FirstRunForCountDay.Set(now.ToString());
            return 1;
        }
        return (int)((now - first) / MillisecondsPerDay + 1);
    }

    void initInfo4Log()
    {
        countPlay = StoreKeys.CountPlay.Get();
        countClickX2Engame = StoreKeys.CountClickX2Endgame.Get();
        countClickX2Offline = StoreKeys.CountClickX2Offline.Get();
        countClickSecond = StoreKeys.CountClickSecond.Get();
        listDataPlay.Clear();
        foreach (var piece in StoreKeys.DataPlayForLog.Get().Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (piece.Length > 4) listDataPlay.Add(DataPlayModel.Parse(piece));
    }

    // ---- analytics ----

    public void logEvent(string name)
    {
        if (statusInitFir == 1) Analytics.Send(new AnalyticsEntry("firebase", "event", name, null));
        FBHelper.Instance?.logEvent(name);
    }

    public void setUserProperty(string name, string value)
    {
        if (statusInitFir == 1) Analytics.Send(new AnalyticsEntry("firebase", "user_property", name, value));
    }

    // ---- help items ----

    /// <summary>
    /// The chance in percent of a help item in this game: −1 none in this game, 0 not yet (this game is
    /// behind the level's mean progress), else 101 on levels 1 and 2 (always) and 30 above. Help comes
    /// only on levels up to 10, after the level was lost often enough in a row.
    /// </summary>
    public int getPerDropItem()
    {
        var level = StoreKeys.CurrentLevel.Get();
        var maxLose = getMaxLose4Level(level);
        if (listDataPlay.Count == 0 || level > 10) return -1;
        var last = listDataPlay[^1];
        if (last.lv != level || last.num < maxLose) return -1;
        if (currProgressPlay < last.progress) return 0;
        Log.Info("mysdk: maxLose=" + maxLose + " progress=" + last.progress);
        var chance = level <= 2 ? 101 : 30;
        Log.Info("mysdk: per 4 lose=" + chance);
        return chance;
    }

    /// <summary>Games lost in a row on a level before help is offered.</summary>
    public int getMaxLose4Level(int level)
    {
        if (level <= 9) return arrMaxLose19[Math.Max(level - 1, 0)];
        return k4maxlose2 + level / k4maxlose1;
    }

    // ---- counters ----

    public void increaseCountPlay() => StoreKeys.CountPlay.Set(++countPlay);

    public void increasecountClickX2Engame() => StoreKeys.CountClickX2Endgame.Set(++countClickX2Engame);

    public void increasecountClickX2Offline() => StoreKeys.CountClickX2Offline.Set(++countClickX2Offline);

    public void increasecountClickSecond() => StoreKeys.CountClickSecond.Set(++countClickSecond);

    public void addTotalMoneyEarn(int amount)
    {
        totalMoneyEarn += amount;
        if (totalMoneyEarn <= 0) totalMoneyEarn = 0;
        StoreKeys.TotalMoneyEarned.Set(totalMoneyEarn);
    }

    /// <summary>A level game was lost: the record of the current level counts it, with the running mean of its progress.</summary>
    public void addDataPlay()
    {
        var level = StoreKeys.CurrentLevel.Get();
        var last = listDataPlay.Count > 0 ? listDataPlay[^1] : null;
        if (last == null || last.lv != level)
            listDataPlay.Add(new DataPlayModel { lv = level, num = 1, day = day_play_game, progress = currProgressPlay });
        else
        {
            var games = last.num + 1;
            last.progress = (currProgressPlay + last.progress * last.num) / games;
            last.num = games;
            last.day = day_play_game;
        }
        StoreKeys.DataPlayForLog.Set(string.Join(";", listDataPlay));
        StartCoroutine(waitPostdata(0.1f));
    }

    IEnumerator waitPostdata(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (statelogData != 0) yield break;
        var now = SdkUtil.systemCurrentMiliseconds;
        long.TryParse(StoreKeys.TimePostData.Get(), out var last);
        if (last == 0)
        {
            StoreKeys.TimePostData.Set(now.ToString());
            last = now;
        }
        if (isPostData != 1 || now - last <= PostDataInterval) yield break;
        StoreKeys.TimePostData.Set(now.ToString());
        postDataUser();
    }

    public void postDataUser() => Log.Info("mysdk: postDataUser 0");

    /// <summary>Fills a cross-promotion button with another game; the list of other games comes with the remote configuration.</summary>
    public void showOtherGame(Image? button)
    {
        // Later: the remote configuration's list of other games
    }

    // ---- the Android side ----

    /// <summary>
    /// Asks the Android side to show (1) or to stop waiting for (-1) the start advert; true when it is
    /// shown. The desktop has no Android side: the answer is false and start-up goes on.
    /// </summary>
    public bool showStartAds(int status) => false;

    /// <summary>Whether the Android side's start advert is on screen; never on the desktop.</summary>
    public bool isShowingStart() => false;

}
