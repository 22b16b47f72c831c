using System.Buffers.Binary;

namespace Orbfall.Versus;

/// <summary>
/// The bytes two copies of the game send each other during a match: a version byte, a kind letter and
/// a payload of little-endian fields. There is no length, checksum or sequence number; a reader takes
/// what is present and nothing more.
/// </summary>
public static class VersusMessages
{
    public const byte ProtocolVersion = 1;

    public const byte Info = (byte)'M';
    public const byte Ingame = (byte)'I';
    public const byte Stun = (byte)'S';
    public const byte Power = (byte)'P';
    public const byte Boss = (byte)'B';
    public const byte Freeze = (byte)'F';
    public const byte Status = (byte)'E';
    public const byte Time = (byte)'T';
    public const byte Ping = (byte)'R';

    /// <summary>Where the payload starts: after the version byte and the kind letter.</summary>
    public const int PayloadOffset = 2;

    /// <summary>The longest message of any kind.</summary>
    public const int MaxLength = 14;

    /// <summary>Offsets of the fields of the in-game message.</summary>
    public const int IngameXOffset = 2, IngameTouchOffset = 6, IngameScoreOffset = 7;

    /// <summary>The profile message's length and the offsets of its fields.</summary>
    public const int InfoLength = 14;

    public const int InfoCanonOffset = 2, InfoTrophyOffset = 6, InfoAvatarOffset = 10;

    /// <summary>The profile at the start of a match: cannon, trophies, avatar (14 bytes).</summary>
    public static byte[] InfoMessage(int canonIndex, int trophy, int avatarIndex)
    {
        var m = Start(Info, InfoLength);
        WriteInt(m, InfoCanonOffset, canonIndex);
        WriteInt(m, InfoTrophyOffset, trophy);
        WriteInt(m, InfoAvatarOffset, avatarIndex);
        return m;
    }

    /// <summary>The cannon's x, the finger and, while the play display shows, the score (11 bytes, or 7 without the score).</summary>
    public static byte[] IngameMessage(float x, bool touching, int? score) => WriteIngame(new byte[score.HasValue ? 11 : 7], x, touching, score);

    /// <summary>Writes the in-game message into <paramref name="m"/>, 11 bytes long with the score or 7 without.</summary>
    public static byte[] WriteIngame(byte[] m, float x, bool touching, int? score)
    {
        m[0] = ProtocolVersion;
        m[1] = Ingame;
        BinaryPrimitives.WriteSingleLittleEndian(m.AsSpan(IngameXOffset), x);
        m[IngameTouchOffset] = Flag(touching);
        if (score is int s) WriteInt(m, IngameScoreOffset, s);
        return m;
    }

    public static byte[] StunMessage(bool stunned)
    {
        var m = Start(Stun, 3);
        m[PayloadOffset] = Flag(stunned);
        return m;
    }

    public static byte[] PowerMessage(int shootIndex) => WithInt(Power, shootIndex);

    public static byte[] BossMessage() => Start(Boss, 2);

    public static byte[] FreezeMessage() => Start(Freeze, 2);

    /// <summary>The sender's end-panel status: 0 cancelled, 1 wants to continue.</summary>
    public static byte[] StatusMessage(int status) => WithInt(Status, status);

    public static byte[] TimeMessage() => Start(Time, 2);

    public static byte[] PingMessage(int counter) => WithInt(Ping, counter);

    /// <summary>The kind letter, or 0 when the message is too short to have one.</summary>
    public static byte KindOf(ReadOnlySpan<byte> message) => message.Length >= PayloadOffset ? message[1] : (byte)0;

    public static bool TryReadInt(ReadOnlySpan<byte> message, int offset, out int value)
    {
        value = 0;
        if (message.Length < offset + 4) return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(message[offset..]);
        return true;
    }

    public static bool TryReadFloat(ReadOnlySpan<byte> message, int offset, out float value)
    {
        value = 0f;
        if (message.Length < offset + 4) return false;
        value = BinaryPrimitives.ReadSingleLittleEndian(message[offset..]);
        return true;
    }

    /// <summary>A flag is true for any byte but 0.</summary>
    public static bool TryReadFlag(ReadOnlySpan<byte> message, int offset, out bool value)
    {
        value = false;
        if (message.Length < offset + 1) return false;
        value = message[offset] != 0;
        return true;
    }

    static byte[] Start(byte kind, int length)
    {
        var m = new byte[length];
        m[0] = ProtocolVersion;
        m[1] = kind;
        return m;
    }

    static byte[] WithInt(byte kind, int value)
    {
        var m = Start(kind, 6);
        WriteInt(m, PayloadOffset, value);
        return m;
    }

    static void WriteInt(byte[] m, int offset, int value) => BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(offset), value);

    static byte Flag(bool value) => value ? (byte)1 : (byte)0;
}
