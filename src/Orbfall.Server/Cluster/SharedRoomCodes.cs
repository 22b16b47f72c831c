using StackExchange.Redis;

namespace Orbfall.Server.Cluster;

/// <summary>Who waits under a room code: the node the creator is connected to, and the creator.</summary>
public sealed record CodeOwner(string NodeId, string PlayerId, string DisplayName)
{
    public string Text => $"{NodeId}|{PlayerId}|{DisplayName}";

    public static CodeOwner? Parse(string? text) =>
        text?.Split('|', 3) is [var node, var player, var name] ? new CodeOwner(node, player, name) : null;
}

public enum CodeReservation
{
    /// <summary>The code is the creator's on every node.</summary>
    Shared,

    /// <summary>Another node's creator holds the code: pick another.</summary>
    Taken,

    /// <summary>Redis is out of reach: the code is good on this node only.</summary>
    Alone,
}

/// <summary>
/// Room codes for all nodes: a code is a Redis key naming its creator's node, set only if free and
/// lapsing with the code, so a friend may type it on any node; taking it out is what uses it, so it
/// opens one room once wherever it is typed.
/// </summary>
public sealed class SharedRoomCodes(ClusterLink link, TimeSpan lifetime)
{
    static RedisKey Key(string code) => ClusterLink.Prefix + "code:" + code;

    public CodeReservation Reserve(string code, CodeOwner owner) =>
        link.Run(db => db.StringSet(Key(code), owner.Text, lifetime, When.NotExists) ? CodeReservation.Shared : CodeReservation.Taken,
            () => CodeReservation.Alone);

    /// <summary>Uses the code: its owner, or null when it is unknown, used or lapsed (or Redis is out of reach).</summary>
    public CodeOwner? Claim(string code) => link.Run(db => CodeOwner.Parse(db.StringGetDelete(Key(code))), () => null);

    public void Release(string code) => link.Run(db => { db.KeyDelete(Key(code)); }, () => { });
}
