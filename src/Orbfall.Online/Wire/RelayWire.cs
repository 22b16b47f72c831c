using System.Buffers.Binary;
using System.Text;
using Orbfall.Platform;

namespace Orbfall.Online.Wire;

/// <summary>
/// The relay's frames. Every frame starts with its kind; a message frame carries one participant
/// number (the receiver when a client sends, the sender when the relay delivers) and then the game's
/// own bytes. Participant numbers are 1 and 2 within a room; the game sees them as "p_1" and "p_2".
/// The delivery a frame asked for is LiteNetLib's own (reliable ordered or unreliable).
/// </summary>
public static class RelayWire
{
    /// <summary>Version of the frames below; a client of another version is refused at connection.</summary>
    public const byte ProtocolVersion = 1;

    /// <summary>The largest game message (the versus "M" message).</summary>
    public const int MaxPayload = 14;

    /// <summary>Kind and participant number in front of a message's bytes.</summary>
    public const int MessageHeader = 2;

    public const int MaxMessageFrame = MessageHeader + MaxPayload;

    public const int MaxDisplayName = 24;

    // ---- client to relay ----
    public const byte QuickMatch = 1;
    public const byte Send = 2;
    public const byte CreatePrivate = 3;
    public const byte JoinPrivate = 4;

    /// <summary>A player told to move comes to the node that holds its match and names the match.</summary>
    public const byte JoinMatch = 5;

    // ---- relay to client ----
    public const byte Progress = 10;
    public const byte RoomConnected = 11;
    public const byte Message = 12;
    public const byte ParticipantLeft = 13;
    public const byte PeerDisconnected = 14;
    public const byte RoomCode = 15;

    /// <summary>The match is held by another node: go there with this ticket and join the match named.</summary>
    public const byte Move = 16;

    /// <summary>
    /// Whole seconds the private room's code that follows stays open: the relay's own setting, so the creator's
    /// game can say it. A frame of its own, which a game that does not know it passes over.
    /// </summary>
    public const byte CodeLifetime = 17;

    public static string ParticipantId(byte number) => "p_" + number;

    /// <summary>The number of "p_1" or "p_2"; 0 for anything else.</summary>
    public static byte ParticipantNumber(string participantId) =>
        participantId switch { "p_1" => 1, "p_2" => 2, _ => 0 };

    public static byte[] QuickMatchFrame(byte minOpponents, byte maxOpponents, byte variant) =>
        [QuickMatch, minOpponents, maxOpponents, variant];

    /// <summary>A private room's code after its kind: the creator hears it, a friend sends it to join.</summary>
    public static byte[] CodeFrame(byte kind, string code)
    {
        var frame = new byte[1 + IPrivateRooms.CodeLength];
        frame[0] = kind;
        Encoding.ASCII.GetBytes(code.AsSpan(0, Math.Min(code.Length, IPrivateRooms.CodeLength)), frame.AsSpan(1));
        return frame;
    }

    public static bool TryReadCode(ReadOnlySpan<byte> frame, byte kind, out string code)
    {
        code = "";
        if (frame.Length != 1 + IPrivateRooms.CodeLength || frame[0] != kind) return false;
        foreach (var b in frame[1..])
            if (b is < 0x21 or > 0x7E) return false;
        code = Encoding.ASCII.GetString(frame[1..]);
        return true;
    }

    public static byte[] CodeLifetimeFrame(int seconds)
    {
        var frame = new byte[5];
        frame[0] = CodeLifetime;
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(1), (uint)Math.Max(0, seconds));
        return frame;
    }

    public static bool TryReadCodeLifetime(ReadOnlySpan<byte> frame, out TimeSpan lifetime)
    {
        lifetime = TimeSpan.Zero;
        if (frame.Length != 5 || frame[0] != CodeLifetime) return false;
        lifetime = TimeSpan.FromSeconds(BinaryPrimitives.ReadUInt32LittleEndian(frame[1..]));
        return true;
    }

    public static byte[] MessageFrame(byte kind, byte participant, ReadOnlySpan<byte> payload)
    {
        var frame = new byte[MessageHeader + payload.Length];
        frame[0] = kind;
        frame[1] = participant;
        payload.CopyTo(frame.AsSpan(MessageHeader));
        return frame;
    }

    public static byte[] ProgressFrame(float percent)
    {
        var frame = new byte[5];
        frame[0] = Progress;
        BinaryPrimitives.WriteSingleLittleEndian(frame.AsSpan(1), percent);
        return frame;
    }

    public static bool TryReadProgress(ReadOnlySpan<byte> frame, out float percent)
    {
        percent = 0;
        if (frame.Length != 5 || frame[0] != Progress) return false;
        percent = BinaryPrimitives.ReadSingleLittleEndian(frame[1..]);
        return true;
    }

    /// <summary>Room ready: success, the receiver's own number, then each participant's number and UTF-8 name (length first).</summary>
    public static byte[] RoomConnectedFrame(bool success, byte self, IReadOnlyList<(byte number, string name)> participants)
    {
        var bytes = new List<byte> { RoomConnected, (byte)(success ? 1 : 0), self, (byte)participants.Count };
        foreach (var (number, name) in participants)
        {
            var utf8 = Encoding.UTF8.GetBytes(name);
            bytes.Add(number);
            bytes.Add((byte)Math.Min(utf8.Length, 255));
            bytes.AddRange(utf8.Take(255));
        }
        return bytes.ToArray();
    }

    public static bool TryReadRoomConnected(ReadOnlySpan<byte> frame, out bool success, out byte self, out List<(byte number, string name)> participants)
    {
        participants = new();
        success = false;
        self = 0;
        if (frame.Length < 4 || frame[0] != RoomConnected) return false;
        success = frame[1] != 0;
        self = frame[2];
        var at = 4;
        for (var i = 0; i < frame[3]; i++)
        {
            if (at + 2 > frame.Length || at + 2 + frame[at + 1] > frame.Length) return false;
            participants.Add((frame[at], Encoding.UTF8.GetString(frame.Slice(at + 2, frame[at + 1]))));
            at += 2 + frame[at + 1];
        }
        return at == frame.Length;
    }

    public static byte[] JoinMatchFrame(Guid match)
    {
        var frame = new byte[17];
        frame[0] = JoinMatch;
        match.TryWriteBytes(frame.AsSpan(1));
        return frame;
    }

    public static bool TryReadJoinMatch(ReadOnlySpan<byte> frame, out Guid match)
    {
        match = frame.Length == 17 && frame[0] == JoinMatch ? new Guid(frame[1..]) : Guid.Empty;
        return match != Guid.Empty;
    }

    /// <summary>Move: the match id, the relay port, then the host and the ticket as UTF-8 (each length first, two bytes).</summary>
    public static byte[] MoveFrame(Guid match, string host, int port, string ticket)
    {
        var h = Encoding.UTF8.GetBytes(host);
        var t = Encoding.UTF8.GetBytes(ticket);
        var frame = new byte[1 + 16 + 2 + 2 + h.Length + 2 + t.Length];
        frame[0] = Move;
        match.TryWriteBytes(frame.AsSpan(1));
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(17), (ushort)port);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(19), (ushort)h.Length);
        h.CopyTo(frame, 21);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(21 + h.Length), (ushort)t.Length);
        t.CopyTo(frame, 23 + h.Length);
        return frame;
    }

    public static bool TryReadMove(ReadOnlySpan<byte> frame, out Guid match, out string host, out int port, out string ticket)
    {
        (match, host, port, ticket) = (Guid.Empty, "", 0, "");
        if (frame.Length < 23 || frame[0] != Move) return false;
        var hostLength = BinaryPrimitives.ReadUInt16LittleEndian(frame[19..]);
        if (21 + hostLength + 2 > frame.Length) return false;
        var ticketLength = BinaryPrimitives.ReadUInt16LittleEndian(frame[(21 + hostLength)..]);
        if (23 + hostLength + ticketLength != frame.Length) return false;
        match = new Guid(frame.Slice(1, 16));
        port = BinaryPrimitives.ReadUInt16LittleEndian(frame[17..]);
        host = Encoding.UTF8.GetString(frame.Slice(21, hostLength));
        ticket = Encoding.UTF8.GetString(frame.Slice(23 + hostLength, ticketLength));
        return true;
    }

    /// <summary>Why the relay refused a connection; the one byte of its answer.</summary>
    public enum Refusal : byte
    {
        Missing = 1,
        Malformed = 2,
        BadSignature = 3,
        Expired = 4,
        Reused = 5,
        WrongVersion = 6,
    }
}
