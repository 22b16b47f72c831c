using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Services;

/// <summary>
/// The social bar of the title screen (share, rate, the leaderboards, another game) and the shared
/// markers other screens reach through it.
/// </summary>
public sealed class Social_UI : Behaviour
{
    public static Social_UI? instance;

    /// <summary>The double-gold animation, shown when a reward doubles the gold.</summary>
    public GameObject? AniX2Gold;

    /// <summary>Marker of the free-upgrade offer.</summary>
    public GameObject? FreeUpgrade;

    /// <summary>The upgrade guide.</summary>
    public GuideControl? guideline;

    /// <summary>The popup that waits for a rewarded video to load.</summary>
    public ProgressAdssControl? ProgressLoadAds;

    /// <summary>The rating popup.</summary>
    public GameObject? poupRate;

    /// <summary>The ranking panel, which shows the leaderboards.</summary>
    public Versus.RankingPanel? rankingPanel;

    /// <summary>The picture of the promoted game on the other-game button.</summary>
    public Image? otherGameImage;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    // Built before its buttons, so the first showing's picture comes before the first frame; later showings pick again.
    protected internal override void Start() => ShowOtherGame();

    protected internal override void OnEnable() => ShowOtherGame();

    /// <summary>The other-game button: there while the remote configuration names a game to open, with its picture once one is held.</summary>
    public void ShowOtherGame()
    {
        if (otherGameImage == null || FIRhelper.Instance is not { } remote) return;
        otherGameImage.transform.parent?.gameObject.SetActive(remote.listOtherGame.Count > 0);
        remote.showOtherGame(otherGameImage);
    }

    public void ShareButton() => FBHelper.ShareTheGame();

    public void RateButton() => poupRate?.SetActive(true);

    public void LeaderBoardButton() => SocialHelper.Instance?.showLeaderBoard();

    /// <summary>Opens the store link of the game the button shows.</summary>
    public void onclickOtherGame()
    {
        var remote = FIRhelper.Instance;
        if (remote == null) return;
        remote.logEventSelectContent("click");
        var games = remote.listOtherGame;
        if (remote.idxOther >= 0 && remote.idxOther < games.Count) Ports.Device.OpenUrl(games[remote.idxOther].link);
    }
}
