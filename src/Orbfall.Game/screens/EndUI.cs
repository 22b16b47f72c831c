using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;
using Orbfall.Waves;

namespace Orbfall.Screens;

/// <summary>
/// The end screen after a loss: score, best score and coins, the coins again for a rewarded video
/// (x2 button), and the way back to the title screen, sometimes through an interstitial, the rate
/// popup or the upgrade guide.
/// </summary>
public sealed class EndUI : Behaviour
{
    public const string NoVideoText = "No video available!";

    /// <summary>The endless spawner's pressure factor for the next game.</summary>
    const float StartPressure = 1.5f;

    public Text? scoreText, highScoreText, recordText, coinText;

    /// <summary>The play display, which holds the score and the coins of the game just ended.</summary>
    public MainMenuUI? mainMenu;

    /// <summary>Its first child holds its label.</summary>
    public Button? x2Button;

    public SpawnBall? spawn;

    /// <summary>The rate popup of the social panel; not opened from here.</summary>
    public GameObject? poupRate;

    /// <summary>The rate popup this screen opens.</summary>
    public GameObject? poupRate2;

    /// <summary>The title screen.</summary>
    public GameObject? screenMain;

    public Button? mainButton;

    /// <summary>0 when the screen opens; 1 while a main-menu press waits for its interstitial to open.</summary>
    public static int stateMainButton;

    /// <summary>The again button's game: the next one of the same mode starts at once, without the title screen.</summary>
    public void StartNextGame()
    {
        if (PlayerController.instance is { } cannon)
        {
            cannon.ResetPlayer();
            cannon.SetFireRate(StoreKeys.BulletPerSecond.Get());
        }
        mainMenu?.gameObject.SetActive(true);
        Spawner.instance?.Spawn();
    }

    AdCallBack _onX2Video = null!, _onMainMenuAdvert = null!;

    protected internal override void Awake()
    {
        // Made once: the network may call them on its own thread; their scene work goes to the main thread.
        _onX2Video = state =>
        {
            if (state == AD_State.AD_REWARD) MainThreadDispatcher.Enqueue(X2Coin);
        };
        _onMainMenuAdvert = state =>
        {
            if (state == AD_State.AD_SHOW) MainThreadDispatcher.Enqueue(clickMainButton);
        };
    }

    protected internal override void Start()
    {
        var k = MainMenuUI.kXmoneyEndgame;
        if (x2Button != null && x2Button.transform.childCount > 0 && x2Button.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label)
            label.text = MutilLanguage.Instance.getStringWithKey("x_coin", "x{0} coin", k < 3 ? 2 : k);
    }

    protected internal override void OnEnable()
    {
        stateMainButton = 0;
        BallPool.Instance?.freeAll();
        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.02f;
        ItemParrent.instance?.DisableItemEffect();
        ItemParrent.instance?.DeactiveItem();
        SoundController.instance?.PlayMusic("endMusic");

        var controller = Game_Controller.instance;
        var remote = FIRhelper.Instance;
        if (Game_Controller.gameMode == Game_Controller.ModeLevel)
        {
            PlayerprefController.AddIntValue(StoreKeys.PlayedTime, 1);
            if (controller != null) StoreKeys.MissionChallenge.Set(++controller.countLevel);
            if (remote != null)
            {
                remote.addDataPlay();
                remote.currProgressPlay = 0;
            }
        }
        else if (Game_Controller.gameMode == Game_Controller.ModeEndless && controller != null)
            StoreKeys.MissionSurvival.Set(++controller.countEndless);

        controller?.SetCompleteStatus();
        controller?.CheckDailyQuestButton();
        Spawner.instance?.DisableSpawner();

        var score = mainMenu?.score ?? 0;
        var coins = mainMenu?.coin ?? 0;
        if (scoreText != null) scoreText.text = score.ToString();
        if (mainButton != null) mainButton.interactable = true;
        Tween.CancelAll();
        if (x2Button != null) x2Button.interactable = coins > 0 && MediationAdsHelper.Instance is { } ads && ads.isGift4Show();
        Game_Controller.secondChance = true;

        var best = StoreKeys.HighScore.Get();
        var texts = MutilLanguage.Instance;
        if (recordText != null)
            recordText.text = score < best ? texts.getStringWithKey("score", "Score") : texts.getStringWithKey("new_record", "New Record");
        if (highScoreText != null) highScoreText.text = texts.getStringWithKey("best_score", "Best score") + ": " + best;
        if (coinText != null) coinText.text = texts.getStringWithKey("you_get_coins", "You get {0} coins", CoinUI.Format(coins));

        if (Game_Controller.gameMode == Game_Controller.ModeLevel) remote?.logEvent("lose_level" + StoreKeys.CurrentLevel.Get());
    }

    protected internal override void OnDisable()
    {
        if (mainMenu == null) return;
        mainMenu.score = 0;
        mainMenu.coin = 0;
    }

    public void X2Button()
    {
        if (x2Button != null) x2Button.interactable = false;
        if (MediationAdsHelper.Instance?.showGift(_onX2Video) is not 0) Toast.Instance?.show(NoVideoText);
        FIRhelper.Instance?.logEvent("click_watch_video_x2_endgame");
        AppFlyerHelper.Instance?.trackEvent("watch_x2_endgame", "1");
        FIRhelper.Instance?.increasecountClickX2Engame();
    }

    /// <summary>The coins of the game again (k - 1 times over with a multiplier k above 2), already credited once while playing.</summary>
    public void X2Coin()
    {
        var coins = mainMenu?.coin ?? 0;
        var k = MainMenuUI.kXmoneyEndgame;
        var paid = k > 2 ? coins * (k - 1) : coins;
        var shown = k > 2 ? coins * k : coins * 2;
        PlayerprefController.AddIntValue(StoreKeys.Coin, paid);
        FIRhelper.Instance?.addTotalMoneyEarn(paid);
        if (coinText != null) coinText.text = CoinUI.Format(shown);
        CoinUI.instance?.SetCoinText();
        Social_UI.instance?.AniX2Gold?.SetActive(true);
    }

    public void MainmenuButton()
    {
        if (mainButton != null) mainButton.interactable = false;
        var shown = MediationAdsHelper.Instance?.showFull(false, _onMainMenuAdvert) ?? false;
        if (spawn != null) spawn.Number = StartPressure;
        var rateDue = (StoreKeys.CurrentLevel.Get() % 9 == 0 || Game_Controller.ispendingShowPopupRate)
            && StoreKeys.Rated.Get() == 0
            && (FIRhelper.Instance?.verapp ?? AppConfig.verapp) > 100;
        if (!rateDue)
        {
            if (!shown) clickMainButton();
        }
        else if (!shown)
        {
            Game_Controller.ispendingShowPopupRate = false;
            poupRate2?.SetActive(true);
            clickMainButton();
        }
        else Game_Controller.ispendingShowPopupRate = true;
        // With an interstitial the title screen comes when it opens.
        if (shown) stateMainButton = 1;
    }

    /// <summary>Back to the title screen, with a new theme and background.</summary>
    public void clickMainButton()
    {
        screenMain?.SetActive(true);
        gameObject.SetActive(false);
        Game_Controller.SetTheme();
        Background.instance?.SetBackground();
        if (StoreKeys.Coin.Get() >= StoreKeys.BpsMoney.Get() && StoreKeys.IsShowGuide.Get() == 0)
            Social_UI.instance?.guideline?.showGuide(GuideControl.UpgradePage);
    }

    public void AgainButton()
    {
        if (spawn != null) spawn.Number = StartPressure;
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;
    }

    internal static void ResetClassState() => stateMainButton = 0;
}
