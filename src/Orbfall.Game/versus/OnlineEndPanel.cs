using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Versus;

/// <summary>
/// One of the two end panels of a match (winning or defeat): both players with their scores and their
/// end-panel statuses, the gem line, and the buttons for what comes next. The winning panel pays as it
/// is shown, before any of its buttons can be pressed.
/// </summary>
public sealed class OnlineEndPanel : Behaviour
{
    public const string WinningPanelName = "WinningPanel";
    public const int Reward = 19, FreeReward = 9;

    static readonly WaitForSeconds GemLineWait = new(0.1f);

    public Image? myAvar, oppAvar;
    public Text? myScore, oppScore, myName, oppName;

    /// <summary>The gem-reward line and its text.</summary>
    public GameObject? gemText;

    public Text? gemAmount;

    /// <summary>The trophy the winning panel pays, beside its gems.</summary>
    public GameObject? trophyGain;

    /// <summary>Says the match was a free entry, which is why the prize is smaller.</summary>
    public GameObject? freeEntryNote;

    /// <summary>Status icons: child i stands for status i (0 undecided, 1 wants to continue, 2 gone).</summary>
    public GameObject? myStatus, opponentStatus;

    public Button? continueButton, newOpponentButton, cancelButton;

    protected internal override void OnEnable() => SetUp();

    protected internal override void OnDisable() => Log.Info("Pvp: Disable end ui");

    public bool IsWinningPanel => gameObject.name == WinningPanelName;

    /// <summary>Fills the panel from the match and pays the winner: a trophy and 19 gems, 9 after a free entry.</summary>
    public void SetUp()
    {
        Game_Controller.isEnd = true;
        Game_Controller.isRealEnd = true;
        var match = MultiplayerController.instance;
        if (match != null)
        {
            VersusPanel.Show(myAvar, myName, match, match.myInfo);
            VersusPanel.Show(oppAvar, oppName, match, match.opponentInfo);
        }
        if (MainMenuUI.instance is { } display)
        {
            myScore?.SetNumber(display.score);
            oppScore?.SetNumber(display.opponentScore);
            // The match stops counting: after it, a ball that reaches the cannon (the title's own) would end a game.
            display.statePlay = 0;
        }
        var reward = Reward;
        var free = MultiplayerController.playFree;
        if (free)
        {
            MultiplayerController.playFree = false;
            reward = FreeReward;
        }
        freeEntryNote?.SetActive(free);
        trophyGain?.SetActive(IsWinningPanel);
        if (IsWinningPanel)
        {
            PlayerprefController.AddIntValue(StoreKeys.Trophy, 1);
            PlayerprefController.AddIntValue(StoreKeys.Gear, reward);
            SocialHelper.Instance?.submitScore(LEADER_BOARD_TYPE.TYPE_LB_PVP, StoreKeys.Trophy.Get());
        }
        if (gemAmount != null) gemAmount.text = "+" + (IsWinningPanel ? reward : 0);
        CoinUI.instance?.SetGearText();
        gemText?.SetActive(true);
    }

    public void SetMyStatus(int statusType) => ShowOnly(myStatus, statusType);

    public void SetOpponentStatus(int statusType) => ShowOnly(opponentStatus, statusType);

    static void ShowOnly(GameObject? icons, int index)
    {
        if (icons == null) return;
        var t = icons.transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(i == index);
    }

    /// <summary>Hides the gem line a tenth of a second later: a match lost by a broken connection wins nothing to show.</summary>
    public void SetGemText() => StartCoroutine(_SetGemText());

    IEnumerator _SetGemText()
    {
        yield return GemLineWait;
        gemText?.SetActive(false);
    }

    public void SetContinueUsable(bool usable)
    {
        if (continueButton != null) continueButton.interactable = usable;
    }

    public void SetNewOpponentUsable(bool usable)
    {
        if (newOpponentButton != null) newOpponentButton.interactable = usable;
    }
}
