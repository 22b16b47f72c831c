namespace Orbfall.Platform;

/// <summary>Leaderboards kept in memory for tests: each player's best score per board, ranked like the service ranks them.</summary>
public sealed class InMemoryLeaderboards(Action<Action> post) : ILeaderboards
{
    readonly Dictionary<string, Dictionary<string, (string name, long score)>> _boards = new();
    string _displayName = "";

    /// <summary>The player id the scores of this client are kept under.</summary>
    public string OwnId { get; set; } = "player-1";

    public string? PlayerId => IsSignedIn ? OwnId : null;

    public string? DisplayName => IsSignedIn ? _displayName : null;

    /// <summary>When set, sign-in reports failure.</summary>
    public bool SignInFails { get; set; }

    /// <summary>When set, every request fails, as without a connection.</summary>
    public bool Offline { get; set; }

    public bool IsSignedIn { get; private set; }

    /// <summary>
    /// When set, the service is not up yet: background sign-ins wait until one the player asks for brings it up,
    /// as the backend a window starts itself does.
    /// </summary>
    public bool DownUntilAsked { get; set; }

    readonly List<(string name, Action<bool> done)> _waitingForUp = new();

    public void SignIn(string displayName, Action<bool> done, bool background = false)
    {
        if (DownUntilAsked && background)
        {
            _waitingForUp.Add((displayName, done));
            return;
        }
        DownUntilAsked = false;
        var waiting = _waitingForUp.ToArray();
        _waitingForUp.Clear();
        foreach (var (name, answer) in waiting) Answer(name, answer);
        Answer(displayName, done);
    }

    void Answer(string displayName, Action<bool> done)
    {
        var ok = !SignInFails && !Offline;
        if (ok)
        {
            IsSignedIn = true;
            _displayName = displayName;
            // As the service does: the player's rows go by the name of the newest sign-in.
            foreach (var board in _boards.Values)
                if (board.TryGetValue(OwnId, out var e)) board[OwnId] = (displayName, e.score);
        }
        post(() => done(ok));
    }

    /// <summary>Puts another player's best score on a board.</summary>
    public void Seed(string leaderboardId, string playerId, string displayName, long score) =>
        Board(leaderboardId)[playerId] = (displayName, score);

    /// <summary>A player's best score on a board, or null.</summary>
    public long? BestOf(string leaderboardId, string playerId) =>
        Board(leaderboardId).TryGetValue(playerId, out var e) ? e.score : null;

    public void SubmitScore(string leaderboardId, long score, Action<bool>? done = null)
    {
        var ok = IsSignedIn && !Offline;
        if (ok)
        {
            var board = Board(leaderboardId);
            if (!board.TryGetValue(OwnId, out var e) || e.score < score) board[OwnId] = (_displayName, score);
        }
        if (done != null) post(() => done(ok));
    }

    public void LoadTop(string leaderboardId, int count, Action<IReadOnlyList<LeaderboardRow>?> done)
    {
        var rows = Offline ? null : Ranked(leaderboardId).Take(Math.Max(count, 0)).ToList();
        post(() => done(rows));
    }

    public void LoadAroundPlayer(string leaderboardId, int count, Action<IReadOnlyList<LeaderboardRow>?> done)
    {
        List<LeaderboardRow>? rows = null;
        if (!Offline && IsSignedIn)
        {
            var ranked = Ranked(leaderboardId);
            var own = ranked.FindIndex(r => r.PlayerId == OwnId);
            rows = own < 0 ? [] : ranked.Skip(Math.Max(own - count, 0)).Take(2 * Math.Max(count, 0) + 1).ToList();
        }
        post(() => done(rows));
    }

    /// <summary>Best score first; equal scores in player-id order, so the order never flickers.</summary>
    List<LeaderboardRow> Ranked(string leaderboardId) =>
        Board(leaderboardId)
            .OrderByDescending(p => p.Value.score).ThenBy(p => p.Key, StringComparer.Ordinal)
            .Select((p, i) => new LeaderboardRow(i + 1, p.Key, p.Value.name, p.Value.score))
            .ToList();

    Dictionary<string, (string name, long score)> Board(string id)
    {
        if (!_boards.TryGetValue(id, out var board)) _boards[id] = board = new();
        return board;
    }
}
