using Orbfall.Server.Storage;
using StackExchange.Redis;

namespace Orbfall.Server.Cluster;

/// <summary>
/// The matches begun on every node, counted in a Redis hash, so a trophy total posted on one node
/// counts the matches begun on another. Each node also counts its own in its database; a count is
/// never below the node's own, so matches begun while Redis was out of reach still count here.
/// </summary>
public sealed class SharedMatchesPlayed(ClusterLink link, MatchesPlayed local) : IMatchesPlayed
{
    const string Key = ClusterLink.Prefix + "played";

    static readonly LuaScript RecordScript = LuaScript.Prepare("""
        redis.call('HINCRBY', @played, @first, 1)
        redis.call('HINCRBY', @played, @second, 1)
        return 0
        """);

    public void Record(string firstPlayerId, string secondPlayerId)
    {
        local.Record(firstPlayerId, secondPlayerId);
        link.Run(db => { db.ScriptEvaluate(RecordScript, new { played = (RedisKey)Key, first = firstPlayerId, second = secondPlayerId }); }, () => { });
    }

    public long Of(string playerId) =>
        Math.Max(local.Of(playerId), link.Run(db => (long)db.HashGet(Key, playerId), () => 0L));
}
