using System.Collections;
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;
using Orbfall.Waves;

namespace Orbfall.Screens;

/// <summary>
/// The title screen: the player's standing (trophies, best score, level), the mode switch, and the way
/// into a game, by a tap on the play button or by a swipe across the screen.
/// </summary>
public sealed class MainUI : Behaviour
{
    public const float TitleCameraOffset = -0.92f;
    public const float PlayCameraOffset = 0f;
    public const string MoveAnimation = "main_menu_move";

    /// <summary>How far the pointer must travel, as a share of the screen's height, for a swipe.</summary>
    public const float SwipeShare = 0.06f;

    /// <summary>Shown on the title screen while the store cannot be written.</summary>
    public const string NotSavingText = "Progress is not being saved";

    static readonly WaitForSeconds TextWait = new(0.1f);
    static readonly WaitForSeconds BannerWait = new(0.4f);
    static readonly WaitForSeconds PlayWait = new(0.5f);

    public static MainUI? instance;

    /// <summary>The play display's panel.</summary>
    public GameObject? ingameUI;

    public PlayerController? player;

    public Text? trophyText, highScoreText, levelText;

    /// <summary>The fade shown when a game is started by tap.</summary>
    public GameObject? fadeIn;

    /// <summary>The area a swipe starts on; presses on anything drawn above it are not swipes.</summary>
    public GameObject? swipeArea;

    public Animator? animator;

    /// <summary>The offline gift, whose popup closes when a game starts.</summary>
    public OfflineGift? popupoff;

    public DailyGiftUI? DailyGiftControll;

    Vector2 _swipeFrom;
    bool _swipeTracking;

    // A second tap or swipe while a game is starting would start a second set of wave drivers.
    bool _starting;

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this)) return;
        animator ??= GetComponent<Animator>();
        MainMenuUI.kDropCoin = StoreKeys.PerDropCoin.Get();
        MainMenuUI.kAddMoney = StoreKeys.PerAddMoney.Get() / 100f;
        MainMenuUI.kXmoneyEndgame = StoreKeys.KxMoneyEnd.Get();
        MainMenuUI.kXmoneyOffline = StoreKeys.KxMoneyOffGift.Get();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void Start() => DailyGiftControll?.checkDailygift();

    protected internal override void OnEnable()
    {
        _swipeTracking = false;
        _starting = false;
        if (CameraShake.instance is { } shake) shake.offset = TitleCameraOffset;
        StartCoroutine(SetText());
    }

    IEnumerator SetText()
    {
        yield return TextWait;
        Show(trophyText, StoreKeys.Trophy.Get());
        CanonTrialController.instance?.SetToDefault();
        Show(highScoreText, StoreKeys.HighScore.Get());
        Show(levelText, StoreKeys.CurrentLevel.Get(0));
        player?.ResetPlayer();
        SoundController.instance?.PlayMainSong();
        CoinUI.instance?.SetCoinText();
        CoinUI.instance?.SetGearText();
        Game_Controller.secondChance = true;
        if (!Prefs.Saving) Toast.Instance?.show(NotSavingText);
        popupoff?.showIfWaiting();
        yield return BannerWait;
        if (MediationAdsHelper.Instance is { } ads && !GuideControl.isShowGuiUpgrade) ads.showBanner();
    }

    static void Show(Text? text, int value)
    {
        if (text != null) text.text = value.ToString();
    }

    protected internal override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _swipeFrom = Input.mousePosition.XY();
            _swipeTracking = swipeArea != null && World.Require.Ui.HitTest(_swipeFrom) == swipeArea;
        }
        else if (!Input.GetMouseButton(0)) _swipeTracking = false;
        else if (_swipeTracking && Vector2.Distance(Input.mousePosition.XY(), _swipeFrom) >= SwipeShare * Screen.height)
        {
            _swipeTracking = false;
            SwipeToPlay();
        }
    }

    /// <summary>The play button: starts a game of <paramref name="currentGameMode"/>.</summary>
    public void aTapToPlayButton(string currentGameMode)
    {
        if (_starting) return;
        Game_Controller.gameMode = currentGameMode;
        fadeIn?.SetActive(true);
        PrepareGame();
        StartCoroutine(PlayGame());
    }

    /// <summary>A swipe: starts a game of the mode the switch selected; the title slides away.</summary>
    public void SwipeToPlay()
    {
        if (_starting) return;
        PrepareGame();
        animator?.Play(MoveAnimation);
        StartCoroutine(PlayGame());
    }

    // However the game starts, it is played with the camera at its play height: left at the title's,
    // the arena's top would be cut off and a boss would stand under the score.
    void PrepareGame()
    {
        _starting = true;
        if (CameraShake.instance is { } shake) shake.offset = PlayCameraOffset;
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;
        CloseGiftsForPlay();
        MediationAdsHelper.Instance?.loadFull4ThisTurn(true);
        player?.SetFireRate(StoreKeys.BulletPerSecond.Get());
        CanonTrialController.instance?.CheckTrial();
    }

    // A game can start with a gift popup up (the editor's play button, a versus match): the gifts wait
    // for the title screen, they are never drawn over a game.
    void CloseGiftsForPlay()
    {
        popupoff?.close4play();
        DailyGiftControll?.gameObject.SetActive(false);
    }

    IEnumerator PlayGame()
    {
        yield return PlayWait;
        if (StoreKeys.RunFirstAppPlusCoin.Get() == 0) StoreKeys.RunFirstAppPlusCoin.Set(1);
        ShowPlayDisplay();
        if (player == null || !player.onPlay()) Spawner.instance?.Spawn();
        var analytics = FIRhelper.Instance;
        if (analytics == null) yield break;
        if (Game_Controller.gameMode == Game_Controller.ModeEndless)
        {
            analytics.logEvent("play_endless");
            yield break;
        }
        analytics.logEvent("play_level" + StoreKeys.CurrentLevel.Get(0));
        analytics.increaseCountPlay();
        analytics.currProgressPlay = 0;
    }

    void ShowPlayDisplay()
    {
        ingameUI?.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>A versus game, started by the versus controller: no interstitial, no fire rate, no event.</summary>
    public void PlayOnlineMode()
    {
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;
        CloseGiftsForPlay();
        CanonTrialController.instance?.CheckTrial();
        animator?.Play(MoveAnimation);
        if (CameraShake.instance is { } shake) shake.offset = PlayCameraOffset;
        StartCoroutine(Playgame_2());
    }

    IEnumerator Playgame_2()
    {
        yield return PlayWait;
        ShowPlayDisplay();
        Spawner.instance?.Spawn();
    }
}
