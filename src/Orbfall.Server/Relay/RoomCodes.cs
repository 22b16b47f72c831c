using System.Security.Cryptography;

namespace Orbfall.Server.Relay;

/// <summary>
/// The codes of private rooms: a creator waits under a short code until a friend types it. A code is
/// six characters from an alphabet without look-alikes (no 0/O/Q, 1/I/L, 2/Z, 5/S, 8/B), lasts a
/// few minutes and opens its room once. Not thread-safe: the relay calls it under its matchmaking lock.
/// </summary>
sealed class RoomCodes(TimeSpan lifetime)
{
    public const string Alphabet = "ACDEFGHJKMNPRTUVWXY34679";
    public const int Length = 6;

    readonly Dictionary<string, (RelayPeer creator, long expiresMs)> _open = new();
    readonly Dictionary<RelayPeer, string> _byCreator = new();
    readonly long _lifetimeMs = (long)lifetime.TotalMilliseconds;

    public int Count => _open.Count;

    /// <summary>A fresh code under which <paramref name="creator"/> now waits.</summary>
    public string Open(RelayPeer creator, long nowMs)
    {
        Close(creator);
        string code;
        do code = RandomNumberGenerator.GetString(Alphabet, Length);
        while (_open.ContainsKey(code));
        _open[code] = (creator, nowMs + _lifetimeMs);
        _byCreator[creator] = code;
        return code;
    }

    /// <summary>The creator waiting under <paramref name="code"/>, which is used up; null for an unknown, expired or used code.</summary>
    public RelayPeer? Claim(string code, long nowMs)
    {
        if (!_open.TryGetValue(Normalise(code), out var entry)) return null;
        Close(entry.creator);
        return entry.expiresMs > nowMs && !entry.creator.Gone ? entry.creator : null;
    }

    /// <summary>The creator's code, if any, is withdrawn (it left or was disconnected).</summary>
    public void Close(RelayPeer creator)
    {
        if (_byCreator.Remove(creator, out var code)) _open.Remove(code);
    }

    public bool IsWaiting(RelayPeer creator) => _byCreator.ContainsKey(creator);

    /// <summary>Withdraws every code past its time and returns the creators that waited under them.</summary>
    public List<RelayPeer> Expire(long nowMs)
    {
        var expired = _open.Values.Where(e => e.expiresMs <= nowMs).Select(e => e.creator).ToList();
        foreach (var creator in expired) Close(creator);
        return expired;
    }

    /// <summary>Codes are typed by people: case and surrounding spaces do not matter.</summary>
    public static string Normalise(string code) => code.Trim().ToUpperInvariant();
}
