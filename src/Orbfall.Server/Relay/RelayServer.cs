using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Orbfall.Online.Wire;
using Orbfall.Server.Cluster;
using Orbfall.Server.Storage;
using Orbfall.Versus;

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
    public bool BotCalled;

    /// <summary>Its place in the queue while it searches; the match held for a player to come while it waits for one.</summary>
    public QueueEntry? Entry;
    public Guid Pending;
    public long QueueCheckedMs;

    // One code may be tried per connection, so guessing codes costs a sign-in each.
    public bool TriedCode;

    // Flood watch: drops beyond the rate within the current second (shard thread only).
    public long FloodWindowStartMs;
    public int FloodDrops;
    public bool FloodCut;

    // LiteNetLib's header of an unreliable datagram to this connection: the property (0) with the connection number.
    readonly byte _unreliableHeader = ShardManager.UnreliableHeader(net);

    /// <summary>Sends a reliable frame and wakes the peer's shard so it goes out now rather than at the next update.</summary>
    public void SendReliable(ReadOnlySpan<byte> frame)
    {
        Net.Send(frame, DeliveryMethod.ReliableOrdered);
        Shard.Manager.TriggerUpdate();
    }

    /// <summary>
    /// Sends an unreliable frame at once from the calling thread, through the socket of the peer's shard
    /// (the address its client knows). The datagram's first byte is left free for LiteNetLib's header.
    /// </summary>
    public bool SendUnreliable(Span<byte> datagram)
    {
        datagram[0] = _unreliableHeader;
        return Shard.Manager.SendNow(Net, datagram);
    }
}

/// <summary>A match held on this node for a player told to move here; a private one is the friend's, never a quick match.</summary>
sealed record PendingMatch(RelayPeer Host, string ExpectedPlayer, long DeadlineMs, bool Private);

sealed class Room(RelayPeer first, RelayPeer second)
{
    public readonly RelayPeer First = first;
    public readonly RelayPeer Second = second;

    // Who has sent its profile since the last match of the room began; the two members may sit on two shard threads.
    readonly object _gate = new();
    bool _firstReady, _secondReady;

    public RelayPeer? MateOf(RelayPeer peer) => peer == First ? Second : peer == Second ? First : null;

    /// <summary>
    /// Every match, the first and each one played again in the room, begins with both players sending
    /// their profile: true when the sender's completes the pair, which then starts over.
    /// </summary>
    public bool ProfileSent(RelayPeer sender)
    {
        lock (_gate)
        {
            if (sender == First) _firstReady = true;
            else _secondReady = true;
            if (!_firstReady || !_secondReady) return false;
            _firstReady = _secondReady = false;
            return true;
        }
    }
}

/// <summary>
/// The real-time relay: LiteNetLib over UDP, sharded over a few sockets each with a logic thread of its
/// own (one thread carries only so many messages a second). A peer exists only once its ticket has
/// been checked in the connection request. The relay knows a sender by its connection, forwards a
/// message only to the other member of the sender's room, with the sender's number stamped in, and
/// with the delivery the sender asked for. Matchmaking, which waits on Redis when the node shares it,
/// runs on a thread of its own, so the shards' threads forward without waiting for it.
/// </summary>
public sealed class RelayServer : IDisposable
{
    readonly ServerSettings _settings;
    readonly Tickets _tickets;
    readonly Metrics _metrics;
    readonly ILogger _log;
    readonly ClusterLink _link;
    readonly IMatchQueue _queue;
    readonly NodeRegistry _registry;
    readonly List<RelayShard> _shards = new();
    readonly Dictionary<string, RelayPeer> _waiting = new();
    readonly Dictionary<Guid, PendingMatch> _pending = new();
    // Private matches given up while their creator was on the way, until it could still arrive.
    readonly Dictionary<Guid, long> _lapsedPrivate = new();
    // Players sent here by another node who came before that node's word to hold the match for them (the
    // word goes through Redis, the player straight to this relay), until the deadline of a move.
    readonly Dictionary<Guid, (RelayPeer Peer, long DeadlineMs)> _early = new();
    readonly RoomCodes _codes;
    readonly SharedRoomCodes _sharedCodes;
    readonly object _gate = new();
    readonly Timer _progressTimer;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    // Matchmaking runs one job at a time on a thread of its own, in the order the shards handed them over.
    readonly BlockingCollection<Action> _jobs = new();
    readonly Thread _matchmaker;
    int _rooms;
    long _placedAcross;

    /// <summary>
    /// A match began in a room: both members sent their profile to the other (their player ids). A
    /// player who enters a room and leaves before that has played nothing. Runs on a relay shard's
    /// thread, as the profile is forwarded: what it does must not wait.
    /// </summary>
    public event Action<string, string>? MatchStarted;

    /// <summary>
    /// Asks for a bot for a player who has waited alone in the queue past the bot threshold (its player id);
    /// false when none can come now (the node's bots are full), and the player is asked for again a second later.
    /// </summary>
    public Func<string, bool>? BotFor { get; set; }

    public RelayServer(ServerSettings settings, Tickets tickets, Metrics metrics, ILogger log, ClusterLink link, IMatchQueue queue)
    {
        _settings = settings;
        _tickets = tickets;
        _metrics = metrics;
        _log = log;
        _link = link;
        _queue = queue;
        _registry = new NodeRegistry(link, () => Self);
        _codes = new RoomCodes(TimeSpan.FromSeconds(settings.RoomCodeLifetimeSeconds));
        _sharedCodes = new SharedRoomCodes(link, TimeSpan.FromSeconds(settings.RoomCodeLifetimeSeconds));
        var address = IPAddress.Parse(settings.RelayAddress);
        _matchmaker = new Thread(RunJobs) { IsBackground = true, Name = "orbfall-matchmaker" };
        _matchmaker.Start();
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
        _progressTimer = new Timer(_ => Post(Tick), null, 1000, 1000);
        _log.LogInformation("relay listening on {Address} ports {Ports}", address, string.Join(", ", Ports));
        _link.Changed += OnClusterChanged;
        _link.Subscriber?.Subscribe(ClusterLink.Inbox(_link.NodeId), (_, message) =>
        {
            var text = message.ToString();
            Post(() => OnInbox(text));
        });
        _link.Start(() => Self.Describe());
    }

    /// <summary>The live nodes, this one among them.</summary>
    public NodeRegistry Registry => _registry;

    /// <summary>This node as the others see it: the host players are sent to, its relay ports and its peers.</summary>
    public NodeInfo Self => new(_link.NodeId, PublicHost, Ports, PeerCount);

    string PublicHost => _settings.PublicHost.Length > 0 ? _settings.PublicHost
        : _settings.RelayAddress is "0.0.0.0" ? System.Net.Dns.GetHostName() : _settings.RelayAddress;

    /// <summary>Matches this node made with a player on another node.</summary>
    public long PlacedAcross => Interlocked.Read(ref _placedAcross);

    public IReadOnlyList<int> Ports => _shards.Select(s => s.Manager.LocalPort).ToList();

    internal long NowMs => _clock.ElapsedMilliseconds;

    public int PeerCount => _shards.Sum(s => s.Manager.ConnectedPeersCount);

    public int QueuedCount
    {
        get { lock (_gate) return _waiting.Count; }
    }

    public int RoomCount => Volatile.Read(ref _rooms);

    /// <summary>Private rooms waiting for a friend to type their code.</summary>
    public int OpenCodeCount
    {
        get { lock (_gate) return _codes.Count; }
    }

    /// <summary>The port a new ticket should use: the shard with the fewest peers.</summary>
    public int PortForNewPeer() => _shards.MinBy(s => s.Manager.ConnectedPeersCount)!.Manager.LocalPort;

    // ---- jobs ----

    /// <summary>Hands a matchmaking job to the matchmaker's thread (dropped once the relay stops).</summary>
    void Post(Action job)
    {
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            // Stopping: nobody is left to match.
        }
    }

    void RunJobs()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                _log.LogError(e, "relay: a matchmaking step failed");
            }
        }
    }

    // ---- connections ----

    internal void OnConnectionRequest(RelayShard shard, LiteConnectionRequest request)
    {
        var data = request.Data;
        RelayWire.Refusal refusal;
        if (!data.TryGetByte(out var version)) refusal = RelayWire.Refusal.Missing;
        else if (version != RelayWire.ProtocolVersion) refusal = RelayWire.Refusal.WrongVersion;
        else if (!data.TryGetString(out var ticket)) refusal = RelayWire.Refusal.Malformed;
        // A ticket is refused before a peer exists, so it is spent here, on the shard's thread (with a
        // shared register, one round trip to Redis per connection). LiteNetLib lists an accepted peer only
        // after sending the accept, so an accept from another thread could miss the client's first frame.
        else if (_tickets.Redeem(ticket, out refusal) is { } holder)
        {
            var net = request.Accept();
            net.Tag = new RelayPeer(net, shard, holder, new TokenBucket(_settings.MessagesPerSecond, _settings.MessageBurst));
            return;
        }
        Refuse(request, refusal);
    }

    void Refuse(LiteConnectionRequest request, RelayWire.Refusal refusal)
    {
        _metrics.Refuse(refusal);
        _log.LogInformation("relay refused {EndPoint}: {Reason}", request.RemoteEndPoint, refusal);
        request.RejectForce([(byte)refusal]);
    }

    internal void OnDisconnected(LiteNetPeer net, DisconnectInfo info)
    {
        if (net.Tag is not RelayPeer peer) return;
        RelayPeer? mate;
        QueueEntry? entry;
        string? code;
        lock (_gate)
        {
            peer.Gone = true;
            entry = peer.Entry;
            if (entry != null) _waiting.Remove(entry.Token);
            peer.Entry = null;
            peer.SearchStartedMs = -1;
            if (peer.Pending != Guid.Empty)
            {
                if (_early.TryGetValue(peer.Pending, out var arrived) && arrived.Peer == peer) _early.Remove(peer.Pending);
                else _pending.Remove(peer.Pending);
            }
            code = _codes.Close(peer);
            mate = peer.Room?.MateOf(peer);
            if (peer.Room != null) Dissolve(peer.Room);
        }
        if (entry != null) Post(() => _queue.Remove(entry));
        if (code != null) Post(() => _sharedCodes.Release(code));
        if (mate == null) return;
        // A goodbye is a participant leaving; a timeout or a cut connection is a peer disconnecting.
        var kind = info.Reason == DisconnectReason.RemoteConnectionClose ? RelayWire.ParticipantLeft : RelayWire.PeerDisconnected;
        mate.SendReliable([kind, peer.Number]);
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
        if (frame.Length == 0) _metrics.Drop(DropReason.Malformed);
        else if (frame[0] == RelayWire.Send) Forward(peer, frame, delivery, scratch, start);
        else Request(peer, frame);
    }

    // Perf: apart from the forwarding path, as the jobs' closures would otherwise be made for every message.
    void Request(RelayPeer peer, ReadOnlySpan<byte> frame)
    {
        switch (frame[0])
        {
            case RelayWire.QuickMatch when frame.Length == 4:
                var (min, max) = (frame[1], frame[2]);
                Post(() => QuickMatch(peer, min, max));
                return;
            case RelayWire.CreatePrivate when frame.Length == 1:
                Post(() => CreatePrivate(peer));
                return;
            case RelayWire.JoinPrivate:
                var code = RelayWire.TryReadCode(frame, RelayWire.JoinPrivate, out var typed) ? typed : "";
                Post(() => JoinPrivate(peer, code));
                return;
            case RelayWire.JoinMatch when RelayWire.TryReadJoinMatch(frame, out var match):
                Post(() => JoinMatch(peer, match));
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
        // Perf: the frame is rebuilt in the shard's scratch buffer after a byte kept for LiteNetLib's header of
        // an unreliable datagram; a reliable send copies it, so nothing is allocated per message.
        var datagram = scratch[..(1 + frame.Length)];
        var rebuilt = datagram[1..];
        rebuilt[0] = RelayWire.Message;
        rebuilt[1] = peer.Number;
        frame[RelayWire.MessageHeader..].CopyTo(rebuilt[RelayWire.MessageHeader..]);
        var reliable = delivery is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered or DeliveryMethod.ReliableSequenced;
        // Counted before the mate hears the profile, so a match is on record once both have seen it begin.
        if (IsProfile(frame[RelayWire.MessageHeader..]) && room!.ProfileSent(peer))
            MatchStarted?.Invoke(room.First.Holder.PlayerId, room.Second.Holder.PlayerId);
        if (reliable) mate.SendReliable(rebuilt);
        else if (!mate.SendUnreliable(datagram)) return;
        _metrics.Forwarded(Stopwatch.GetTimestamp() - start);
    }

    /// <summary>A player's profile, which the game sends at the start of every match.</summary>
    static bool IsProfile(ReadOnlySpan<byte> message) =>
        message.Length == VersusMessages.InfoLength && message[1] == VersusMessages.Info;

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
        Search(peer);
    }

    /// <summary>Neither searching, nor held for a player to come, nor waiting under a code, nor in a room (under the lock).</summary>
    bool IsFree(RelayPeer peer) =>
        !peer.Gone && peer.Room == null && peer.Entry == null && peer.Pending == Guid.Empty && !_codes.IsWaiting(peer);

    /// <summary>
    /// Pairs the peer with the player waiting longest (on any node when the queue is shared) or lets it
    /// wait. The first to wait is p_1. A match between two nodes is held by the less busy one; the
    /// player on the other is told to move there.
    /// </summary>
    void Search(RelayPeer peer)
    {
        while (true)
        {
            QueueEntry entry;
            lock (_gate)
            {
                if (!IsFree(peer)) return;
                entry = peer.Entry = new QueueEntry(_link.NodeId, Guid.NewGuid().ToString("N"), peer.Holder.PlayerId, peer.Holder.DisplayName);
                if (peer.SearchStartedMs < 0) // one searching again keeps its progress
                {
                    peer.SearchStartedMs = NowMs;
                    peer.BotCalled = false;
                }
                _waiting[entry.Token] = peer;
            }
            // Outside the lock: with a shared queue this is a round trip to Redis.
            var started = Stopwatch.GetTimestamp();
            var other = _queue.PairOrWait(entry);
            if (other == null)
            {
                peer.SendReliable(RelayWire.ProgressFrame(20f));
                return;
            }
            RelayPeer? first = null;
            bool stillHere;
            lock (_gate)
            {
                stillHere = _waiting.Remove(entry.Token);
                peer.Entry = null;
                peer.SearchStartedMs = -1;
                if (stillHere && other.NodeId == _link.NodeId)
                {
                    if (!_waiting.Remove(other.Token, out first)) continue;
                    first.Entry = null;
                    first.SearchStartedMs = -1;
                }
            }
            if (!stillHere)
            {
                // Gone meanwhile: the one taken out for it searches again.
                Requeue(other);
                return;
            }
            if (first != null)
            {
                _metrics.Placed(Stopwatch.GetTimestamp() - started);
                Connect(first, peer);
            }
            else if (Place(peer, other)) _metrics.Placed(Stopwatch.GetTimestamp() - started);
            else continue;
            return;
        }
    }

    /// <summary>Puts two peers of this node into a room and tells them; <paramref name="first"/> is p_1.</summary>
    void Connect(RelayPeer first, RelayPeer second)
    {
        lock (_gate) Pair(first, second);
        AnnounceRoom(first, second);
    }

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
        List<(byte, string)> members = [(1, first.Holder.DisplayName), (2, second.Holder.DisplayName)];
        first.SendReliable(RelayWire.RoomConnectedFrame(true, 1, members));
        second.SendReliable(RelayWire.RoomConnectedFrame(true, 2, members));
    }

    static void RefuseRoom(RelayPeer peer) => peer.SendReliable(RelayWire.RoomConnectedFrame(false, 0, []));

    void RefuseCode(RelayPeer peer)
    {
        _metrics.RoomCodeRefused();
        RefuseRoom(peer);
    }

    /// <summary>
    /// The creator of a private room waits under a new code, one no creator on any node holds; from the
    /// friend's join on, the room is like any other.
    /// </summary>
    void CreatePrivate(RelayPeer peer)
    {
        var owner = new CodeOwner(_link.NodeId, peer.Holder.PlayerId, peer.Holder.DisplayName);
        while (true)
        {
            var code = RoomCodes.NewCode();
            var reserved = _sharedCodes.Reserve(code, owner);
            if (reserved == CodeReservation.Taken) continue;
            bool opened;
            lock (_gate) opened = IsFree(peer) && _codes.TryOpen(peer, code, NowMs, reserved == CodeReservation.Shared);
            if (!opened)
            {
                if (reserved == CodeReservation.Shared) _sharedCodes.Release(code);
                if (IsFreeNow(peer)) continue; // the code was in use here
                return;
            }
            peer.SendReliable(RelayWire.CodeLifetimeFrame(_settings.RoomCodeLifetimeSeconds));
            peer.SendReliable(RelayWire.CodeFrame(RelayWire.RoomCode, code));
            return;
        }
    }

    bool IsFreeNow(RelayPeer peer)
    {
        lock (_gate) return IsFree(peer);
    }

    /// <summary>
    /// A friend types a code: the creator waits here, or on another node, which the code names. A
    /// creator on another node is told to come here, where the match is held for it (the friend is p_2).
    /// </summary>
    void JoinPrivate(RelayPeer peer, string typed)
    {
        var code = RoomCodes.Normalise(typed);
        bool tried;
        (RelayPeer creator, bool shared)? here;
        lock (_gate)
        {
            if (!IsFree(peer)) return;
            tried = peer.TriedCode;
            peer.TriedCode = true;
            here = _codes.Find(code, NowMs);
        }
        if (tried)
        {
            RefuseCode(peer);
            return;
        }
        // A code only this node knows (made, or typed, while Redis is out of reach) is used here; one the
        // nodes share is used by taking it out of Redis, which names the creator's node.
        var useHere = here != null && (!here.Value.shared || !_link.Shared);
        CodeOwner? owner = null;
        if (!useHere)
        {
            owner = _sharedCodes.Claim(code);
            if (owner == null)
            {
                RefuseCode(peer);
                return;
            }
            useHere = owner.NodeId == _link.NodeId;
        }
        if (useHere)
        {
            RelayPeer? creator;
            lock (_gate)
            {
                creator = IsFree(peer) ? _codes.Claim(code, NowMs) : null;
                if (creator != null) Pair(creator, peer);
            }
            if (creator == null) RefuseCode(peer);
            else AnnounceRoom(creator, peer);
            return;
        }
        if (_registry.Find(owner!.NodeId) is null)
        {
            RefuseCode(peer);
            return;
        }
        var match = Guid.NewGuid();
        lock (_gate)
        {
            if (!IsFree(peer)) return;
            Hold(peer, match, 2, owner.PlayerId, isPrivate: true);
        }
        var ticket = _tickets.Issue(new Player(owner.PlayerId, owner.DisplayName), out _);
        Tell(owner.NodeId, $"code|{code}|{match:N}|{_link.NodeId}|{_registry.Self.Host}|{PortForNewPeer()}|{ticket}");
    }

    /// <summary>A friend on another node used the code of a creator waiting here: the creator goes there, or the friend hears it is gone.</summary>
    void CodeUsedElsewhere(string code, Guid match, string friendNode, string host, int port, string ticket)
    {
        RelayPeer? creator;
        lock (_gate) creator = _codes.Claim(code, NowMs);
        if (creator == null) Tell(friendNode, $"gone|{match:N}");
        else creator.SendReliable(RelayWire.MoveFrame(match, host, port, ticket));
    }

    /// <summary>The creator whose code a friend here used has gone meanwhile.</summary>
    void PrivateMatchGone(Guid match)
    {
        RelayPeer? friend = null;
        lock (_gate)
        {
            if (_pending.Remove(match, out var held))
            {
                friend = held.Host;
                friend.Pending = Guid.Empty;
            }
        }
        if (friend != null) RefuseCode(friend);
    }

    /// <summary>A match between this node's peer and a player waiting on another node; false when that node is gone.</summary>
    bool Place(RelayPeer peer, QueueEntry other)
    {
        if (_registry.Find(other.NodeId) is not { } there) return false;
        var here = _registry.Self;
        var match = Guid.NewGuid();
        if (here.Load <= there.Load)
        {
            // Held here: the one who waited (p_1) comes over.
            lock (_gate) Hold(peer, match, 2, other.PlayerId, isPrivate: false);
            var ticket = _tickets.Issue(new Player(other.PlayerId, other.DisplayName), out _);
            Tell(other.NodeId, $"move|{other.Token}|{match:N}|{here.Host}|{PortForNewPeer()}|{ticket}");
        }
        else
        {
            Tell(other.NodeId, $"host|{other.Token}|{match:N}|{peer.Holder.PlayerId}");
            var ticket = _tickets.Issue(new Player(peer.Holder.PlayerId, peer.Holder.DisplayName), out _);
            peer.SendReliable(RelayWire.MoveFrame(match, there.Host, there.Ports[Random.Shared.Next(there.Ports.Count)], ticket));
        }
        Interlocked.Increment(ref _placedAcross);
        return true;
    }

    /// <summary>The peer waits here for the named player to come and join the match (under the lock).</summary>
    void Hold(RelayPeer host, Guid match, byte number, string expectedPlayer, bool isPrivate)
    {
        host.Pending = match;
        host.Number = number;
        _pending[match] = new PendingMatch(host, expectedPlayer, NowMs + _settings.MoveTimeoutMilliseconds, isPrivate);
    }

    /// <summary>
    /// A moved player arrives: into the room held for it, or (held no longer) back into the search; a
    /// creator who comes too late for its friend gets no room. One that comes before the word of the node
    /// that sent it waits for that word.
    /// </summary>
    void JoinMatch(RelayPeer peer, Guid match)
    {
        RelayPeer? host = null;
        bool lapsed;
        lock (_gate)
        {
            if (!IsFree(peer)) return;
            if (_pending.TryGetValue(match, out var held))
            {
                if (held.ExpectedPlayer == peer.Holder.PlayerId)
                {
                    _pending.Remove(match);
                    host = held.Host;
                    host.Pending = Guid.Empty;
                }
            }
            else if (!_lapsedPrivate.ContainsKey(match) && !_early.ContainsKey(match))
            {
                peer.Pending = match;
                _early[match] = (peer, NowMs + _settings.MoveTimeoutMilliseconds);
                return;
            }
            lapsed = _lapsedPrivate.Remove(match);
        }
        if (lapsed)
        {
            RefuseCode(peer);
            return;
        }
        if (host == null)
        {
            Search(peer);
            return;
        }
        if (host.Number == 1) Connect(host, peer);
        else Connect(peer, host);
    }

    void Tell(string nodeId, string message) =>
        _link.Run(db => db.Publish(ClusterLink.Inbox(nodeId), message), () => 0L);

    /// <summary>A player taken out of the queue for a pairing that fell through searches again.</summary>
    void Requeue(QueueEntry entry)
    {
        if (entry.NodeId != _link.NodeId)
        {
            Tell(entry.NodeId, $"requeue|{entry.Token}");
            return;
        }
        RelayPeer? peer;
        lock (_gate)
        {
            if (!_waiting.Remove(entry.Token, out peer)) return;
            peer.Entry = null;
        }
        Search(peer);
    }

    /// <summary>What another node tells this one about a player waiting here.</summary>
    void OnInbox(string message)
    {
        var parts = message.Split('|');
        switch (parts)
        {
            case ["code", var code, var id, var friendNode, var host, var port, var ticket] when Guid.TryParse(id, out var match) && int.TryParse(port, out var p):
                CodeUsedElsewhere(code, match, friendNode, host, p, ticket);
                return;
            case ["gone", var id] when Guid.TryParse(id, out var match):
                PrivateMatchGone(match);
                return;
        }
        RelayPeer? peer, early = null;
        lock (_gate)
        {
            if (parts.Length < 2 || !_waiting.Remove(parts[1], out peer)) return;
            peer.Entry = null;
            peer.SearchStartedMs = -1;
            switch (parts)
            {
                case ["host", _, var match, var expected] when Guid.TryParse(match, out var id):
                    if (_early.TryGetValue(id, out var arrived) && arrived.Peer.Holder.PlayerId == expected)
                    {
                        _early.Remove(id);
                        early = arrived.Peer;
                        early.Pending = Guid.Empty;
                        break;
                    }
                    Hold(peer, id, 1, expected, isPrivate: false);
                    return;
                case ["move", _, var match, var host, var port, var ticket] when Guid.TryParse(match, out var id) && int.TryParse(port, out var p):
                    peer.SendReliable(RelayWire.MoveFrame(id, host, p, ticket));
                    return;
            }
        }
        if (early != null) Connect(peer, early);
        else Search(peer);
    }

    /// <summary>The node went alone or rejoined the others: its waiting players search again in the queue that now serves.</summary>
    void OnClusterChanged(bool shared) => Post(SearchAgainHere);

    void SearchAgainHere()
    {
        _queue.Forget(_link.NodeId);
        List<RelayPeer> waiting;
        lock (_gate)
        {
            waiting = _waiting.Values.ToList();
            _waiting.Clear();
            foreach (var peer in waiting) peer.Entry = null;
        }
        foreach (var peer in waiting) Search(peer);
    }

    /// <summary>
    /// Once a second each waiting player hears that the search goes on (20% at first, then 10% more a
    /// second, up to 90%); a match held for a player who has not come within the limit is given up and
    /// its host searches again; a private room's code that has lapsed is closed and its creator told. A
    /// player who has waited a while is looked for in the queue: a pairing whose answer was lost (Redis
    /// slow to answer) took it out without a match, and it searches again.
    /// </summary>
    void Tick()
    {
        List<(RelayPeer peer, float percent)> waiting;
        List<RelayPeer> abandoned = new(), friendless = new();
        List<RelayPeer> expired, lonely;
        List<(RelayPeer peer, QueueEntry entry)> check;
        lock (_gate)
        {
            var now = NowMs;
            expired = _codes.Expire(now);
            // Still waiting past the threshold means no human was there to pair with, on any node.
            lonely = _settings.BotAfterSeconds <= 0 ? [] :
                _waiting.Values.Where(p => !p.BotCalled && !p.Gone && p.SearchStartedMs >= 0 && now - p.SearchStartedMs >= _settings.BotAfterSeconds * 1000).ToList();
            foreach (var p in lonely) p.BotCalled = true;
            check = _waiting.Values.Where(p => p.Entry != null && now - Math.Max(p.SearchStartedMs, p.QueueCheckedMs) >= _settings.MoveTimeoutMilliseconds)
                .Select(p => (p, p.Entry!)).ToList();
            foreach (var (peer, _) in check) peer.QueueCheckedMs = now;
            waiting = _waiting.Values.Where(p => p.SearchStartedMs >= 0 && now - p.SearchStartedMs >= 1000) // a newer one has just heard its 20%
                .Select(p => (p, Math.Min(90f, 20f + 10f * ((now - p.SearchStartedMs) / 1000)))).ToList();
            foreach (var (match, held) in _pending.Where(kv => kv.Value.DeadlineMs <= now).ToList())
            {
                _pending.Remove(match);
                held.Host.Pending = Guid.Empty;
                if (!held.Private)
                {
                    abandoned.Add(held.Host);
                    continue;
                }
                friendless.Add(held.Host);
                _lapsedPrivate[match] = now + _settings.MoveTimeoutMilliseconds;
            }
            foreach (var match in _lapsedPrivate.Where(kv => kv.Value <= now).Select(kv => kv.Key).ToList()) _lapsedPrivate.Remove(match);
            // The word that would have held their match never came: they search again.
            foreach (var (match, arrived) in _early.Where(kv => kv.Value.DeadlineMs <= now).ToList())
            {
                _early.Remove(match);
                arrived.Peer.Pending = Guid.Empty;
                abandoned.Add(arrived.Peer);
            }
        }
        foreach (var creator in expired) RefuseRoom(creator);
        foreach (var friend in friendless) RefuseCode(friend);
        foreach (var peer in lonely)
            if (BotFor is { } call && !call(peer.Holder.PlayerId))
                lock (_gate) peer.BotCalled = false;
        foreach (var (peer, percent) in waiting)
            peer.SendReliable(RelayWire.ProgressFrame(percent));
        foreach (var host in abandoned) Search(host);
        foreach (var (_, entry) in check)
            if (!_queue.Holds(entry)) Requeue(entry);
    }

    public void Dispose()
    {
        _progressTimer?.Dispose();
        _link.Changed -= OnClusterChanged;
        foreach (var shard in _shards) shard.Manager.Stop();
        _jobs.CompleteAdding();
        _matchmaker.Join(TimeSpan.FromSeconds(10));
        _queue.Forget(_link.NodeId);
    }
}

/// <summary>One socket of the relay with its LiteNetLib manager; events run on the manager's own thread.</summary>
sealed class RelayShard : RelayListener
{
    readonly RelayServer _relay;
    readonly byte[] _scratch = new byte[1 + RelayWire.MaxMessageFrame];

    public RelayShard(RelayServer relay, IPAddress address, int port, int timeoutMs)
    {
        _relay = relay;
        Manager = new ShardManager(this)
        {
            UnsyncedEvents = true,
            IPv6Enabled = false,
            DisconnectTimeout = timeoutMs,
            AutoRecycle = true,
        };
        if (!Manager.Start(address, IPAddress.IPv6Any, port)) throw new SocketException((int)SocketError.AddressAlreadyInUse);
        Manager.EnlargeReceiveBuffer();
    }

    public ShardManager Manager { get; }

    public override void OnConnectionRequest(LiteConnectionRequest request) => _relay.OnConnectionRequest(this, request);

    public override void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => _relay.OnDisconnected(peer, disconnectInfo);

    public override void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        _relay.OnReceive(peer, reader.GetRemainingBytesSpan(), deliveryMethod, _scratch);
}

/// <summary>LiteNetLib's manager with room in its socket for the datagrams of a thousand matches.</summary>
sealed class ShardManager(RelayShard shard) : LiteNetManager(shard)
{
    // A thousand matches send 120,000 datagrams a second: LiteNetLib's own buffer holds a few tens of
    // milliseconds of them, so a receive thread kept off its core that long by a busy machine would
    // lose some. The system may give less (net.core.rmem_max).
    const int ReceiveBufferBytes = 8 << 20;

    public void EnlargeReceiveBuffer()
    {
        if (_udpSocketv4 is { } socket && socket.ReceiveBufferSize < ReceiveBufferBytes) socket.ReceiveBufferSize = ReceiveBufferBytes;
    }

    // Perf: LiteNetLib queues an unreliable frame for its logic thread, which sends it at its next update. Woken
    // for every frame, that thread walks all the shard's peers 60,000 times a second; sent here instead, a frame
    // costs one system call on the thread that received it, and the logic thread keeps to its own pace.
    static readonly Func<LiteNetPeer, byte> ConnectionNumber = typeof(LiteNetPeer)
        .GetProperty("ConnectionNum", BindingFlags.Instance | BindingFlags.NonPublic)?.GetMethod?
        .CreateDelegate<Func<LiteNetPeer, byte>>()
        ?? throw new MissingMemberException("LiteNetLib's peer no longer has the connection number the relay's unreliable frames carry");

    /// <summary>
    /// The first byte of an unreliable datagram to the peer: LiteNetLib's packet property for unreliable (0) in
    /// the low bits, the peer's connection number in bits 5 and 6; the peer drops a datagram numbered for
    /// another connection.
    /// </summary>
    public static byte UnreliableHeader(LiteNetPeer peer) => (byte)(ConnectionNumber(peer) << 5);

    /// <summary>
    /// Sends a datagram whose first byte is the peer's <see cref="UnreliableHeader"/> to a connected peer at once;
    /// false when the peer is no longer connected or the socket refused it (a full buffer: lost, as UDP may).
    /// </summary>
    public bool SendNow(LiteNetPeer peer, ReadOnlySpan<byte> datagram)
    {
        if (peer.ConnectionState != ConnectionState.Connected) return false;
        try
        {
            // The peer's own socket address, cached by LiteNetLib, so nothing is allocated.
            _udpSocketv4.SendTo(datagram, SocketFlags.None, peer.Serialize());
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
        catch (ObjectDisposedException)
        {
            // The shard has stopped.
            return false;
        }
    }
}
