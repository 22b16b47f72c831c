using Orbfall.Server.Relay;
using Orbfall.Server.Storage;
using StackExchange.Redis;

namespace Orbfall.Server.Cluster;

/// <summary>Spent ticket nonces in Redis, so a ticket is good once on whichever node it is shown.</summary>
public sealed class SharedTicketRegister(ClusterLink link, LocalTicketRegister local) : ITicketRegister
{
    public bool TryUse(Guid nonce, long expiresAtMs, long nowMs)
    {
        var keep = TimeSpan.FromMilliseconds(Math.Max(1, expiresAtMs - nowMs));
        // Also noted here, so a ticket spent while Redis is up stays spent if it goes.
        return local.TryUse(nonce, expiresAtMs, nowMs)
            & link.Run(db => db.StringSet(ClusterLink.Prefix + "ticket:" + nonce.ToString("N"), 1, keep, When.NotExists), () => true);
    }
}

/// <summary>The leaderboards the endpoints read and write.</summary>
public interface ILeaderboardStore
{
    (int rank, long best) SubmitScore(string board, Player player, long score);
    List<ScoreRow> Top(string board, int count);
    List<ScoreRow> Around(string board, string playerId, int count);
}

/// <summary>The leaderboards of one node, in its database.</summary>
public sealed class LocalLeaderboards(Database db) : ILeaderboardStore
{
    public (int rank, long best) SubmitScore(string board, Player player, long score) => db.SubmitScore(board, player, score);
    public List<ScoreRow> Top(string board, int count) => db.Top(board, count);
    public List<ScoreRow> Around(string board, string playerId, int count) => db.Around(board, playerId, count);
}

/// <summary>
/// One leaderboard for all nodes: a Redis sorted set per board with each player's best, and the
/// players' names beside it. Scores are stored negated so that ascending order is best first and equal
/// scores fall in player-id order, as on one node. Every score is also written to the node's own
/// database, which answers while Redis is out of reach.
/// </summary>
public sealed class SharedLeaderboards(ClusterLink link, LocalLeaderboards local) : ILeaderboardStore
{
    const string Names = ClusterLink.Prefix + "names";

    static RedisKey Board(string board) => ClusterLink.Prefix + "board:" + board;

    public (int rank, long best) SubmitScore(string board, Player player, long score)
    {
        var own = local.SubmitScore(board, player, score);
        return link.Run(db =>
        {
            var batch = db.CreateBatch();
            var named = batch.HashSetAsync(Names, player.PlayerId, player.DisplayName);
            var added = batch.SortedSetAddAsync(Board(board), player.PlayerId, -score, SortedSetWhen.LessThan);
            var rank = batch.SortedSetRankAsync(Board(board), player.PlayerId);
            var best = batch.SortedSetScoreAsync(Board(board), player.PlayerId);
            batch.Execute();
            Task.WaitAll(named, added, rank, best);
            return ((int)rank.Result!.Value + 1, (long)-best.Result!.Value);
        }, () => own);
    }

    public List<ScoreRow> Top(string board, int count) => link.Run(db => Rows(db, board, 0, count), () => local.Top(board, count));

    public List<ScoreRow> Around(string board, string playerId, int count) => link.Run(db =>
    {
        if (db.SortedSetRank(Board(board), playerId) is not { } rank) return new List<ScoreRow>();
        var first = Math.Max(rank - count, 0);
        return Rows(db, board, first, (int)(rank - first) + 1 + count);
    }, () => local.Around(board, playerId, count));

    static List<ScoreRow> Rows(IDatabase db, string board, long offset, int count)
    {
        var entries = db.SortedSetRangeByRankWithScores(Board(board), offset, offset + count - 1);
        if (entries.Length == 0) return new();
        var names = db.HashGet(Names, entries.Select(e => e.Element).ToArray());
        return entries.Select((e, i) => new ScoreRow((int)offset + i + 1, e.Element!, names[i].IsNull ? "" : names[i].ToString(), (long)-e.Score)).ToList();
    }
}

/// <summary>Where the remote configuration comes from: its body and entity tag.</summary>
public interface IConfigSource
{
    (string body, string etag) Current();
}

/// <summary>
/// The configuration all nodes serve: the value under "orbfall:config" in Redis when an operator has
/// stored one there, else the node's own file (also while Redis is out of reach).
/// </summary>
public sealed class SharedConfig(ClusterLink link, ConfigFile file) : IConfigSource
{
    public const string Key = ClusterLink.Prefix + "config";

    readonly object _gate = new();
    (string body, string etag)? _last;

    public (string body, string etag) Current()
    {
        var stored = link.Run(db => (string?)db.StringGet(Key), () => null);
        if (stored == null || !ConfigFile.IsValid(stored)) return file.Current();
        lock (_gate)
        {
            if (_last is { } last && last.body == stored) return last;
            _last = (stored, ConfigFile.Tag(stored));
            return _last.Value;
        }
    }
}
