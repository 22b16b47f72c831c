using System.Security.Cryptography;
using Orbfall.Platform;

namespace Orbfall.Server.Relay;

/// <summary>
/// The codes of private rooms whose creators wait on this node: a creator waits under a short code
/// until a friend types it. A code is six characters from an alphabet without look-alikes (no 0/O/Q,
/// 1/I/L, 2/Z, 5/S, 8/B), lasts a few minutes and opens its room once. A code may also be known to the
/// other nodes (shared), so a friend on another node can use it. Not thread-safe: the relay calls it
/// under its matchmaking lock.
/// </summary>
sealed class RoomCodes(TimeSpan lifetime)
{
    public const string Alphabet = "ACDEFGHJKMNPRTUVWXY34679";

    readonly Dictionary<string, (RelayPeer creator, long expiresMs, bool shared)> _open = new();
    readonly Dictionary<RelayPeer, string> _byCreator = new();
    readonly long _lifetimeMs = (long)lifetime.TotalMilliseconds;

    public int Count => _open.Count;

    public static string NewCode() => RandomNumberGenerator.GetString(Alphabet, IPrivateRooms.CodeLength);

    /// <summary>Lets <paramref name="creator"/> wait under <paramref name="code"/>; false when the code is in use here.</summary>
    public bool TryOpen(RelayPeer creator, string code, long nowMs, bool shared)
    {
        if (_open.ContainsKey(code)) return false;
        Close(creator);
        _open[code] = (creator, nowMs + _lifetimeMs, shared);
        _byCreator[creator] = code;
        return true;
    }

    /// <summary>The open code's creator, and whether the other nodes know the code; null for an unknown or lapsed one.</summary>
    public (RelayPeer creator, bool shared)? Find(string code, long nowMs) =>
        _open.TryGetValue(code, out var entry) && entry.expiresMs > nowMs && !entry.creator.Gone ? (entry.creator, entry.shared) : null;

    /// <summary>The creator waiting under <paramref name="code"/>, which is used up; null for an unknown, expired or used code.</summary>
    public RelayPeer? Claim(string code, long nowMs)
    {
        if (!_open.TryGetValue(code, out var entry)) return null;
        Close(entry.creator);
        return entry.expiresMs > nowMs && !entry.creator.Gone ? entry.creator : null;
    }

    /// <summary>The creator's code, if any, is withdrawn (it left or was disconnected); answers a code the other nodes know, to withdraw there too.</summary>
    public string? Close(RelayPeer creator)
    {
        if (!_byCreator.Remove(creator, out var code)) return null;
        _open.Remove(code, out var entry);
        return entry.shared ? code : null;
    }

    public bool IsWaiting(RelayPeer creator) => _byCreator.ContainsKey(creator);

    /// <summary>Withdraws every code past its time and returns the creators that waited under them (the other nodes' copies lapse by themselves).</summary>
    public List<RelayPeer> Expire(long nowMs)
    {
        var expired = _open.Values.Where(e => e.expiresMs <= nowMs).Select(e => e.creator).ToList();
        foreach (var creator in expired) Close(creator);
        return expired;
    }

    /// <summary>Codes are typed by people: case and surrounding spaces do not matter.</summary>
    public static string Normalise(string code) => code.Trim().ToUpperInvariant();
}
