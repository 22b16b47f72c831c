using System.Collections;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;
using Orbfall.Versus;
using Orbfall.Waves;

namespace Orbfall.Arena;

/// <summary>
/// The display shown while a game is played, and the referee of the arena: whether hits and bursts
/// still count, the score and the gold of the game, the level's progress and its win, and the win,
/// end and second-chance panels. It is hidden between games.
/// </summary>
public sealed class MainMenuUI : Behaviour
{
    public const string ScoreAnimation = "score_text";

    /// <summary>Seconds between a level's last burst and its win panel.</summary>
    const float WinPanelDelay = 2f;

    /// <summary>The endless spawner's pressure factor at the start of a game.</summary>
    const float StartPressure = 1.5f;

    public static MainMenuUI? instance;

    /// <summary>Coin value factor.</summary>
    public static float kAddMoney = 0.75f;

    /// <summary>A bursting ball drops a coin when a draw in [0, 100) is at most this.</summary>
    public static int kDropCoin = 65;

    /// <summary>Gold multiplier offered on the end panel.</summary>
    public static int kXmoneyEndgame = 2;

    /// <summary>Multiplier of the offline gift.</summary>
    public static int kXmoneyOffline = 2;

    static readonly WaitForSeconds WinWait = new(WinPanelDelay);

    /// <summary>1 while hits, bursts and coins count; 0 once the game is won or lost.</summary>
    public int statePlay { get; set; }

    public int score { get; set; }
    public int opponentScore { get; set; }

    /// <summary>Gold collected in the current game.</summary>
    public int coin { get; set; }

    /// <summary>Running total of scores for the daily mission, mirrored in the store.</summary>
    public int countScore;

    public GameObject? endUI, winUI, secondChanceUI;
    public GameObject? groupItem;

    /// <summary>The versus score bar, and the top bar of the other modes.</summary>
    public GameObject? onlinePanel, menuTop;

    /// <summary>The boss warning: the display's last child.</summary>
    public GameObject? warning;

    /// <summary>Shown while the cannon is stunned: the line in <see cref="stunHintText"/> tells the player to tap it free.</summary>
    public GameObject? stunHint;

    public Text? stunHintText;

    int _stunHintTaps;

    public Text? scoreText, currentLevelText, nextLevelText, myScoreText, opponentScoreText, myNameText, opponentNameText, onlineTimerText;
    public Image? myAvatar, oppAvatar;
    public Image? progressBar;

    /// <summary>Parts of the progress bar: children 1, 2 and 3 of the display.</summary>
    public GameObject? bar1, bar2, bar3;

    public Animator? anmt;
    public SpawnBall? spawn;

    /// <summary>Cross-promotion buttons of the win and end panels.</summary>
    public Image? bttOtherWin, bttOtherLose;

    static bool IsOnline => Game_Controller.gameMode == Game_Controller.ModeOnline;

    static bool ItemsInPlay => FIRhelper.Instance is { isUseItemPlay: 1 } && !IsOnline;

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this)) return;
        PullLevelNumbersInward();
        bar1 = ChildOrNull(1);
        bar2 = ChildOrNull(2);
        bar3 = ChildOrNull(3);
        groupItem?.SetActive(ItemsInPlay);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void Start()
    {
        if (spawn != null) spawn.Number = StartPressure;
        warning = ChildOrNull(transform.childCount - 1);
        countScore = StoreKeys.MissionScore.Get();
        groupItem?.SetActive(ItemsInPlay);
    }

    /// <summary>Real seconds since start-up when this game began, for the game's duration in the statistics.</summary>
    float _startedAt;

    protected internal override void OnEnable()
    {
        statePlay = 1;
        _startedAt = Time.realtimeSinceStartup;
        ShowScore();
        SetOpponentScore(0);
        anmt = scoreText?.GetComponent<Animator>();
        Game_Controller.layer = 0;
        SetProgressBar();
        var items = ItemsInPlay;
        groupItem?.SetActive(items);
        var holder = ItemParrent.instance;
        if (holder != null)
        {
            if (items) holder.ActiveItem();
            else holder.DeactiveItem();
        }
        var match = MultiplayerController.instance;
        if (match != null)
        {
            if (myNameText != null) myNameText.text = match.myInfo.name;
            if (opponentNameText != null) opponentNameText.text = match.opponentInfo.name;
        }
    }

    protected internal override void OnDisable()
    {
        if (Game_Controller.gameMode == Game_Controller.ModeLevel)
        {
            if (progressBar != null) progressBar.fillAmount = 0f;
            statePlay = 0;
        }
        if (menuTop != null && !menuTop.activeSelf) menuTop.SetActive(true);
    }

    /// <summary>On a screen at least as wide as 9:16 both level numbers move inward (31 canvas units on a 3:4 screen).</summary>
    void PullLevelNumbersInward()
    {
        if (Screen.height <= 5) return;
        var a = (float)Screen.width / Screen.height * 1920f / 1080f;
        if (a < 1f) return;
        if (currentLevelText != null)
        {
            var rt = currentLevelText.rectTransform;
            rt.offsetMin = rt.offsetMin with { X = 106f - 100f / a };
        }
        if (nextLevelText != null)
        {
            var rt = nextLevelText.rectTransform;
            rt.offsetMax = rt.offsetMax with { X = 100f / a - 106f };
        }
    }

    GameObject? ChildOrNull(int index) =>
        index >= 0 && index < transform.childCount ? transform.GetChild(index).gameObject : null;

    // ---- scoring ----

    /// <summary>One hit that counts: the score grows by the whole damage of a bullet.</summary>
    public void AddScore()
    {
        score += IsOnline ? (int)MultiplayerController.O_damage : (int)StoreKeys.Damage.Get();
        ShowScore();
        anmt?.Play(ScoreAnimation);
    }

    void ShowScore()
    {
        scoreText?.SetNumber(score);
        myScoreText?.SetNumber(score);
    }

    /// <summary>Credits one collected coin and answers its value, at least 1 and never below the whole damage.</summary>
    public int AddCoin()
    {
        var d = StoreKeys.Damage.Get();
        var b = StoreKeys.BulletPerSecond.Get(0);
        var v = (int)((d + b / 10f + 1f) * kAddMoney);
        if (d > v) v = (int)d;
        if (v < 2) v = 1;
        coin += v;
        PlayerprefController.AddIntValue(StoreKeys.Coin, v);
        FIRhelper.Instance?.addTotalMoneyEarn(v);
        PlayerprefController.AddIntValue(StoreKeys.CoinAchievement, v);
        CoinUI.instance?.SetCoinText();
        return v;
    }

    public void SetOpponentScore(int value)
    {
        opponentScore = value;
        // Perf: it arrives with every in-game message; the digits are written without a new string.
        opponentScoreText?.SetNumber(value);
    }

    public void ResetPanel()
    {
        score = 0;
        opponentScore = 0;
        if (myScoreText != null) myScoreText.text = "0";
        if (opponentScoreText != null) opponentScoreText.text = "0";
    }

    /// <summary>Both versus avatars from the versus controller's pictures.</summary>
    public void SetAvatarOnlineMode()
    {
        var match = MultiplayerController.instance;
        if (match == null) return;
        if (myAvatar != null) myAvatar.sprite = AvatarOf(match, match.myInfo);
        if (oppAvatar != null) oppAvatar.sprite = AvatarOf(match, match.opponentInfo);
    }

    static string? AvatarOf(MultiplayerController match, MultiplayerController.PlayerInfo player) =>
        player.avatarIndex >= 0 && player.avatarIndex < match.playerAvatar.Length ? match.playerAvatar[player.avatarIndex] : null;

    public bool HasWarning
    {
        get => warning != null && warning.activeSelf;
        set => warning?.SetActive(value);
    }

    /// <summary>Shows the stun hint with <paramref name="tapsLeft"/>, or hides it at 0; the text is made only when the count changes.</summary>
    public void ShowStunHint(int tapsLeft)
    {
        if (stunHint == null) return;
        var shown = tapsLeft > 0;
        if (shown && stunHintText != null && (tapsLeft != _stunHintTaps || !stunHint.activeSelf))
            stunHintText.text = MutilLanguage.Instance.getStringWithKey(StunHintKey, StunHintText, tapsLeft);
        _stunHintTaps = tapsLeft;
        stunHint.SetActive(shown);
    }

    public const string StunHintKey = "stunned_tap_to_break_free";
    public const string StunHintText = "Stunned! Tap to break free ({0})";

    // ---- level progress ----

    /// <summary>Counts a burst ball of a level game; true when it completes the level, which opens the win panel.</summary>
    public bool CheckProgressBarNormal()
    {
        if (!CountOnProgressBar(out var fill)) return false;
        if (fill < 1f) return false;
        OpenWinUI();
        return true;
    }

    /// <summary>Counts a boss hit on the progress bar; a boss never wins the level by it.</summary>
    public void CheckProgressBarBoss() => CountOnProgressBar(out _);

    bool CountOnProgressBar(out float fill)
    {
        fill = 0f;
        if (Game_Controller.gameMode != Game_Controller.ModeLevel || progressBar == null || statePlay != 1) return false;
        LevelSpawnBall.currentBall++;
        fill = (float)LevelSpawnBall.currentBall / LevelSpawnBall.totalBallInLevel;
        progressBar.fillAmount = fill;
        if (FIRhelper.Instance is { } remote) remote.currProgressPlay = (int)(fill * 100f);
        return true;
    }

    /// <summary>Bars and texts for the current mode.</summary>
    public void SetProgressBar()
    {
        if (progressBar != null) progressBar.fillAmount = 0f;
        switch (Game_Controller.gameMode)
        {
            case Game_Controller.ModeLevel:
                SetBars(true);
                scoreText?.gameObject.SetActive(true);
                onlinePanel?.SetActive(false);
                var level = StoreKeys.CurrentLevel.Get();
                if (currentLevelText != null) currentLevelText.text = level.ToString();
                if (nextLevelText != null) nextLevelText.text = (level + 1).ToString();
                break;
            case Game_Controller.ModeEndless:
                SetBars(false);
                scoreText?.gameObject.SetActive(true);
                onlinePanel?.SetActive(false);
                break;
            case Game_Controller.ModeOnline:
                SetBars(false);
                scoreText?.gameObject.SetActive(false);
                onlinePanel?.SetActive(true);
                menuTop?.SetActive(false);
                break;
        }
    }

    void SetBars(bool shown)
    {
        bar1?.SetActive(shown);
        bar2?.SetActive(shown);
        bar3?.SetActive(shown);
    }

    // ---- the end of a game ----

    /// <summary>The level is won: nothing counts any more, and the win panel opens two seconds later.</summary>
    public void OpenWinUI()
    {
        statePlay = 0;
        RecordGame();
        AddToMissionScore();
        Game_Controller.isEnd = true;
        StartCoroutine(waitActiveWinUI());
    }

    public IEnumerator waitActiveWinUI()
    {
        yield return WinWait;
        Game_Controller.isRealEnd = true;
        winUI?.SetActive(true);
        gameObject.SetActive(false);
        FIRhelper.Instance?.showOtherGame(bttOtherWin);
    }

    /// <summary>The game is lost: the end panel opens at once and sees the final score; the next game starts from 0.</summary>
    public void OpenEndUI()
    {
        statePlay = 0;
        RecordGame();
        AddToMissionScore();
        SetHightscore();
        if (Game_Controller.gameMode != Game_Controller.ModeOnline)
        {
            var levelMode = Game_Controller.gameMode == Game_Controller.ModeLevel;
            SocialHelper.Instance?.GameEnded(levelMode, levelMode ? StoreKeys.CurrentLevel.Get() : 0, score);
        }
        Game_Controller.isEnd = true;
        Game_Controller.isRealEnd = true;
        endUI?.SetActive(true);
        score = 0;
        gameObject.SetActive(false);
        FIRhelper.Instance?.showOtherGame(bttOtherLose);
    }

    public void OpenSecondChanceUI() => secondChanceUI?.SetActive(true);

    void RecordGame()
    {
        var mode = Game_Controller.gameMode;
        GameStats.Record(new FinishedGame(mode, score, mode == Game_Controller.ModeLevel ? StoreKeys.CurrentLevel.Get() : 0, coin,
            Time.realtimeSinceStartup - _startedAt, DateTimeOffset.FromUnixTimeMilliseconds(Clock.UtcMilliseconds)));
    }

    void AddToMissionScore()
    {
        countScore += score;
        StoreKeys.MissionScore.Set(countScore);
    }

    /// <summary>Records the score as the best one when it beats it.</summary>
    public void SetHightscore()
    {
        if (StoreKeys.HighScore.Get() < score) StoreKeys.HighScore.Set(score);
    }

    /// <summary>
    /// Called by the win panel with the level just passed. The best score is kept for the score of a
    /// game, so a level's score is recorded only when it beats it and never lowers it.
    /// </summary>
    public void SetHightLevel(int level) => SetHightscore();

    internal static void ResetClassState()
    {
        instance = null;
        kAddMoney = 0.75f;
        kDropCoin = 65;
        kXmoneyEndgame = 2;
        kXmoneyOffline = 2;
    }
}
