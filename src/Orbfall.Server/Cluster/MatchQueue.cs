using StackExchange.Redis;

namespace Orbfall.Server.Cluster;

/// <summary>A player waiting for a quick match: the node it is connected to and the token its node knows it by.</summary>
public sealed record QueueEntry(string NodeId, string Token, string PlayerId, string DisplayName)
{
    public string Text => $"{NodeId}|{Token}|{PlayerId}|{DisplayName}";

    public static QueueEntry? Parse(string? text) =>
        text?.Split('|', 4) is [var node, var token, var player, var name] ? new QueueEntry(node, token, player, name) : null;
}

/// <summary>The quick-match queue, first come first served: an entry either pairs with the one waiting longest or waits itself.</summary>
public interface IMatchQueue
{
    /// <summary>The waiting entry taken out to pair with <paramref name="entry"/>; null when <paramref name="entry"/> now waits.</summary>
    QueueEntry? PairOrWait(QueueEntry entry);

    void Remove(QueueEntry entry);

    /// <summary>Takes out every entry of a node (its players are queued again wherever the node now serves them).</summary>
    void Forget(string nodeId);

    /// <summary>Whether the entry still waits in the queue (false when an answer that took it out was lost).</summary>
    bool Holds(QueueEntry entry);
}

/// <summary>The queue of one node.</summary>
public sealed class LocalMatchQueue : IMatchQueue
{
    readonly LinkedList<QueueEntry> _waiting = new();

    public QueueEntry? PairOrWait(QueueEntry entry)
    {
        lock (_waiting)
        {
            if (_waiting.First is { } first)
            {
                _waiting.RemoveFirst();
                return first.Value;
            }
            _waiting.AddLast(entry);
            return null;
        }
    }

    public void Remove(QueueEntry entry)
    {
        lock (_waiting) _waiting.Remove(entry);
    }

    public bool Holds(QueueEntry entry)
    {
        lock (_waiting) return _waiting.Contains(entry);
    }

    public void Forget(string nodeId)
    {
        lock (_waiting)
            foreach (var entry in _waiting.Where(e => e.NodeId == nodeId).ToList()) _waiting.Remove(entry);
    }
}

/// <summary>
/// The queue all nodes share: a Redis list taken from and added to in one script, so two nodes never
/// take the same player. Entries of a node that is no longer alive are skipped and thrown away.
/// While Redis is out of reach the node's own queue serves.
/// </summary>
public sealed class SharedMatchQueue(ClusterLink link, LocalMatchQueue local) : IMatchQueue
{
    const string Key = ClusterLink.Prefix + "queue";

    static readonly LuaScript PairScript = LuaScript.Prepare("""
        while true do
          local other = redis.call('LPOP', @queue)
          if not other then
            redis.call('RPUSH', @queue, @entry)
            return false
          end
          local node = string.match(other, '^([^|]*)|')
          if node and redis.call('EXISTS', @nodePrefix .. node) == 1 then return other end
        end
        """);

    static readonly LuaScript SweepScript = LuaScript.Prepare("""
        for _, e in ipairs(redis.call('LRANGE', @queue, 0, -1)) do
          if string.sub(e, 1, string.len(@node) + 1) == @node .. '|' then redis.call('LREM', @queue, 0, e) end
        end
        return 0
        """);

    public QueueEntry? PairOrWait(QueueEntry entry) => link.Run(
        db => QueueEntry.Parse((string?)db.ScriptEvaluate(PairScript, new
        {
            queue = (RedisKey)Key,
            entry = entry.Text,
            nodePrefix = ClusterLink.NodeKey(""),
        })),
        () => local.PairOrWait(entry));

    public void Remove(QueueEntry entry) => link.Run(db => { db.ListRemove(Key, entry.Text); }, () => local.Remove(entry));

    public bool Holds(QueueEntry entry) => link.Run(db => db.ListPosition(Key, entry.Text) >= 0, () => local.Holds(entry));

    public void Forget(string nodeId)
    {
        local.Forget(nodeId);
        link.Run(db => { db.ScriptEvaluate(SweepScript, new { queue = (RedisKey)Key, node = nodeId }); }, () => { });
    }
}
