using System.Globalization;
using StackExchange.Redis;

namespace Orbfall.Server.Cluster;

/// <summary>A live node: where its relay answers and how busy it is (peers connected).</summary>
public sealed record NodeInfo(string Id, string Host, IReadOnlyList<int> Ports, int Load)
{
    /// <summary>The registry's text form: host|port,port|load.</summary>
    public string Describe() => $"{Host}|{string.Join(",", Ports)}|{Load.ToString(CultureInfo.InvariantCulture)}";

    public static NodeInfo? Parse(string id, string? text)
    {
        var parts = text?.Split('|');
        if (parts is not { Length: 3 } || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out var load)) return null;
        var ports = parts[1].Split(',').Select(p => int.TryParse(p, CultureInfo.InvariantCulture, out var n) ? n : 0).Where(n => n > 0).ToList();
        return ports.Count == 0 ? null : new NodeInfo(id, parts[0], ports, load);
    }
}

/// <summary>The nodes that are alive: each renews a key of its own with a short expiry; a node whose key has expired is gone.</summary>
public sealed class NodeRegistry(ClusterLink link, Func<NodeInfo> self)
{
    public NodeInfo Self => self();

    public IReadOnlyList<NodeInfo> Live() => link.Run(db =>
    {
        var ids = db.SetMembers(ClusterLink.Prefix + "nodes").Select(v => v.ToString()).ToArray();
        var values = db.StringGet(ids.Select(id => (RedisKey)ClusterLink.NodeKey(id)).ToArray());
        var live = new List<NodeInfo>();
        for (var i = 0; i < ids.Length; i++)
        {
            if (NodeInfo.Parse(ids[i], values[i]) is { } node) live.Add(node);
            else if (values[i].IsNull) db.SetRemove(ClusterLink.Prefix + "nodes", ids[i], CommandFlags.FireAndForget);
        }
        return (IReadOnlyList<NodeInfo>)live;
    }, () => [self()]);

    public NodeInfo? Find(string id) => id == link.NodeId
        ? self()
        : link.Run(db => NodeInfo.Parse(id, db.StringGet(ClusterLink.NodeKey(id))), () => null);

    /// <summary>The least busy live node (this one when alone or on a tie).</summary>
    public NodeInfo LeastLoaded()
    {
        var own = self();
        return Live().Where(n => n.Id != own.Id).Aggregate(own, (best, n) => n.Load < best.Load ? n : best);
    }
}
