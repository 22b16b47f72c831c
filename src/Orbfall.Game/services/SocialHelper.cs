using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;

namespace Orbfall.Services;

/// <summary>The leaderboard a score goes to.</summary>
public enum LEADER_BOARD_TYPE
{
    TYPE_LB_ENDLESS = 0,
    TYPE_LB_LEVEL = 1,
    TYPE_LB_PVP = 2,
}

/// <summary>
/// The leaderboards of the game service (the backend's), reached as the signed-in player: the sign-in
/// is the backend account under the versus display name. A request made before sign-in waits for it;
/// a failed sign-in drops it. Also keeps this device's ranking records.
/// </summary>
public sealed class SocialHelper : ServiceSingleton<SocialHelper>
{
    public const int NeverTried = 0, SignedIn = 1, SigningIn = 2, Failed = -1;
    public const int NoAction = -1, SubmitAction = 1, ShowAction = 2;

    // The board of each type, from the social account.
    public string endlessBoardId = "", levelBoardId = "", pvpBoardId = "";

    /// <summary>The trophies without the wins over bots, which the game service keeps beside the trophy board.</summary>
    public string pvpWithoutBotsBoardId = "";

    public int stateAuthent = NeverTried;
    public int flagAuthent = NoAction;
    public string leaderboadIdSubmit = "";
    public long pointtoSubmit;

    readonly List<Action<bool>> _afterSignIn = new();
    bool _signingInBackground;

    /// <summary>This device's ranking records.</summary>
    public GetRankingData? rankingData;

    protected override void OnRegistered()
    {
        var account = Ports.Social;
        (endlessBoardId, levelBoardId, pvpBoardId, pvpWithoutBotsBoardId) = (account.endlessBoard, account.levelBoard, account.trophyBoard, account.trophyBoardWithoutBots);
        rankingData = gameObject.GetComponent<GetRankingData>() ?? gameObject.AddComponent<GetRankingData>();
    }

    public string LeaderboardId(LEADER_BOARD_TYPE type) => type switch
    {
        LEADER_BOARD_TYPE.TYPE_LB_ENDLESS => endlessBoardId,
        LEADER_BOARD_TYPE.TYPE_LB_LEVEL => levelBoardId,
        _ => pvpBoardId,
    };

    /// <summary>The name the player goes by on the boards: the one chosen for versus matches.</summary>
    public static string PlayerName =>
        (MultiplayerController.instance?.DisplayName ?? StoreKeys.OnlineName.Get().Trim()) is { Length: > 0 } name ? name : "PLAYER";

    public void submitScore(LEADER_BOARD_TYPE type, long score)
    {
        var board = LeaderboardId(type);
        if (SignedInAsPlayer)
        {
            stateAuthent = SignedIn;
            Submit(board, score);
            return;
        }
        leaderboadIdSubmit = board;
        pointtoSubmit = score;
        flagAuthent = SubmitAction;
        SignIn(null, background: true);
    }

    void Submit(string board, long score, Action? then = null)
    {
        Log.Info("mysdk: submitScore board=" + board + ", score=" + score);
        Ports.Leaderboards.SubmitScore(board, score, ok =>
        {
            if (!ok) Log.Info("mysdk: submitScore refused board=" + board);
            then?.Invoke();
        });
    }

    /// <summary>Shows the leaderboards: the ranking panel on its world tab.</summary>
    public void showLeaderBoard()
    {
        Log.Info("mysdk: showLeaderBoard");
        Social_UI.instance?.rankingPanel?.ShowWorld();
    }

    /// <summary>
    /// Signed in under the name the player goes by. A session opened in the background (the messaging
    /// or the analytics upload, before any name was chosen) or before the name was changed is signed in
    /// again, so the boards show the name the versus panels show.
    /// </summary>
    static bool SignedInAsPlayer => Ports.Leaderboards is { IsSignedIn: true } boards && boards.DisplayName == PlayerName;

    /// <summary>
    /// Signs in unless signed in already as the player; <paramref name="then"/> hears whether it worked. A
    /// <paramref name="background"/> sign-in (a score to report) may wait until the service is up for another reason.
    /// </summary>
    public void SignIn(Action<bool>? then, bool background = false)
    {
        if (SignedInAsPlayer)
        {
            stateAuthent = SignedIn;
            then?.Invoke(true);
            return;
        }
        if (then != null) _afterSignIn.Add(then);
        // One the player asks for goes out even while a background one waits: it is what brings the service up.
        if (stateAuthent == SigningIn && (background || !_signingInBackground)) return;
        stateAuthent = SigningIn;
        _signingInBackground = background;
        Ports.Leaderboards.SignIn(PlayerName, SignedInOrNot, background);
    }

    void SignedInOrNot(bool ok)
    {
        stateAuthent = ok ? SignedIn : Failed;
        Log.Info("mysdk: sign-in " + (ok ? "success" : "failed"));
        var scores = new List<(string board, long score)>();
        if (ok && flagAuthent == SubmitAction) scores.Add((leaderboadIdSubmit, pointtoSubmit));
        flagAuthent = NoAction;
        if (ok) AddBests(scores);
        var waiting = _afterSignIn.ToArray();
        _afterSignIn.Clear();
        // Those waiting (the ranking panel) read the boards once the scores are in.
        SubmitAll(scores, () =>
        {
            foreach (var w in waiting) w(ok);
        });
    }

    /// <summary>
    /// The player's bests go to their boards at each sign-in, besides the score that waited for it: a
    /// report made while offline was dropped, and a board keeps each player's best, so sending one again
    /// changes nothing.
    /// </summary>
    void AddBests(List<(string board, long score)> scores)
    {
        foreach (var (type, best) in new[] { (LEADER_BOARD_TYPE.TYPE_LB_LEVEL, LevelsCleared), (LEADER_BOARD_TYPE.TYPE_LB_ENDLESS, StoreKeys.HighScore.Get()), (LEADER_BOARD_TYPE.TYPE_LB_PVP, StoreKeys.Trophy.Get()) })
        {
            var board = LeaderboardId(type);
            if (best > 0 && !scores.Exists(s => s.board == board)) scores.Add((board, best));
        }
    }

    void SubmitAll(List<(string board, long score)> scores, Action then)
    {
        var left = scores.Count;
        if (left == 0) then();
        foreach (var (board, score) in scores)
            Submit(board, score, () =>
            {
                if (--left == 0) then();
            });
    }

    /// <summary>The levels won so far: the level to play is the one after them.</summary>
    public static int LevelsCleared => Math.Max(StoreKeys.CurrentLevel.Get() - 1, 0);

    /// <summary>A level or endless game has ended: it joins the records, and the best level or score goes to its board.</summary>
    public void GameEnded(bool levelMode, int level, int score)
    {
        rankingData?.Add(level, PlayerName, score);
        if (levelMode) submitScore(LEADER_BOARD_TYPE.TYPE_LB_LEVEL, LevelsCleared);
        else submitScore(LEADER_BOARD_TYPE.TYPE_LB_ENDLESS, StoreKeys.HighScore.Get());
    }
}
