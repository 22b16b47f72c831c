using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Orbfall.Online.Wire;
using Orbfall.Server.Storage;

namespace Orbfall.Server.Relay;

/// <summary>Who a ticket lets in.</summary>
public sealed record TicketHolder(string PlayerId, string DisplayName);

/// <summary>
/// Relay tickets: the player's id and name, an expiry and a random nonce, signed with HMAC-SHA256
/// under the server's key. A ticket is good once: its nonce is remembered until it expires.
/// Text form: base64url(body) "." base64url(signature).
/// </summary>
public sealed class Tickets(byte[] key, TimeSpan lifetime, Func<DateTimeOffset> now, ITicketRegister? register = null)
{
    const byte BodyVersion = 1;
    readonly ITicketRegister _register = register ?? new LocalTicketRegister();

    public string Issue(Player player, out long expiresAtMs)
    {
        expiresAtMs = now().Add(lifetime).ToUnixTimeMilliseconds();
        var id = Encoding.UTF8.GetBytes(player.PlayerId);
        var name = Encoding.UTF8.GetBytes(player.DisplayName);
        var body = new byte[1 + 16 + 8 + 1 + id.Length + 1 + name.Length];
        body[0] = BodyVersion;
        RandomNumberGenerator.Fill(body.AsSpan(1, 16));
        BinaryPrimitives.WriteInt64LittleEndian(body.AsSpan(17), expiresAtMs);
        body[25] = (byte)id.Length;
        id.CopyTo(body, 26);
        body[26 + id.Length] = (byte)name.Length;
        name.CopyTo(body, 27 + id.Length);
        return Database.Base64Url(body) + "." + Database.Base64Url(HMACSHA256.HashData(key, body));
    }

    /// <summary>The holder of a good ticket, which is then spent; otherwise why it is refused.</summary>
    public TicketHolder? Redeem(string? ticket, out RelayWire.Refusal refusal)
    {
        refusal = RelayWire.Refusal.Missing;
        if (string.IsNullOrEmpty(ticket)) return null;
        refusal = RelayWire.Refusal.Malformed;
        var dot = ticket.IndexOf('.');
        if (dot <= 0 || ticket.Length > 512) return null;
        var body = FromBase64Url(ticket[..dot]);
        var signature = FromBase64Url(ticket[(dot + 1)..]);
        if (body == null || signature == null || body.Length < 27 || body[0] != BodyVersion) return null;
        // Only the one text we wrote: base64 that decodes to the same bytes from other spellings is refused.
        if (Database.Base64Url(body) + "." + Database.Base64Url(signature) != ticket) return null;
        refusal = RelayWire.Refusal.BadSignature;
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(key, body), signature)) return null;
        // Signed by us, so the layout below is ours; the checks only guard against a key shared with another version.
        var idLength = body[25];
        if (26 + idLength >= body.Length || 27 + idLength + body[26 + idLength] != body.Length)
        {
            refusal = RelayWire.Refusal.Malformed;
            return null;
        }
        var nowMs = now().ToUnixTimeMilliseconds();
        var expires = BinaryPrimitives.ReadInt64LittleEndian(body.AsSpan(17));
        refusal = RelayWire.Refusal.Expired;
        if (expires <= nowMs) return null;
        refusal = RelayWire.Refusal.Reused;
        if (!_register.TryUse(new Guid(body.AsSpan(1, 16)), expires, nowMs)) return null;
        return new TicketHolder(
            Encoding.UTF8.GetString(body, 26, idLength),
            Encoding.UTF8.GetString(body, 27 + idLength, body[26 + idLength]));
    }

    static byte[]? FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        var buffer = new byte[s.Length];
        return Convert.TryFromBase64String(s, buffer, out var n) ? buffer[..n] : null;
    }
}

/// <summary>The nonces of spent tickets, each remembered until its ticket would have expired anyway.</summary>
public interface ITicketRegister
{
    /// <summary>True the first time a nonce is used; false ever after (until it expires).</summary>
    bool TryUse(Guid nonce, long expiresAtMs, long nowMs);
}

/// <summary>The register of one node.</summary>
public sealed class LocalTicketRegister : ITicketRegister
{
    readonly ConcurrentDictionary<Guid, long> _used = new();
    long _nextSweepMs;

    public bool TryUse(Guid nonce, long expiresAtMs, long nowMs)
    {
        Sweep(nowMs);
        return _used.TryAdd(nonce, expiresAtMs);
    }

    /// <summary>Forgets spent nonces whose tickets have expired anyway (at most once a second).</summary>
    void Sweep(long nowMs)
    {
        if (nowMs < Interlocked.Read(ref _nextSweepMs)) return;
        Interlocked.Exchange(ref _nextSweepMs, nowMs + 1000);
        foreach (var (nonce, expires) in _used)
            if (expires <= nowMs) _used.TryRemove(nonce, out _);
    }
}
