using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Arena;

/// <summary>
/// The state of the game as a whole: whether a game runs, is paused or is over, the mode, the ball
/// theme and the sorting-order counter. The state is class-level so every part of the game reads it
/// directly.
/// </summary>
public sealed class Game_Controller : Behaviour
{
    public const string ModeEndless = "endless";
    public const string ModeLevel = "level";
    public const string ModeOnline = "online";

    /// <summary>Tweens that may run at once.</summary>
    public const int TweenCapacity = 400;

    public static Game_Controller? instance;

    /// <summary>Play is frozen: no shooting, no cannon movement, no spawning, no split children.</summary>
    public static bool isPaused;

    /// <summary>No game is running.</summary>
    public static bool isEnd;

    /// <summary>The end of the game has reached its end panel.</summary>
    public static bool isRealEnd;

    /// <summary>A second chance may still be offered in the current game.</summary>
    public static bool secondChance;

    public static string gameMode = ModeLevel;

    /// <summary>Ball theme, 0 or 1.</summary>
    public static int themeIndex;

    /// <summary>Next free sorting order for a ball or a boss bomb.</summary>
    public static int layer;

    /// <summary>The end screen owes a rating popup.</summary>
    public static bool ispendingShowPopupRate;

    public int countEndless;
    public int countLevel;
    public int countPass;

    /// <summary>Marker on the daily-quest button.</summary>
    public Image? statusImage;

    /// <summary>Glow beside the daily-quest marker.</summary>
    public GameObject? effect;

    /// <summary>A free upgrade is on offer.</summary>
    public bool isFree { get; set; }

    internal static void ResetClassState()
    {
        instance = null;
        isPaused = isEnd = isRealEnd = secondChance = ispendingShowPopupRate = false;
        gameMode = ModeLevel;
        themeIndex = 0;
        layer = 0;
    }

    protected internal override void Awake()
    {
        // A copy that lost to the registered one does nothing before its object goes.
        if (!Singleton.Register(ref instance, this)) enabled = false;
    }

    protected internal override void OnEnable()
    {
        SetCompleteStatus();
        ResetMission();
    }

    protected internal override void Start()
    {
        Log.Info("mysdk: Start 0");
        ResetMission();
        CheckDailyQuestButton();
        countEndless = StoreKeys.MissionSurvival.Get();
        countLevel = StoreKeys.MissionChallenge.Get();
        countPass = StoreKeys.MissionPass.Get();
        if (PlayerController.instance is { } cannon) cannon.countBall = StoreKeys.MissionBallDead.Get();
        else Log.Error("Game_Controller: the cannon must exist before the controller starts");
        Tween.Init(TweenCapacity);
        isPaused = false;
        isEnd = true;
        isRealEnd = true;
        Log.Info("mysdk: Start 1");
        isFree = false;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Draws the ball theme, 0 or 1, from a generator seeded from the clock.</summary>
    public static void SetTheme()
    {
        var random = new Random(unchecked((int)Clock.UtcMilliseconds));
        themeIndex = random.Next(0, 2);
    }

    /// <summary>Holds every running tween (the second-chance offer freezes the arena).</summary>
    public void PauseTween() => Tween.PauseAll();

    public void ResumeTween() => Tween.ResumeAll();

    public void hideFreeUpgrade()
    {
        isFree = false;
        Social_UI.instance?.FreeUpgrade?.SetActive(false);
    }

    /// <summary>The dates the missions were last reset on.</summary>
    static readonly StoredDate MissionDay = new(StoreKeys.YearGame, StoreKeys.MonthGame, StoreKeys.DayGame);

    /// <summary>The bookkeeping pass: the change counter grows by one for every mission whose goal is reached.</summary>
    public void SetCompleteStatus()
    {
        foreach (var slot in MissionSlot.All)
            if (slot.GoalReached) PlayerprefController.AddIntValue(StoreKeys.MissionCompleteStatus, 1);
    }

    /// <summary>Shows the marker on the daily-quest button while a mission or a quest reward waits to be taken.</summary>
    public void CheckDailyQuestButton()
    {
        if (StoreKeys.MissionCompleteStatus.Get() == 0)
        {
            ShowMarker(false);
            return;
        }
        MissionPanel.missionSuccess();
        MissionPanel2.missionSuccess();
        MissionPanel3.missionSuccess();
        MissionPanel4.missionSuccess();
        MissionPanel5.missionSuccess();
        foreach (var slot in MissionSlot.All)
            if (slot.takenKey.Get() < slot.completeKey.Get())
            {
                ShowMarker(true);
                return;
            }
        // The taken values 1, 2 and 2 make these sums reach 3 and 5 exactly when every unlocked quest reward is taken.
        var taken1 = StoreKeys.QuestReceive1.Get();
        var taken12 = taken1 + StoreKeys.QuestReceive2.Get();
        switch (StoreKeys.MissionComplete.Get())
        {
            case 1 or 2: ShowMarker(taken1 <= 0); break;
            case 3 or 4: ShowMarker(taken12 < 3); break;
            case 5: ShowMarker(taken12 + StoreKeys.QuestReceive3.Get() < 5); break;
        }
    }

    void ShowMarker(bool shown)
    {
        statusImage?.gameObject.SetActive(shown);
        effect?.SetActive(shown);
    }

    /// <summary>
    /// The daily mission reset: on a later local date than the last reset, every mission counter is
    /// cleared and each panel draws its mission of the day. A date set back resets nothing.
    /// </summary>
    public void ResetMission()
    {
        Log.Info("mysdk: fir ResetMission 0");
        var today = Clock.LocalNow;
        if (!MissionDay.IsBefore(today)) return;
        Log.Info("mysdk: fir ResetMission 1");
        StoreKeys.MissionScore.Set(0);
        StoreKeys.MissionPass.Set(0);
        StoreKeys.MissionBallDead.Set(0);
        StoreKeys.MissionUpgradeBps.Set(0);
        StoreKeys.MissionUpgradeDamage.Set(0);
        StoreKeys.MissionCompleteStatus.Set(0);
        MissionPanel.ResetMission();
        MissionPanel2.ResetMission();
        MissionPanel3.ResetMission();
        MissionPanel4.ResetMission();
        MissionPanel5.ResetMission();
        // The running copies of the counters start the new day at 0 too, or the next game would store yesterday's.
        countEndless = countLevel = countPass = 0;
        if (PlayerController.instance is { } cannon) cannon.countBall = 0;
        if (MainMenuUI.instance is { } display) display.countScore = 0;
        // The date goes last: a reset cut short by a killed process runs again at the next start.
        MissionDay.Set(today);
    }
}
