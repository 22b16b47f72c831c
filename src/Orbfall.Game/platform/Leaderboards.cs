namespace Orbfall.Platform;

/// <summary>One row of a leaderboard, ranked from 1 (the best score).</summary>
public sealed record LeaderboardRow(int Rank, string PlayerId, string DisplayName, long Score);

/// <summary>
/// Leaderboards of the game service, reached as the signed-in player. A leaderboard id is 1 to 32 of
/// a-z, 0-9 and _. Results come back on the main thread; a failure (not signed in, no connection)
/// gives false or null.
/// </summary>
public interface ILeaderboards
{
    /// <summary>
    /// Signs the player in under a display name; shares the sign-in of the rooms. A <paramref name="background"/>
    /// sign-in is one the player did not ask for: it may wait until the service is up for another reason.
    /// </summary>
    void SignIn(string displayName, Action<bool> done, bool background = false);

    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id, as the rows name it; null before sign-in.</summary>
    string? PlayerId { get; }

    /// <summary>The name the signed-in player goes by on the boards; null before sign-in.</summary>
    string? DisplayName { get; }

    /// <summary>Reports the player's score; a board keeps each player's best.</summary>
    void SubmitScore(string leaderboardId, long score, Action<bool>? done = null);

    /// <summary>The best <paramref name="count"/> rows.</summary>
    void LoadTop(string leaderboardId, int count, Action<IReadOnlyList<LeaderboardRow>?> done);

    /// <summary>Up to <paramref name="count"/> rows on each side of the player's own (empty when the player has no score).</summary>
    void LoadAroundPlayer(string leaderboardId, int count, Action<IReadOnlyList<LeaderboardRow>?> done);
}
