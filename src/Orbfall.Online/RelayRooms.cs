using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Orbfall.Online.Wire;
using Orbfall.Platform;

namespace Orbfall.Online;

/// <summary>
/// The real-time rooms over the backend's relay. Sign-in goes over HTTP; each quick match opens a
/// connection to the relay with a fresh ticket, and leaving closes it. LiteNetLib reports on a thread
/// of its own; every listener call is handed to the game through <c>post</c> (the main-thread
/// dispatcher), in the order the relay sent them.
/// </summary>
public sealed class RelayRooms : RelayListener, IRealtimeRooms, IPrivateRooms, IDisposable
{
    readonly BackendClient _backend;
    readonly Action<Action> _post;
    readonly ILogSink _log;
    readonly LiteNetManager _manager;
    readonly object _gate = new();
    readonly byte[] _sendBuffer = new byte[256];
    IRealTimeMultiplayerListener? _listener;
    Action<string, TimeSpan?>? _codeReady;
    TimeSpan? _codeLifetime;
    LiteNetPeer? _peer;
    // The first frame on a new connection: the search asked for, or the match a move leads to.
    byte[] _firstFrame = [];
    Participant? _self;
    List<Participant> _participants = new();
    bool _inRoom;

    // Each search has a number; leaving or searching again makes an older search's late ticket moot.
    int _search;
    bool _active;

    public RelayRooms(BackendClient backend, Action<Action> post, ILogSink log, int timeoutMs = 5000)
    {
        _backend = backend;
        _post = post;
        _log = log;
        _manager = new LiteNetManager(this) { UnsyncedEvents = true, IPv6Enabled = false, DisconnectTimeout = timeoutMs, AutoRecycle = true };
        _manager.Start();
    }

    public bool IsSignedIn => _backend.Session != null;

    public void SignIn(string displayName, Action<bool> done) =>
        _ = Task.Run(async () =>
        {
            var ok = await _backend.SignInAsync(displayName) != null;
            _post(() => done(ok));
        });

    public void CreateQuickGame(uint minOpponents, uint maxOpponents, uint variant, IRealTimeMultiplayerListener listener) =>
        Search(RelayWire.QuickMatchFrame((byte)Math.Min(minOpponents, 255), (byte)Math.Min(maxOpponents, 255), (byte)Math.Min(variant, 255)), listener, null);

    public void CreatePrivateGame(Action<string, TimeSpan?> codeReady, IRealTimeMultiplayerListener listener) =>
        Search([RelayWire.CreatePrivate], listener, codeReady);

    public void JoinPrivateGame(string code, IRealTimeMultiplayerListener listener) =>
        Search(RelayWire.CodeFrame(RelayWire.JoinPrivate, code.Trim().ToUpperInvariant().PadRight(IPrivateRooms.CodeLength)), listener, null);

    /// <summary>Opens a relay connection with a fresh ticket and sends <paramref name="firstFrame"/> once connected.</summary>
    void Search(byte[] firstFrame, IRealTimeMultiplayerListener listener, Action<string, TimeSpan?>? codeReady)
    {
        int search;
        lock (_gate)
        {
            CloseQuietly();
            _listener = listener;
            _codeReady = codeReady;
            _codeLifetime = null;
            _firstFrame = firstFrame;
            search = _search;
            _active = IsSignedIn;
        }
        if (!IsSignedIn)
        {
            _post(() => listener.OnRoomConnected(false));
            return;
        }
        _ = Task.Run(async () =>
        {
            var ticket = await _backend.TicketAsync();
            lock (_gate)
            {
                if (search != _search) return; // left, or searching again, meanwhile
                if (ticket != null && Connect(ticket)) return;
                _active = false;
            }
            _post(() => listener.OnRoomConnected(false));
        });
    }

    /// <summary>Connects to the relay the ticket names (the backend's own host unless it names another node's).</summary>
    bool Connect(RelayTicket ticket)
    {
        var writer = new NetDataWriter();
        writer.Put(RelayWire.ProtocolVersion);
        writer.Put(ticket.Ticket);
        var host = string.IsNullOrEmpty(ticket.Host) ? _backend.BaseAddress.Host : ticket.Host;
        var address = IPAddress.TryParse(host, out var ip) ? ip : Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        if (address == null)
        {
            _log.Write(LogLevel.Warning, $"online: the relay host {host} has no IPv4 address");
            return false;
        }
        _peer = _manager.Connect(new IPEndPoint(address, ticket.Port), writer);
        return _peer != null;
    }

    public Participant? GetSelf()
    {
        lock (_gate) return _inRoom ? _self : null;
    }

    public IReadOnlyList<Participant> GetConnectedParticipants()
    {
        lock (_gate) return _inRoom ? _participants.ToArray() : [];
    }

    public void SendMessage(bool reliable, string participantId, byte[] data)
    {
        lock (_gate)
        {
            if (_peer is not { } peer || !_inRoom || data.Length + RelayWire.MessageHeader > _sendBuffer.Length) return;
            // Perf: frames are built in one kept buffer; LiteNetLib copies it.
            _sendBuffer[0] = RelayWire.Send;
            _sendBuffer[1] = RelayWire.ParticipantNumber(participantId);
            data.CopyTo(_sendBuffer, RelayWire.MessageHeader);
            peer.Send(_sendBuffer.AsSpan(0, RelayWire.MessageHeader + data.Length), reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        }
        _manager.TriggerUpdate();
    }

    public void LeaveRoom()
    {
        IRealTimeMultiplayerListener? listener;
        lock (_gate)
        {
            listener = _listener;
            var had = _active;
            CloseQuietly();
            if (!had) return;
        }
        if (listener != null) _post(listener.OnLeftRoom);
    }

    /// <summary>Closes the relay connection (a goodbye the room mate hears as leaving) without telling the game.</summary>
    void CloseQuietly()
    {
        // Forgotten first: LiteNetLib reports the disconnect of a peer we close ourselves, at once on this thread.
        var peer = _peer;
        _peer = null;
        if (peer != null) _manager.DisconnectPeer(peer);
        _search++;
        _active = false;
        _inRoom = false;
        _self = null;
        _participants = new();
    }

    // ---- LiteNetLib's thread ----

    public override void OnPeerConnected(LiteNetPeer peer)
    {
        lock (_gate)
            if (peer == _peer) peer.Send(_firstFrame, DeliveryMethod.ReliableOrdered);
        _manager.TriggerUpdate();
    }

    public override void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        IRealTimeMultiplayerListener? listener;
        bool wasInRoom;
        string[] others;
        lock (_gate)
        {
            if (peer != _peer) return;
            listener = _listener;
            wasInRoom = _inRoom;
            others = _participants.Where(p => p != _self).Select(p => p.ParticipantId).ToArray();
            _active = false;
            _peer = null;
            _inRoom = false;
            _self = null;
            _participants = new();
        }
        var why = info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData.TryGetByte(out var code)
            ? $"refused ({(RelayWire.Refusal)code})"
            : info.Reason.ToString();
        _log.Write(LogLevel.Warning, $"online: relay connection closed: {why}");
        if (listener == null) return;
        if (!wasInRoom)
        {
            _post(() => listener.OnRoomConnected(false));
            return;
        }
        // The relay holding the match is gone (a node stopped or lost): to the player the opponent has gone.
        if (others.Length > 0) _post(() => listener.OnPeersDisconnected(others));
        _post(listener.OnLeftRoom);
    }

    public override void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var frame = reader.GetRemainingBytesSpan();
        if (frame.Length == 0) return;
        lock (_gate)
        {
            if (peer != _peer || _listener is not { } listener) return;
            switch (frame[0])
            {
                case RelayWire.Progress when RelayWire.TryReadProgress(frame, out var percent):
                    _post(() => listener.OnRoomSetupProgress(percent));
                    break;
                case RelayWire.CodeLifetime when RelayWire.TryReadCodeLifetime(frame, out var lifetime):
                    _codeLifetime = lifetime;
                    break;
                case RelayWire.RoomCode when _codeReady is { } codeReady && RelayWire.TryReadCode(frame, RelayWire.RoomCode, out var code):
                    var codeLifetime = _codeLifetime;
                    _post(() => codeReady(code, codeLifetime));
                    break;
                case RelayWire.Move when !_inRoom && RelayWire.TryReadMove(frame, out var match, out var host, out var port, out var ticket):
                    MoveTo(listener, peer, match, new RelayTicket(ticket, port, 0, host));
                    break;
                case RelayWire.RoomConnected when RelayWire.TryReadRoomConnected(frame, out var success, out var self, out var members):
                    RoomReady(listener, success, self, members);
                    break;
                case RelayWire.Message when frame.Length >= RelayWire.MessageHeader && _inRoom:
                    var sender = RelayWire.ParticipantId(frame[1]);
                    var data = frame[RelayWire.MessageHeader..].ToArray();
                    var reliable = deliveryMethod != DeliveryMethod.Unreliable;
                    _post(() => listener.OnRealTimeMessageReceived(reliable, sender, data));
                    break;
                case RelayWire.ParticipantLeft when frame.Length == 2 && _inRoom:
                    var leaver = RelayWire.ParticipantId(frame[1]);
                    var gone = _participants.FirstOrDefault(p => p.ParticipantId == leaver);
                    if (gone == null) break;
                    _participants.Remove(gone);
                    _post(() => listener.OnParticipantLeft(gone));
                    break;
                case RelayWire.PeerDisconnected when frame.Length == 2 && _inRoom:
                    var id = RelayWire.ParticipantId(frame[1]);
                    _participants.RemoveAll(p => p.ParticipantId == id);
                    _post(() => listener.OnPeersDisconnected([id]));
                    break;
            }
        }
    }

    /// <summary>The match is held by another node: connect there and join it, then drop this connection; the player sees only the search going on.</summary>
    void MoveTo(IRealTimeMultiplayerListener listener, LiteNetPeer from, Guid match, RelayTicket ticket)
    {
        _firstFrame = RelayWire.JoinMatchFrame(match);
        var moved = Connect(ticket);
        if (!moved)
        {
            _active = false;
            _peer = null;
        }
        _manager.DisconnectPeer(from);
        if (!moved) _post(() => listener.OnRoomConnected(false));
    }

    void RoomReady(IRealTimeMultiplayerListener listener, bool success, byte self, List<(byte number, string name)> members)
    {
        if (!success)
        {
            CloseQuietly();
            _post(() => listener.OnRoomConnected(false));
            return;
        }
        _participants = members.Select(m => new Participant(RelayWire.ParticipantId(m.number), m.name)).ToList();
        _self = _participants.FirstOrDefault(p => p.ParticipantId == RelayWire.ParticipantId(self));
        _inRoom = _self != null;
        var others = _participants.Where(p => p != _self).Select(p => p.ParticipantId).ToArray();
        var connected = _inRoom;
        _post(() =>
        {
            if (connected) listener.OnPeersConnected(others);
            listener.OnRoomConnected(connected);
        });
    }

    public override void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _log.Write(LogLevel.Warning, $"online: relay socket error {socketError}");





    /// <summary>Drops off the network without a goodbye, as a crashed or unplugged game does (tests).</summary>
    internal void Vanish() => _manager.Stop(false);

    public void Dispose() => _manager.Stop();
}
