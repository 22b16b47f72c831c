using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Orbfall.Online.Wire;

namespace Orbfall.Server.Relay;

/// <summary>One admitted connection: who it is, its room, and its rate limit.</summary>
sealed class RelayPeer(LiteNetPeer net, RelayShard shard, TicketHolder holder, TokenBucket bucket)
{
    public readonly LiteNetPeer Net = net;
    public readonly RelayShard Shard = shard;
    public readonly TicketHolder Holder = holder;
    public readonly TokenBucket Bucket = bucket;

    // Room state: written under the matchmaker's lock, read by the shard threads.
    public volatile Room? Room;
    public volatile bool Gone;
    public byte Number;
    public long SearchStartedMs = -1;

    // One code may be tried per connection, so guessing codes costs a sign-in each.
    public bool TriedCode;

    // Flood watch: drops beyond the rate within the current second (shard thread only).
    public long FloodWindowStartMs;
    public int FloodDrops;
    public bool FloodCut;

    /// <summary>Sends a frame and wakes the peer's shard so it goes out now rather than at the next update.</summary>
    public void Send(ReadOnlySpan<byte> frame, DeliveryMethod delivery)
    {
        Net.Send(frame, delivery);
        Shard.Manager.TriggerUpdate();
    }
}

sealed class Room(RelayPeer first, RelayPeer second)
{
    public readonly RelayPeer First = first;
    public readonly RelayPeer Second = second;

    public RelayPeer? MateOf(RelayPeer peer) => peer == First ? Second : peer == Second ? First : null;
}

/// <summary>
/// The real-time relay: LiteNetLib over UDP, sharded over a few sockets each with a logic thread of its
/// own (one thread carries only so many messages a second). A peer exists only once its ticket has
/// been checked in the connection request. The relay knows a sender by its connection, forwards a
/// message only to the other member of the sender's room, with the sender's number stamped in, and
/// with the delivery the sender asked for.
/// </summary>
public sealed class RelayServer : IDisposable
{
    readonly ServerSettings _settings;
    readonly Tickets _tickets;
    readonly Metrics _metrics;
    readonly ILogger _log;
    readonly List<RelayShard> _shards = new();
    readonly LinkedList<RelayPeer> _queue = new();
    readonly RoomCodes _codes;
    readonly object _gate = new();
    readonly Timer _progressTimer;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    int _rooms;

    /// <summary>Two players were put in a room (their ids); runs on the relay's thread before they hear of it.</summary>
    public event Action<string, string>? RoomMade;

    public RelayServer(ServerSettings settings, Tickets tickets, Metrics metrics, ILogger log)
    {
        _settings = settings;
        _tickets = tickets;
        _metrics = metrics;
        _log = log;
        _codes = new RoomCodes(TimeSpan.FromSeconds(settings.RoomCodeLifetimeSeconds));
        var address = IPAddress.Parse(settings.RelayAddress);
        try
        {
            for (var i = 0; i < Math.Max(1, settings.RelayShards); i++)
            {
                var port = settings.RelayPort == 0 ? 0 : settings.RelayPort + i;
                _shards.Add(new RelayShard(this, address, port, settings.RelayTimeoutMilliseconds));
            }
        }
        catch
        {
            Dispose();
            throw;
        }
        _progressTimer = new Timer(_ => ReportProgress(), null, 1000, 1000);
        _log.LogInformation("relay listening on {Address} ports {Ports}", address, string.Join(", ", Ports));
    }

    public IReadOnlyList<int> Ports => _shards.Select(s => s.Manager.LocalPort).ToList();

    internal long NowMs => _clock.ElapsedMilliseconds;

    public int PeerCount => _shards.Sum(s => s.Manager.ConnectedPeersCount);

    public int QueuedCount
    {
        get { lock (_gate) return _queue.Count; }
    }

    public int RoomCount => Volatile.Read(ref _rooms);

    /// <summary>Private rooms waiting for a friend to type their code.</summary>
    public int OpenCodeCount
    {
        get { lock (_gate) return _codes.Count; }
    }

    /// <summary>The port a new ticket should use: the shard with the fewest peers.</summary>
    public int PortForNewPeer() => _shards.MinBy(s => s.Manager.ConnectedPeersCount)!.Manager.LocalPort;

    // ---- connections ----

    internal void OnConnectionRequest(RelayShard shard, LiteConnectionRequest request)
    {
        var data = request.Data;
        RelayWire.Refusal refusal;
        TicketHolder? holder = null;
        if (!data.TryGetByte(out var version)) refusal = RelayWire.Refusal.Missing;
        else if (version != RelayWire.ProtocolVersion) refusal = RelayWire.Refusal.WrongVersion;
        else if (!data.TryGetString(out var ticket)) refusal = RelayWire.Refusal.Malformed;
        else holder = _tickets.Redeem(ticket, out refusal);
        if (holder == null)
        {
            _metrics.Refuse(refusal);
            _log.LogInformation("relay refused {EndPoint}: {Reason}", request.RemoteEndPoint, refusal);
            request.RejectForce([(byte)refusal]);
            return;
        }
        var net = request.Accept();
        net.Tag = new RelayPeer(net, shard, holder, new TokenBucket(_settings.MessagesPerSecond, _settings.MessageBurst));
    }

    internal void OnDisconnected(LiteNetPeer net, DisconnectInfo info)
    {
        if (net.Tag is not RelayPeer peer) return;
        RelayPeer? mate;
        lock (_gate)
        {
            peer.Gone = true;
            if (peer.SearchStartedMs >= 0) _queue.Remove(peer);
            peer.SearchStartedMs = -1;
            _codes.Close(peer);
            mate = peer.Room?.MateOf(peer);
            if (peer.Room != null) Dissolve(peer.Room);
        }
        if (mate == null) return;
        // A goodbye is a participant leaving; a timeout or a cut connection is a peer disconnecting.
        var kind = info.Reason == DisconnectReason.RemoteConnectionClose ? RelayWire.ParticipantLeft : RelayWire.PeerDisconnected;
        mate.Send([kind, peer.Number], DeliveryMethod.ReliableOrdered);
    }

    void Dissolve(Room room)
    {
        room.First.Room = null;
        room.Second.Room = null;
        Interlocked.Decrement(ref _rooms);
    }

    // ---- frames ----

    internal void OnReceive(LiteNetPeer net, ReadOnlySpan<byte> frame, DeliveryMethod delivery, Span<byte> scratch)
    {
        if (net.Tag is not RelayPeer peer) return;
        var start = Stopwatch.GetTimestamp();
        if (frame.Length == 0)
        {
            _metrics.Drop(DropReason.Malformed);
            return;
        }
        switch (frame[0])
        {
            case RelayWire.QuickMatch when frame.Length == 4:
                QuickMatch(peer, frame[1], frame[2]);
                return;
            case RelayWire.CreatePrivate when frame.Length == 1:
                CreatePrivate(peer);
                return;
            case RelayWire.JoinPrivate:
                JoinPrivate(peer, RelayWire.TryReadCode(frame, RelayWire.JoinPrivate, out var code) ? code : "");
                return;
            case RelayWire.Send:
                Forward(peer, frame, delivery, scratch, start);
                return;
            default:
                _metrics.Drop(DropReason.Malformed);
                return;
        }
    }

    void Forward(RelayPeer peer, ReadOnlySpan<byte> frame, DeliveryMethod delivery, Span<byte> scratch, long start)
    {
        var now = NowMs;
        if (!peer.Bucket.TryTake(now))
        {
            _metrics.Drop(DropReason.RateLimited);
            WatchFlood(peer, now);
            return;
        }
        if (frame.Length < RelayWire.MessageHeader)
        {
            _metrics.Drop(DropReason.Malformed);
            return;
        }
        if (frame.Length == RelayWire.MessageHeader)
        {
            _metrics.Drop(DropReason.Empty);
            return;
        }
        if (frame.Length > RelayWire.MaxMessageFrame)
        {
            _metrics.Drop(DropReason.Oversized);
            return;
        }
        var room = peer.Room;
        var mate = room?.MateOf(peer);
        if (mate == null)
        {
            _metrics.Drop(DropReason.NotInRoom);
            return;
        }
        if (frame[1] != mate.Number)
        {
            _metrics.Drop(DropReason.WrongParticipant);
            return;
        }
        // Perf: the frame is rebuilt in the shard's scratch buffer; Send copies it, so nothing is allocated per message.
        scratch[0] = RelayWire.Message;
        scratch[1] = peer.Number;
        frame[RelayWire.MessageHeader..].CopyTo(scratch[RelayWire.MessageHeader..]);
        var reliable = delivery is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered or DeliveryMethod.ReliableSequenced;
        mate.Send(scratch[..frame.Length], reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        _metrics.Forwarded(Stopwatch.GetTimestamp() - start);
    }

    void WatchFlood(RelayPeer peer, long now)
    {
        if (now - peer.FloodWindowStartMs >= 1000)
        {
            peer.FloodWindowStartMs = now;
            peer.FloodDrops = 0;
        }
        if (++peer.FloodDrops <= _settings.FloodDisconnectDrops || peer.FloodCut) return;
        peer.FloodCut = true;
        _metrics.FloodDisconnect();
        _log.LogWarning("relay disconnected player {Player}: flooding", peer.Holder.PlayerId);
        peer.Shard.Manager.DisconnectPeer(peer.Net);
    }

    // ---- matchmaking ----

    void QuickMatch(RelayPeer peer, byte minOpponents, byte maxOpponents)
    {
        if (minOpponents != 1 || maxOpponents != 1)
        {
            RefuseRoom(peer);
            return;
        }
        RelayPeer? first = null;
        lock (_gate)
        {
            if (!IsFree(peer)) return;
            while (_queue.First is { } node && (first = node.Value).Gone)
            {
                _queue.RemoveFirst();
                first = null;
            }
            if (first == null)
            {
                peer.SearchStartedMs = NowMs;
                _queue.AddLast(peer);
            }
            else
            {
                _queue.RemoveFirst();
                first.SearchStartedMs = -1;
                Pair(first, peer);
            }
        }
        if (first == null) peer.Send(RelayWire.ProgressFrame(20f), DeliveryMethod.ReliableOrdered);
        else AnnounceRoom(first, peer);
    }

    /// <summary>Neither searching, nor waiting under a code, nor in a room (under the lock).</summary>
    bool IsFree(RelayPeer peer) => !peer.Gone && peer.Room == null && peer.SearchStartedMs < 0 && !_codes.IsWaiting(peer);

    void Pair(RelayPeer first, RelayPeer second)
    {
        first.Number = 1;
        second.Number = 2;
        var room = new Room(first, second);
        first.Room = room;
        second.Room = room;
        Interlocked.Increment(ref _rooms);
    }

    void AnnounceRoom(RelayPeer first, RelayPeer second)
    {
        RoomMade?.Invoke(first.Holder.PlayerId, second.Holder.PlayerId);
        List<(byte, string)> members = [(1, first.Holder.DisplayName), (2, second.Holder.DisplayName)];
        first.Send(RelayWire.RoomConnectedFrame(true, 1, members), DeliveryMethod.ReliableOrdered);
        second.Send(RelayWire.RoomConnectedFrame(true, 2, members), DeliveryMethod.ReliableOrdered);
    }

    static void RefuseRoom(RelayPeer peer) => peer.Send(RelayWire.RoomConnectedFrame(false, 0, []), DeliveryMethod.ReliableOrdered);

    /// <summary>The creator of a private room waits under a new code; from the friend's join on, the room is like any other.</summary>
    void CreatePrivate(RelayPeer peer)
    {
        string code;
        lock (_gate)
        {
            if (!IsFree(peer)) return;
            code = _codes.Open(peer, NowMs);
        }
        peer.Send(RelayWire.CodeFrame(RelayWire.RoomCode, code), DeliveryMethod.ReliableOrdered);
    }

    void JoinPrivate(RelayPeer peer, string code)
    {
        RelayPeer? creator;
        lock (_gate)
        {
            if (!IsFree(peer)) return;
            creator = peer.TriedCode ? null : _codes.Claim(code, NowMs);
            peer.TriedCode = true;
            if (creator != null) Pair(creator, peer);
        }
        if (creator == null)
        {
            _metrics.RoomCodeRefused();
            RefuseRoom(peer);
            return;
        }
        AnnounceRoom(creator, peer);
    }

    /// <summary>Once a second each waiting player hears that the search goes on (20% at first, then 10% more a second, up to 90%).</summary>
    void ReportProgress()
    {
        List<(RelayPeer peer, float percent)> waiting;
        List<RelayPeer> expired;
        lock (_gate)
        {
            expired = _codes.Expire(NowMs);
            waiting = _queue.Where(p => NowMs - p.SearchStartedMs >= 1000) // a newer one has just heard its 20%
                .Select(p => (p, Math.Min(90f, 20f + 10f * ((NowMs - p.SearchStartedMs) / 1000)))).ToList();
        }
        foreach (var creator in expired) RefuseRoom(creator);
        foreach (var (peer, percent) in waiting)
            peer.Send(RelayWire.ProgressFrame(percent), DeliveryMethod.ReliableOrdered);
    }

    public void Dispose()
    {
        _progressTimer?.Dispose();
        foreach (var shard in _shards) shard.Manager.Stop();
    }
}

/// <summary>One socket of the relay with its LiteNetLib manager; events run on the manager's own thread.</summary>
sealed class RelayShard : RelayListener
{
    readonly RelayServer _relay;
    readonly byte[] _scratch = new byte[RelayWire.MaxMessageFrame];

    public RelayShard(RelayServer relay, IPAddress address, int port, int timeoutMs)
    {
        _relay = relay;
        Manager = new LiteNetManager(this)
        {
            UnsyncedEvents = true,
            IPv6Enabled = false,
            DisconnectTimeout = timeoutMs,
            AutoRecycle = true,
        };
        if (!Manager.Start(address, IPAddress.IPv6Any, port)) throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }

    public LiteNetManager Manager { get; }

    public override void OnConnectionRequest(LiteConnectionRequest request) => _relay.OnConnectionRequest(this, request);


    public override void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => _relay.OnDisconnected(peer, disconnectInfo);


    public override void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        _relay.OnReceive(peer, reader.GetRemainingBytesSpan(), deliveryMethod, _scratch);




}
