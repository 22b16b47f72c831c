using Orbfall.Server.Storage;
using StackExchange.Redis;

namespace Orbfall.Server.Cluster;

/// <summary>
/// Players and sessions for all nodes: a device is one player on every node, and a session token made
/// on one node is good on the others (sign-in may answer with another node's relay, and the game then
/// talks to that node). Redis holds the device's player id, each session under the hash of its token,
/// the newest sessions of each player and the players' names; every sign-in is also kept in the node's
/// own database, which answers while Redis is out of reach. A session made while the node stood alone
/// is marked so in its token and stays good on that node only.
/// </summary>
public sealed class SharedPlayers(ClusterLink link, Database local) : IPlayerStore
{
    const string Names = ClusterLink.Prefix + "names";
    const string AloneMark = "a.";

    // The new session, its player's name, and only the newest sessions of the player kept.
    static readonly LuaScript SessionScript = LuaScript.Prepare("""
        redis.call('SET', @session, @player)
        redis.call('HSET', @names, @player, @name)
        redis.call('LPUSH', @sessions, @hash)
        for _, old in ipairs(redis.call('LRANGE', @sessions, @keep, -1)) do
          redis.call('DEL', @sessionPrefix .. old)
        end
        redis.call('LTRIM', @sessions, 0, @keep - 1)
        return 0
        """);

    static readonly LuaScript PlayerScript = LuaScript.Prepare("""
        local player = redis.call('GET', @session)
        if not player then return false end
        return {player, redis.call('HGET', @names, player) or ''}
        """);

    static string SessionKey(string hash) => ClusterLink.Prefix + "session:" + hash;

    public (Player player, string token) SignIn(string deviceId, string displayName) => link.Run(db =>
    {
        var device = (RedisKey)(ClusterLink.Prefix + "device:" + Database.Hash(deviceId));
        var playerId = (string?)db.StringGet(device);
        if (playerId == null)
        {
            // The first sign-in with Redis: the player this node knew the device as, else a new one; a
            // node that got there first with another id wins.
            var offered = local.PlayerIdOfDevice(deviceId) ?? Database.NewPlayerId();
            playerId = db.StringSet(device, offered, when: When.NotExists) ? offered : (string?)db.StringGet(device) ?? offered;
        }
        var (player, token) = local.SignIn(deviceId, displayName, playerId);
        var hash = Database.Hash(token);
        db.ScriptEvaluate(SessionScript, new
        {
            session = (RedisKey)SessionKey(hash),
            sessions = (RedisKey)(ClusterLink.Prefix + "sessions:" + playerId),
            names = (RedisKey)Names,
            sessionPrefix = SessionKey(""),
            player = playerId,
            name = displayName,
            hash,
            keep = Database.SessionsKept,
        });
        return (player, token);
    }, () =>
    {
        var (player, token) = local.SignIn(deviceId, displayName);
        return (player, AloneMark + token);
    });

    /// <summary>
    /// The session's player on any node. Redis alone says which sessions are good (the newest of each
    /// player, wherever made); while it is out of reach the node's own copies answer.
    /// </summary>
    public Player? PlayerOfSession(string token) => token.StartsWith(AloneMark, StringComparison.Ordinal)
        ? local.PlayerOfSession(token[AloneMark.Length..])
        : link.Run(db =>
        {
            var found = db.ScriptEvaluate(PlayerScript, new { session = (RedisKey)SessionKey(Database.Hash(token)), names = (RedisKey)Names });
            return found.IsNull ? null : new Player((string)found[0]!, (string)found[1]!);
        }, () => local.PlayerOfSession(token));

    public long PlayerCount() => link.Run(db => Math.Max(db.HashLength(Names), local.PlayerCount()), local.PlayerCount);
}
