using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Progression;

/// <summary>
/// The daily quest: the mission rewards taken today fill five segments, and three bigger rewards open
/// at 1, 3 and 5. Its day is its own, reset when the panel is shown on a later date.
/// </summary>
public sealed class DailyMissionUI : Behaviour
{
    public static DailyMissionUI? instance;

    static readonly StoredDate QuestDay = new(StoreKeys.YearDaily, StoreKeys.MonthDaily, StoreKeys.DayDaily);

    public Text? coinText;

    /// <summary>The five segments of the quest's progress.</summary>
    public GameObject? bar1, bar2, bar3, bar4, bar5;

    public Button? rewardButton1, rewardButton2, rewardButton3;
    public Text? rewardButtonText1, rewardButtonText2, rewardButtonText3;

    /// <summary>Copies of the taken flags: 1 for reward 1, 2 for rewards 2 and 3.</summary>
    public int receive1, receive2, receive3;

    /// <summary>Copy of the mission rewards taken today.</summary>
    public int countComplete;

    public int currentCoin;

    int _shownCoin = -1;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Each time the panel opens: the amounts, and both daily resets, so a game left running overnight
    /// shows today's missions and quest (the panels below read the store after this).
    /// </summary>
    protected internal override void OnEnable()
    {
        rewardButtonText1?.SetNumber(Missions.QuestReward1);
        rewardButtonText2?.SetNumber(Missions.QuestReward2);
        rewardButtonText3?.SetNumber(Missions.QuestReward3);
        currentCoin = StoreKeys.Coin.Get();
        _shownCoin = -1;
        Game_Controller.instance?.ResetMission();
        ResetDaily();
        Refresh();
    }

    /// <summary>Closing the panel recomputes the title screen's marker from what was taken.</summary>
    protected internal override void OnDisable()
    {
        if (Game_Controller.instance is not { } controller) return;
        controller.SetCompleteStatus();
        controller.CheckDailyQuestButton();
    }

    protected internal override void Update() => Refresh();

    /// <summary>The quest's daily reset: on a later local date nothing is counted or taken any more.</summary>
    public void ResetDaily()
    {
        Log.Info("mysdk: fir ResetDaily 0");
        var today = Clock.LocalNow;
        if (!QuestDay.IsBefore(today)) return;
        Log.Info("mysdk: fir ResetDaily 1");
        countComplete = 0;
        StoreKeys.MissionComplete.Set(0);
        StoreKeys.QuestReceive1.Set(0);
        StoreKeys.QuestReceive2.Set(0);
        StoreKeys.QuestReceive3.Set(0);
        QuestDay.Set(today);
    }

    /// <summary>Segments and buttons from the store; a count above 5 leaves them as they are.</summary>
    void Refresh()
    {
        receive1 = StoreKeys.QuestReceive1.Get();
        receive2 = StoreKeys.QuestReceive2.Get();
        receive3 = StoreKeys.QuestReceive3.Get();
        countComplete = StoreKeys.MissionComplete.Get();
        var c = countComplete;
        if (c is >= 0 and <= 5)
        {
            bar1?.SetActive(c >= 1);
            bar2?.SetActive(c >= 2);
            bar3?.SetActive(c >= 3);
            bar4?.SetActive(c >= 4);
            bar5?.SetActive(c >= 5);
            SetUsable(rewardButton1, c >= 1 && receive1 == 0);
            SetUsable(rewardButton2, c >= 3 && receive2 == 0);
            SetUsable(rewardButton3, c == 5 && receive3 == 0);
        }
        var gold = StoreKeys.Coin.Get();
        if (coinText != null && gold != _shownCoin)
        {
            _shownCoin = gold;
            coinText.text = CoinUI.Format(gold);
        }
    }

    static void SetUsable(Button? button, bool usable)
    {
        if (button != null) button.interactable = usable;
    }

    /// <summary>Reward 1: d × 100 gold.</summary>
    public void rewardButton1Clicks()
    {
        if (!Unlocked(1, StoreKeys.QuestReceive1)) return;
        receive1 = 1;
        StoreKeys.QuestReceive1.Set(1);
        PayGold(Missions.QuestReward1, rewardButton1);
    }

    /// <summary>Reward 2: d × 200 gold.</summary>
    public void rewardButton2Clicks()
    {
        if (!Unlocked(3, StoreKeys.QuestReceive2)) return;
        receive2 = 2;
        StoreKeys.QuestReceive2.Set(2);
        PayGold(Missions.QuestReward2, rewardButton2);
    }

    /// <summary>Reward 3: gems, d while the damage is at most 5, else 5.</summary>
    public void rewardButton3Clicks()
    {
        if (!Unlocked(5, StoreKeys.QuestReceive3)) return;
        EffectSound.instance?.PlayEffect("upgrade");
        receive3 = 2;
        StoreKeys.QuestReceive3.Set(2);
        PlayerprefController.AddIntValue(StoreKeys.Gear, Missions.QuestReward3);
        CoinUI.instance?.SetGearText();
        SetUsable(rewardButton3, false);
    }

    /// <summary>A reward pays once, and only once today's count has reached its step (a press that slips through a stale button pays nothing).</summary>
    static bool Unlocked(int needed, IntKey taken)
    {
        var c = StoreKeys.MissionComplete.Get();
        return taken.Get() == 0 && (needed == 5 ? c == 5 : c >= needed);
    }

    void PayGold(int gold, Button? button)
    {
        EffectSound.instance?.PlayEffect("upgrade");
        PlayerprefController.AddIntValue(StoreKeys.Coin, gold);
        FIRhelper.Instance?.addTotalMoneyEarn(gold);
        CoinUI.instance?.SetCoinText();
        SetUsable(button, false);
    }

    internal static void ResetClassState() => instance = null;
}
