using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Progression;

/// <summary>
/// A mission panel: today's mission with its text, picture and progress, and the button that pays its
/// gold once the goal is reached. Each of the five panels keeps its class-level progress and target;
/// what they show and pay is the same and lives here.
/// </summary>
public abstract class MissionPanelBase : Behaviour
{
    /// <summary>The progress, a horizontal fill.</summary>
    public Image? progessBar;

    public GameObject? progessBarBG;
    public GameObject? completeImage;
    public GameObject? rewardCoinImage;

    /// <summary>One picture per variant; the variant of the day shows.</summary>
    public List<Image> missionImage = new();

    public Button? rewardButton;
    public Text? missionText, progessText, completeText, missionCompleteText, rewardText, doneText;

    /// <summary>The reward of today's mission is taken.</summary>
    protected bool taken;

    // Perf: the texts are written only when the numbers they show change.
    int _shownProgress = -1, _shownTarget = -1, _shownReward = -1;

    protected abstract MissionSlot slot { get; }

    /// <summary>Runs the panel's class-level completion and answers the progress and target it set.</summary>
    protected abstract (int progress, int target) RunSuccess();

    /// <summary>
    /// Read each time the panel is shown, so a panel opened on a new day shows the new mission: an
    /// invalid stored variant is replaced by a drawn one, then the mission and the button follow the store.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (!slot.IsValidVariant(slot.variant)) slot.DrawVariant();
        taken = slot.isTaken;
        getMission();
        ShowRewardState(usable: !taken);
        _shownProgress = _shownTarget = _shownReward = -1;
    }

    protected internal override void Update() => CheckProgessBar();

    /// <summary>Shows today's mission: its text, its picture, its progress out of its target.</summary>
    public void getMission()
    {
        if (slot.variantKey is { } key) key.Set(slot.variant);
        var text = slot.goal?.text ?? "";
        if (missionText != null) missionText.text = text;
        if (missionCompleteText != null) missionCompleteText.text = text;
        for (var i = 0; i < missionImage.Count; i++)
            missionImage[i].gameObject.SetActive(missionImage.Count == 1 || i == slot.variant - 1);
        var (progress, target) = RunSuccess();
        ShowProgressText(progress, target);
    }

    /// <summary>The panel each frame: the completion, the state of the button, the reward and the progress.</summary>
    public void CheckProgessBar()
    {
        var (progress, target) = RunSuccess();
        var reached = slot.completeKey.Get() == 1;
        missionText?.gameObject.SetActive(!reached);
        missionCompleteText?.gameObject.SetActive(reached);
        completeImage?.SetActive(reached);
        completeText?.gameObject.SetActive(reached);
        progessBar?.gameObject.SetActive(!reached);
        // The bar's back shows again with the bar once a new day's mission is open.
        progessBarBG?.SetActive(!reached);
        if (reached) ShowRewardState(usable: !taken);
        else
        {
            doneText?.gameObject.SetActive(false);
            if (rewardButton != null) rewardButton.interactable = false;
            rewardText?.gameObject.SetActive(true);
            rewardCoinImage?.SetActive(true);
        }
        var reward = Missions.MissionReward;
        if (rewardText != null && reward != _shownReward)
        {
            _shownReward = reward;
            rewardText.SetNumber(reward);
        }
        ShowProgressText(progress, target);
        // A target of 0 (no mission of the day yet) leaves the fill as it is.
        if (progessBar != null && target != 0) progessBar.fillAmount = (float)progress / target;
    }

    /// <summary>The reward button: the mission's gold, once; the daily quest counts one more reward.</summary>
    public void RewardButtonClicks()
    {
        if (taken || slot.completeKey.Get() != 1) return;
        EffectSound.instance?.PlayEffect("upgrade");
        taken = true;
        slot.takenKey.Set(1);
        var gold = Missions.MissionReward;
        PlayerprefController.AddIntValue(StoreKeys.Coin, gold);
        FIRhelper.Instance?.addTotalMoneyEarn(gold);
        CoinUI.instance?.SetCoinText();
        PlayerprefController.AddIntValue(StoreKeys.MissionComplete, 1);
        StoreKeys.MissionCompleteStatus.Set(0);
        ShowRewardState(usable: false);
    }

    /// <summary>The button pays (reward and coin shown) or is spent (the done text shown).</summary>
    void ShowRewardState(bool usable)
    {
        if (rewardButton != null) rewardButton.interactable = usable;
        doneText?.gameObject.SetActive(!usable);
        rewardText?.gameObject.SetActive(usable);
        rewardCoinImage?.SetActive(usable);
    }

    /// <summary>"progress/target", written into the text's kept buffer.</summary>
    void ShowProgressText(int progress, int target)
    {
        if (progessText == null || (progress == _shownProgress && target == _shownTarget)) return;
        _shownProgress = progress;
        _shownTarget = target;
        Span<char> chars = stackalloc char[23];
        progress.TryFormat(chars, out var n);
        chars[n++] = '/';
        target.TryFormat(chars[n..], out var m);
        progessText.SetChars(chars[..(n + m)]);
    }
}

/// <summary>A mission panel of its own kind: one per scene, registered in the class-level <see cref="instance"/>.</summary>
public abstract class MissionPanelOf<T> : MissionPanelBase where T : MissionPanelOf<T>
{
    public static T? instance;

    protected internal override void Awake() => Singleton.Register(ref instance, (T)this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>Panel 1: today's score goal, d × 5000 or d × 10000 points.</summary>
public sealed class MissionPanel : MissionPanelOf<MissionPanel>
{
    public static int value1, valueBase1, missionID;

    public bool isReceive { get => taken; set => taken = value; }

    protected override MissionSlot slot => MissionSlot.Panel1;

    protected override (int progress, int target) RunSuccess()
    {
        missionSuccess();
        return (value1, valueBase1);
    }

    /// <summary>Reads today's variant and score and marks the goal reached.</summary>
    public static void missionSuccess()
    {
        missionID = MissionSlot.Panel1.variant;
        (value1, valueBase1) = MissionSlot.Panel1.Success();
    }

    public static void ResetMission() => MissionSlot.Panel1.ResetForNewDay();

    internal static void ResetClassState()
    {
        instance = null;
        value1 = valueBase1 = missionID = 0;
    }
}

/// <summary>Panel 2: balls to burst, 500 or 1000.</summary>
public sealed class MissionPanel2 : MissionPanelOf<MissionPanel2>
{
    public static int value2, valueBase2, missionID2;

    public bool isReceive2 { get => taken; set => taken = value; }

    protected override MissionSlot slot => MissionSlot.Panel2;

    protected override (int progress, int target) RunSuccess()
    {
        missionSuccess();
        return (value2, valueBase2);
    }

    public static void missionSuccess()
    {
        missionID2 = MissionSlot.Panel2.variant;
        (value2, valueBase2) = MissionSlot.Panel2.Success();
    }

    public static void ResetMission() => MissionSlot.Panel2.ResetForNewDay();

    internal static void ResetClassState()
    {
        instance = null;
        value2 = valueBase2 = missionID2 = 0;
    }
}

/// <summary>Panel 3: upgrades to buy, both kinds together (variants 1 and 2) or one kind (3 and 4).</summary>
public sealed class MissionPanel3 : MissionPanelOf<MissionPanel3>
{

    /// <summary>Progress and target of the variants that count both kinds of upgrade.</summary>
    public static int value3, valueBase3;

    /// <summary>Progress and target of the variants that count one kind.</summary>
    public static int value4, valueBase4;

    public static int missionID3;

    public bool isReceive3 { get => taken; set => taken = value; }

    protected override MissionSlot slot => MissionSlot.Panel3;

    protected override (int progress, int target) RunSuccess()
    {
        missionSuccess();
        return missionID3 >= 3 ? (value4, valueBase4) : (value3, valueBase3);
    }

    public static void missionSuccess()
    {
        missionID3 = MissionSlot.Panel3.variant;
        if (missionID3 >= 3) (value4, valueBase4) = MissionSlot.Panel3.Success();
        else (value3, valueBase3) = MissionSlot.Panel3.Success();
    }

    public static void ResetMission() => MissionSlot.Panel3.ResetForNewDay();

    internal static void ResetClassState()
    {
        instance = null;
        value3 = valueBase3 = value4 = valueBase4 = missionID3 = 0;
    }
}

/// <summary>Panel 4: games to play, of both modes together (variants 1 and 2) or of one mode (3 and 4).</summary>
public sealed class MissionPanel4 : MissionPanelOf<MissionPanel4>
{

    /// <summary>Progress and target of the variants that count both modes.</summary>
    public static int value5, valueBase5;

    /// <summary>Progress and target of the variants that count one mode.</summary>
    public static int value6, valueBase6;

    public static int missionID4;

    public bool isReceive4 { get => taken; set => taken = value; }

    protected override MissionSlot slot => MissionSlot.Panel4;

    protected override (int progress, int target) RunSuccess()
    {
        missionSuccess();
        return missionID4 >= 3 ? (value6, valueBase6) : (value5, valueBase5);
    }

    public static void missionSuccess()
    {
        missionID4 = MissionSlot.Panel4.variant;
        if (missionID4 >= 3) (value6, valueBase6) = MissionSlot.Panel4.Success();
        else (value5, valueBase5) = MissionSlot.Panel4.Success();
    }

    public static void ResetMission() => MissionSlot.Panel4.ResetForNewDay();

    internal static void ResetClassState()
    {
        instance = null;
        value5 = valueBase5 = value6 = valueBase6 = missionID4 = 0;
    }
}

/// <summary>Panel 5: five levels to pass, every day.</summary>
public sealed class MissionPanel5 : MissionPanelOf<MissionPanel5>
{
    public static int value7, valueBase7;

    public bool isReceive5 { get => taken; set => taken = value; }

    protected override MissionSlot slot => MissionSlot.Panel5;

    protected override (int progress, int target) RunSuccess()
    {
        missionSuccess();
        return (value7, valueBase7);
    }

    public static void missionSuccess() => (value7, valueBase7) = MissionSlot.Panel5.Success();

    public static void ResetMission() => MissionSlot.Panel5.ResetForNewDay();

    internal static void ResetClassState()
    {
        instance = null;
        value7 = valueBase7 = 0;
    }
}
