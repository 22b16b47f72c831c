using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Waves;

namespace Orbfall.Services;

/// <summary>The answer of the check that analytics and the remote configuration can be used.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableOther }

/// <summary>
/// Remote configuration and analytics: the switches the rest of the game reads, the configuration
/// fetched once per start and spread over the store and the live components, the analytics events of
/// the screens, the counters of plays and watch-video presses, and the per-level record of play.
/// </summary>
public sealed class FIRhelper : ServiceSingleton<FIRhelper>
{
    /// <summary>The remote value that holds the whole configuration object.</summary>
    public const string ConfigKey = "game_config_android_new";

    const long MillisecondsPerDay = 86400000;

    /// <summary>The user-data post runs at most once in this many milliseconds.</summary>
    const long PostDataInterval = 1199999;

    /// <summary>Intervals arrive in seconds and are kept in milliseconds, so no more seconds than this fit.</summary>
    const int MaxIntervalSeconds = int.MaxValue / 1000;

    /// <summary>The longest other-games text the configuration may give.</summary>
    const int MaxOtherGamesText = 16 * 1024;

    static readonly WaitForSeconds PostDataDelay = new(10f);

    /// <summary>Not read by the game.</summary>
    public GameObject? pnlistOtherGame { get; set; }

    /// <summary>Version number from the remote configuration; the rate popup waits until it is above 100.</summary>
    public int verapp { get; set; }

    /// <summary>1 when the periodic user-data post is switched on.</summary>
    public int isPostData { get; set; }

    /// <summary>Other games for cross-promotion.</summary>
    public List<OtherGameModel> listOtherGame { get; set; } = new();

    /// <summary>The other game last shown.</summary>
    public int idxOther { get; set; }

    /// <summary>1 once analytics are available; events before that are dropped.</summary>
    public int statusInitFir;

    /// <summary>Stops the user-data post when not 0.</summary>
    public int statelogData;

    public string deviceid = "";

    /// <summary>The player's country code, or "default" when none could be found.</summary>
    public string countryId { get; set; } = "";

    /// <summary>The messaging token.</summary>
    public string gcm_id { get; set; } = "";

    /// <summary>Day number since installation, 1 on the first day.</summary>
    public int day_play_game { get; set; }

    public int countPlay, countClickX2Engame, countClickSecond, countClickX2Offline;

    /// <summary>Progress of the current level game in percent.</summary>
    public int currProgressPlay;

    public List<DataPlayModel> listDataPlay = new();

    /// <summary>Games lost in a row on levels 1 to 9 before a help item is offered.</summary>
    public byte[] arrMaxLose19 = [2, 2, 2, 4, 4, 5, 5, 6, 6];

    /// <summary>From level 10 on, losses before help are <see cref="k4maxlose2"/> + level / <see cref="k4maxlose1"/>.</summary>
    public int k4maxlose1 { get; set; } = 5;

    public int k4maxlose2 { get; set; } = 5;

    /// <summary>Items may drop in play when 1.</summary>
    public int isDropItemPlay { get; set; }

    /// <summary>In-play items (and the slow motion that shows their buttons) are on when 1.</summary>
    public int isUseItemPlay { get; set; }

    /// <summary>Nothing else reads it.</summary>
    public int isUsexCoinPlay { get; set; }

    /// <summary>1 selects the newer rule for the length of a level's ball list.</summary>
    public int useNewCaculatorBall { get; set; }

    /// <summary>Nothing in the game reads it.</summary>
    public int useRateRetCoin { get; set; }

    /// <summary>Gold earned in total, coins in play and rewards; never below 0.</summary>
    public int totalMoneyEarn { get; private set; }

    /// <summary>1 when the start advert is switched on; the ad scheduler reads it when it starts.</summary>
    public int isShowStart { get; set; }

    /// <summary>Play-version switch: picks the tuning of the level waves, the settings layout and the free-upgrade offer.</summary>
    public int verplay { get; set; }

    /// <summary>Callbacks waiting for the dependency check; the list is also the lock of the check's state.</summary>
    public static readonly List<Action<DependencyStatus>> initializedMethods = new();

    public static DependencyStatus dependencyStatus;

    /// <summary>The dependency check has finished.</summary>
    public static bool initialized;

    static IAnalytics Analytics => Ports.Analytics;

    internal static new void ResetClassState()
    {
        ServiceSingleton<FIRhelper>.ResetClassState();
        lock (initializedMethods)
        {
            initializedMethods.Clear();
            initialized = false;
            dependencyStatus = DependencyStatus.Available;
        }
    }

    protected override void OnRegistered()
    {
        day_play_game = CountDayOfPlay();
        verapp = StoreKeys.VerApp.Get();
        isPostData = StoreKeys.PostData.Get();
        countryId = StoreKeys.CountryId.Get();
        gcm_id = StoreKeys.GcmId.Get();
        verplay = StoreKeys.VerPlay.Get();
        FindCountry();
        k4maxlose1 = StoreKeys.K4MaxLose1.Get();
        k4maxlose2 = StoreKeys.K4MaxLose2.Get();
        isDropItemPlay = StoreKeys.IsDropItemPlay.Get();
        isUseItemPlay = StoreKeys.IsUseItemPlay.Get();
        isUsexCoinPlay = StoreKeys.IsUsexCoinPlay.Get();
        useNewCaculatorBall = StoreKeys.UseNewCaculatorBall.Get();
        useRateRetCoin = StoreKeys.UseRateRetCoin.Get();
        totalMoneyEarn = StoreKeys.TotalMoneyEarned.Get();
        isShowStart = StoreKeys.IsShowStart.Get();
        Log.Info("mysdk: isShowStart=" + isShowStart);
        listOtherGame = new List<OtherGameModel>();
        configVerPlay();
        MutilLanguage.Instance.initRes();
    }

    protected internal override void Start()
    {
        parlistothergame(StoreKeys.ListOtherGame.Get());
        initInfo4Log();
        statusInitFir = 0;
        Initialize(OnDependencies);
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
        return (int)Math.Clamp((now - first) / MillisecondsPerDay + 1, int.MinValue, int.MaxValue);
    }

    /// <summary>A country once found is kept; "default" is asked again at every start.</summary>
    void FindCountry()
    {
        if (countryId.Length > 0 && countryId != "default") return;
        try
        {
            var code = getCountryCode();
            countryId = code.Length > 0 ? code : "default";
            StoreKeys.CountryId.Set(countryId);
        }
        catch (Exception e)
        {
            Log.Info("mysdk: " + e.Message);
            if (countryId.Length == 0) countryId = "default";
        }
    }

    /// <summary>The country of the system's locale in lower case, as phones name it ("fr", "jp"); empty when the system names none.</summary>
    public string getCountryCode() => Ports.Device.CountryCode.ToLowerInvariant();

    public void setCountryCode(string code)
    {
        countryId = code;
        StoreKeys.CountryId.Set(code);
    }

    /// <summary>Without a play version, the in-play items stay off.</summary>
    public void configVerPlay()
    {
        if (verplay == 0) isUseItemPlay = 0;
    }

    void initInfo4Log()
    {
        countPlay = StoreKeys.CountPlay.Get();
        countClickX2Engame = StoreKeys.CountClickX2Endgame.Get();
        countClickX2Offline = StoreKeys.CountClickX2Offline.Get();
        countClickSecond = StoreKeys.CountClickSecond.Get();
        deviceid = StoreKeys.DeviceIdForLog.Get();
        if (deviceid.Length <= 2)
        {
            deviceid = Ports.Device.UniqueId;
            StoreKeys.DeviceIdForLog.Set(deviceid);
        }
        listDataPlay.Clear();
        foreach (var piece in StoreKeys.DataPlayForLog.Get().Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (piece.Length > 4) listDataPlay.Add(DataPlayModel.Parse(piece));
    }

    // ---- start-up ----

    /// <summary>
    /// Calls <paramref name="callback"/> with the result of the dependency check: at once when the check
    /// has finished, else when it finishes, after the callbacks that came before it.
    /// </summary>
    public static void Initialize(Action<DependencyStatus> callback)
    {
        lock (initializedMethods)
        {
            if (initialized)
            {
                callback(dependencyStatus);
                return;
            }
            initializedMethods.Add(callback);
            if (initializedMethods.Count > 1) return;
        }
        // The desktop's analytics and configuration need nothing installed: the check answers at the next frame.
        MainThreadDispatcher.Enqueue(() => FinishCheck(DependencyStatus.Available));
    }

    static void FinishCheck(DependencyStatus status)
    {
        lock (initializedMethods)
        {
            dependencyStatus = status;
            initialized = true;
            foreach (var waiting in initializedMethods) waiting(status);
            initializedMethods.Clear();
        }
    }

    void OnDependencies(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            Log.Info("mysdk: Firebase database ready.");
            MainThreadDispatcher.Enqueue(InitializeFirebase);
        }
        else Log.Error("mysdk: Could not resolve all Firebase dependencies: " + status);
    }

    void InitializeFirebase()
    {
        if (this == null || Instance != this) return;
        statusInitFir = 1;
        Analytics.Send(new AnalyticsEntry("firebase", "event", "login", null));
        Ports.Messaging.Register(OnTokenReceived, OnMessageReceived);
        Log.Info("mysdk: Firebase Messaging Initialized");
        Ports.RemoteConfig.Fetch(OnFetched);
        StartCoroutine(waitPostdata(PostDataDelay));
    }

    void OnFetched(RemoteConfigFetch fetch)
    {
        Log.Info(fetch.Status switch
        {
            FetchStatus.Success => "mysdk: Fetch completed successfully!",
            _ => "mysdk: Fetch encountered an error.",
        });
        switch (fetch.Status)
        {
            case FetchStatus.Success:
                Log.Info(string.Format("mysdk: Remote data loaded and ready (last fetch time {0}).", fetch.FetchTime));
                parserConfig(fetch.GetValue(ConfigKey));
                break;
            case FetchStatus.Failure when fetch.FailureReason == FetchFailureReason.Throttled:
                Log.Info("mysdk: Fetch throttled until " + fetch.ThrottledEndTime);
                break;
            case FetchStatus.Failure when fetch.FailureReason == FetchFailureReason.Error:
                Log.Info("mysdk: Fetch failed for unknown reason");
                break;
            case FetchStatus.Pending:
                Log.Info("mysdk: Latest Fetch call still pending.");
                break;
        }
    }

    // ---- remote configuration ----

    /// <summary>
    /// Applies the configuration object, key by key in a fixed order, each to the store and to the live
    /// components at once. A value that is not a whole number or lies outside its range is logged and
    /// its key keeps the stored value; a missing required key ends the reading, and what was applied
    /// before stays.
    /// </summary>
    public void parserConfig(string text)
    {
        Log.Info("mysdk: parserConfig0");
        if (ConfigReader.Open(text) is not { } config)
        {
            Log.Info("mysdk: parserConfig err " + text);
            return;
        }
        try
        {
            ReadConfig(config);
            Log.Info("mysdk: parserConfig1");
        }
        catch (MissingConfigKeyException e)
        {
            Log.Info("mysdk: " + e.Message);
        }
        finally
        {
            configVerPlay();
            config.LogUnknownKeys();
        }
    }

    void ReadConfig(ConfigReader config)
    {
        // Optional, so read before the required keys whose absence ends the reading.
        var imageBytes = config.Optional("max_image_bytes", SDKManager.MinImageBytes, SDKManager.MostImageBytes);
        var imageSide = config.Optional("max_image_side", SDKManager.MinImageSide, SDKManager.MostImageSide);
        SDKManager.Instance?.SetImageCaps(imageBytes, imageSide);

        if (config.Required("ver", 0, int.MaxValue) is { } ver)
        {
            verapp = ver;
            StoreKeys.VerApp.Set(ver);
        }
        if (config.Optional("ver_play", 0, int.MaxValue) is { } verPlay)
        {
            verplay = verPlay;
            StoreKeys.VerPlay.Set(verPlay);
        }

        var ads = MediationAdsHelper.Instance;
        var numOver = config.Required("numover_show_full", 0, 100000);
        var fullSeconds = config.Required("deltal_show_full", 0, MaxIntervalSeconds);
        if (ads != null && (numOver != null || fullSeconds != null))
            ads.ongetFull(numOver ?? ads.numOverShowFull, fullSeconds * 1000 ?? ads.deltalshowfull);
        var giftSeconds = config.Required("deltal_show_gift", 0, MaxIntervalSeconds);
        var giftTotal = config.Required("total_times_show_gift", 0, 100000);
        if (ads != null && (giftSeconds != null || giftTotal != null))
            ads.ongetGift(giftSeconds * 1000 ?? ads.deltalshowGift, giftTotal ?? ads.totalShowGift);

        if (config.Required("default_vibrate", 0, 1) is { } vibrate) StoreKeys.DefaultVibrate.Set(vibrate);
        if (config.Switch("is_post_data") is { } post)
        {
            isPostData = post;
            StoreKeys.PostData.Set(post);
            Log.Info("mysdk: parserConfig isPostData = " + post);
        }

        var addMoney = config.Required("per_add_money", 0, 100);
        var dropCoin = config.Required("per_drop_coin", 0, 100);
        if (addMoney is { } add) StoreKeys.PerAddMoney.Set(add);
        if (dropCoin is { } drop) StoreKeys.PerDropCoin.Set(drop);
        if (addMoney is { } a) MainMenuUI.kAddMoney = a / 100f;
        if (dropCoin is { } dc) MainMenuUI.kDropCoin = dc;

        var moneyEnd = config.Required("k_x_money_end", 1, 100);
        var moneyOffline = config.Required("k_x_money_off_gift", 1, 100);
        if (moneyEnd is { } end) MainMenuUI.kXmoneyEndgame = end;
        if (moneyOffline is { } off) MainMenuUI.kXmoneyOffline = off;
        if (moneyEnd is { } e1) StoreKeys.KxMoneyEnd.Set(e1);
        if (moneyOffline is { } o1) StoreKeys.KxMoneyOffGift.Set(o1);

        if (config.Has("k4maxlose1")) ReadHelpBlock(config);

        if (config.Switch("is_Show_Start") is { } showStart)
        {
            isShowStart = showStart;
            StoreKeys.IsShowStart.Set(showStart);
            Log.Info("mysdk: getconfig isShowStart=" + showStart);
        }
        if (config.OptionalObject("special_day") is { } special)
        {
            if (special.Required("type_day", -1, 99) is { } typeDay) Background.instance?.setSpecial(typeDay);
        }
        if (config.OptionalString("linkog", MaxOtherGamesText) is { } linkog)
        {
            var games = OtherGameModel.ParseList(linkog);
            if (games.Count > OtherGameModel.MaxEntries)
                Log.Warning("mysdk: parserConfig \"linkog\" names " + games.Count + " games, more than " + OtherGameModel.MaxEntries + "; the stored list stays");
            else
            {
                listOtherGame = games;
                StoreKeys.ListOtherGame.Set(linkog);
                // The title's button, empty until the list came, tries it at once.
                if (Social_UI.instance is { otherGameImage.gameObject.activeSelf: false } bar) bar.ShowOtherGame();
            }
        }
    }

    /// <summary>The losses before help and the item switches come together: every one is there, or the reading ends.</summary>
    void ReadHelpBlock(ConfigReader config)
    {
        var lose1 = config.Required("k4maxlose1", 0, 1000);
        var lose2 = config.Required("k4maxlose2", 0, 1000);
        var drop = config.Required("is_drop_item_play", 0, 1);
        var use = config.Required("is_use_item_play", 0, 1);
        var xcoin = config.Required("is_use_xcoin_play", 0, 1);
        var newBall = config.Required("use_new_caculator_ball", 0, 1);
        var rate = config.Required("use_rate_get_coin", 0, 1);
        if (lose1 is { } l1) k4maxlose1 = l1 == 0 ? 5 : l1;
        if (lose2 is { } l2) k4maxlose2 = l2 == 0 ? 5 : l2;
        if (drop is { } d) isDropItemPlay = d;
        if (use is { } u) isUseItemPlay = u;
        if (xcoin is { } x) isUsexCoinPlay = x;
        if (newBall is { } n) useNewCaculatorBall = n;
        if (rate is { } r) useRateRetCoin = r;
        if (lose1 != null) StoreKeys.K4MaxLose1.Set(k4maxlose1);
        if (lose2 != null) StoreKeys.K4MaxLose2.Set(k4maxlose2);
        if (drop != null) StoreKeys.IsDropItemPlay.Set(isDropItemPlay);
        if (use != null) StoreKeys.IsUseItemPlay.Set(isUseItemPlay);
        if (xcoin != null) StoreKeys.IsUsexCoinPlay.Set(isUsexCoinPlay);
        if (newBall != null) StoreKeys.UseNewCaculatorBall.Set(useNewCaculatorBall);
        if (rate != null) StoreKeys.UseRateRetCoin.Set(useRateRetCoin);
    }

    // ---- other games ----

    public void parlistothergame(string text) => listOtherGame = OtherGameModel.ParseList(text);

    public void saveListOtherGame() => StoreKeys.ListOtherGame.Set(OtherGameModel.ListText(listOtherGame));

    // ---- analytics ----

    public void logEvent(string name)
    {
        if (statusInitFir == 1) Analytics.Send(new AnalyticsEntry("firebase", "event", name, null));
        FBHelper.Instance?.logEvent(name);
    }

    /// <summary>An event with one whole-number parameter.</summary>
    public void logEvent_2(string name, string parameter, int value)
    {
        if (statusInitFir == 1) Analytics.Send(new AnalyticsEntry("firebase", "event", name, parameter + "=" + value));
        FBHelper.Instance?.logEvent(name);
    }

    /// <summary>The standard select-content event of an other game opened, with the content type "click".</summary>
    public void logEventSelectContent(string itemId)
    {
        if (statusInitFir == 1) Analytics.Send(new AnalyticsEntry("firebase", "event", "select_content", "content_type=click;item_id=" + itemId));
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
        StartCoroutine(waitPostdata(RecordPostDelay));
    }

    static readonly WaitForSeconds RecordPostDelay = new(0.1f);

    IEnumerator waitPostdata(WaitForSeconds delay)
    {
        yield return delay;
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

    /// <summary>
    /// The periodic user-data post: the counters and the per-level record of play go out as one
    /// analytics record, which the analytics port keeps with the other events (and uploads with them).
    /// </summary>
    public void postDataUser()
    {
        Log.Info("mysdk: postDataUser 0");
        if (statusInitFir != 1) return;
        var data = MiniJson.Encode(new Dictionary<string, object?>
        {
            ["device"] = deviceid,
            ["country"] = countryId,
            ["day"] = day_play_game,
            ["plays"] = countPlay,
            ["x2_endgame"] = countClickX2Engame,
            ["second_chance"] = countClickSecond,
            ["x2_offline"] = countClickX2Offline,
            ["money_earned"] = totalMoneyEarn,
            ["levels"] = string.Join(";", listDataPlay),
        });
        Analytics.Send(new AnalyticsEntry("firebase", "user_data", "play_record", data));
    }

    /// <summary>The level editor's save; only logged.</summary>
    public void postLevelConfig(LevelConfig level) => Log.Info("mysdk: postLevelConfig 0");

    /// <summary>Answers at once with no level definitions.</summary>
    public void getLevelCf(CBLevelCF? callback)
    {
        Log.Info("mysdk: getLevelCf");
        callback?.Invoke(new List<LevelConfig>());
    }

    /// <summary>Fills a cross-promotion button with another game; the list of other games comes with the remote configuration.</summary>
    public void showOtherGame(Image? button)
    {
        if (button == null || SDKManager.Instance is not { } store) return;
        var games = listOtherGame;
        var untried = Enumerable.Range(0, games.Count).ToList();
        while (untried.Count > 0)
        {
            var pick = Rng.Range(0, untried.Count);
            var index = untried[pick];
            untried.RemoveAt(pick);
            var id = store.createIdImgFromUrl(games[index].avatar);
            if (!store.checkTextureInLocal(id))
            {
                store.DownloadImageWithCB(games[index].avatar, kept =>
                {
                    Log.Info("mysdk: showOtherGame 101");
                    // A picture that lands while its button is on screen with none shows at once, not at the next showing.
                    if (store.checkTextureInLocal(kept) && !button.gameObject.activeSelf && button.transform.parent?.gameObject.activeInHierarchy == true) showOtherGame(button);
                });
                continue;
            }
            if (store.LoadTextureInLocal(id, 287, 119) is not { } sprite) continue;
            idxOther = index;
            button.sprite = sprite;
            button.gameObject.SetActive(true);
            return;
        }
        button.gameObject.SetActive(false);
    }

    // ---- messaging ----

    /// <summary>A messaging token arrived (on any thread); it is kept from the main thread on.</summary>
    public void OnTokenReceived(string token)
    {
        if (string.IsNullOrEmpty(token)) return;
        MainThreadDispatcher.Enqueue(() =>
        {
            gcm_id = token;
            StoreKeys.GcmId.Set(token);
        });
    }

    /// <summary>A message is only logged.</summary>
    public void OnMessageReceived(string? from, IReadOnlyDictionary<string, string> data)
    {
        Log.Info("mysdk: Receied a new message");
        if (!string.IsNullOrEmpty(from)) Log.Info("mysdk: from: " + from);
        Log.Info("mysdk: data:");
        foreach (var (key, value) in data) Log.Info("  " + key + ": " + value);
    }

    // ---- the Android side ----

    /// <summary>
    /// Asks the Android side to show (1) or to stop waiting for (-1) the start advert; true when it is
    /// shown. The desktop has no Android side: the answer is false and start-up goes on.
    /// </summary>
    public bool showStartAds(int status) => false;

    /// <summary>Whether the Android side's start advert is on screen; never on the desktop.</summary>
    public bool isShowingStart() => false;

    /// <summary>Values for the Android side's start advert; the desktop has no Android side and only logs them.</summary>
    public void setInfoBg(int status, long timestart, long deltatime, int minc, int maxc) =>
        Log.Info($"mysdk: setInfoBg status={status} timestart={timestart} deltatime={deltatime} minc={minc} maxc={maxc}");
}

/// <summary>What <see cref="FIRhelper.getLevelCf"/> answers with.</summary>
public delegate void CBLevelCF(List<LevelConfig> levels);
