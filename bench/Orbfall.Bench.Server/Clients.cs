using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Orbfall.Online.Wire;

namespace Orbfall.Bench.Server;

/// <summary>A simulated player: sends the 11-byte in-game message 60 times a second to its mate and times what arrives.</summary>
abstract class BenchClient
{
    protected static readonly long Period = Stopwatch.Frequency / 60;
    long _next;

    public abstract bool Ready { get; }

    /// <summary>While set, every client sends at its rate.</summary>
    public static volatile bool Sending;

    public long Sent;
    public long Received;
    public Histogram? Latency;

    /// <summary>The in-game message with the send time where the cannon x, finger flag and score would be.</summary>
    protected static void Stamp(Span<byte> message)
    {
        // The time it is sent, not the start of the thread's pass over its clients: a late client in a pass is not charged for the ones before it.
        var now = Stopwatch.GetTimestamp();
        message[0] = 0x01;
        message[1] = 0x49;
        BinaryPrimitives.WriteInt64LittleEndian(message[2..], now);
        message[10] = 0;
    }

    protected void Arrived(ReadOnlySpan<byte> message)
    {
        if (message.Length != 11 || message[1] != 0x49) return;
        var sentAt = BinaryPrimitives.ReadInt64LittleEndian(message[2..]);
        if (sentAt < Window.Start || sentAt > Window.End) return;
        Received++;
        Latency!.Add(Stopwatch.GetTimestamp() - sentAt);
    }

    public void Tick(long now)
    {
        if (Sending && Ready && now >= _next)
        {
            _next = _next == 0 ? now + Random.Shared.NextInt64(Period) : _next + Period;
            if (_next < now) _next = now + Period;
            Send();
            if (now >= Window.Start && now <= Window.End) Sent++;
        }
        Poll(now);
    }

    protected abstract void Send();
    protected abstract void Poll(long now);
    public abstract void Close();
}

static class Window
{
    public static long Start = long.MaxValue;
    public static long End = long.MaxValue;
}

/// <summary>A relay client on a LiteNetLib manager in manual mode: no threads of its own, driven by a bench thread.</summary>
sealed class RelayClient : BenchClient
{
    readonly ClientManager _manager;
    readonly byte[] _frame = new byte[RelayWire.MessageHeader + 11];
    long _lastUpdate;
    byte _mate;
    LiteNetPeer? _peer;

    // The first frame on a connection: the quick match, or the match a move leads to.
    byte[] _greeting = RelayWire.QuickMatchFrame(1, 1, 0);

    public RelayClient(int port, string ticket)
    {
        _manager = new ClientManager(new Listener(() => this)) { IPv6Enabled = false, AutoRecycle = true };
        _manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0, manualMode: true);
        _peer = Connect(port, ticket);
        _lastUpdate = Stopwatch.GetTimestamp();
    }

    LiteNetPeer? Connect(int port, string ticket)
    {
        var w = new NetDataWriter();
        w.Put(RelayWire.ProtocolVersion);
        w.Put(ticket);
        return _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), w);
    }

    public override bool Ready => _mate != 0;

    protected override void Send()
    {
        _frame[0] = RelayWire.Send;
        _frame[1] = _mate;
        Stamp(_frame.AsSpan(RelayWire.MessageHeader));
        _peer?.Send(_frame, DeliveryMethod.Unreliable);
    }

    protected override void Poll(long now)
    {
        // One system call for a client with nothing waiting, as the raw client's, where LiteNetLib makes two.
        if (_manager.Socket.Available > 0) _manager.PollEvents();
        _manager.ManualUpdate((float)((now - _lastUpdate) * 1000.0 / Stopwatch.Frequency));
        _lastUpdate = now;
    }

    public override void Close() => _manager.Stop();

    void OnFrame(ReadOnlySpan<byte> frame)
    {
        if (frame.Length > 0 && frame[0] == RelayWire.Message) Arrived(frame[RelayWire.MessageHeader..]);
        else if (RelayWire.TryReadMove(frame, out var match, out _, out var port, out var ticket))
        {
            // The match is held by the other node: go there with the ticket given.
            _greeting = RelayWire.JoinMatchFrame(match);
            var old = _peer;
            _peer = Connect(port, ticket);
            old?.Disconnect();
        }
        else if (RelayWire.TryReadRoomConnected(frame, out var ok, out var self, out _) && ok) _mate = (byte)(3 - self);
    }

    /// <summary>A manager in manual mode whose socket the client can look at before asking LiteNetLib to read it.</summary>
    sealed class ClientManager(Listener listener) : LiteNetManager(listener)
    {
        public Socket Socket => _udpSocketv4;
    }

    sealed class Listener(Func<RelayClient> owner) : RelayListener
    {
        public override void OnPeerConnected(LiteNetPeer peer) => peer.Send(owner()._greeting, DeliveryMethod.ReliableOrdered);

        public override void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
            owner().OnFrame(reader.GetRemainingBytesSpan());
    }
}

/// <summary>A client of the raw forwarder: a plain UDP socket; its frames are the pair, the side and the message.</summary>
sealed class RawClient : BenchClient
{
    readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
    readonly SocketAddress _to;
    readonly byte[] _out = new byte[5 + 11];
    readonly byte[] _in = new byte[64];

    public RawClient(IPEndPoint forwarder, int pair, byte side)
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _to = forwarder.Serialize();
        BinaryPrimitives.WriteInt32LittleEndian(_out, pair);
        _out[4] = side;
        _socket.SendTo(_out.AsSpan(0, 5), SocketFlags.None, _to); // hello: the forwarder learns where this side is
    }

    public override bool Ready => true;

    protected override void Send()
    {
        Stamp(_out.AsSpan(5));
        try
        {
            _socket.SendTo(_out, SocketFlags.None, _to);
        }
        catch (SocketException)
        {
            // A full send buffer loses the message, as UDP does; it shows as loss.
        }
    }

    protected override void Poll(long now)
    {
        while (_socket.Available > 0)
        {
            var n = _socket.Receive(_in);
            if (n > 5) Arrived(_in.AsSpan(5, n - 5));
        }
    }

    public override void Close() => _socket.Dispose();
}

/// <summary>The baseline: a raw UDP forwarder with two receiving threads, sending each frame on to the other side of its pair.</summary>
sealed class RawForwarder : IDisposable
{
    readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly SocketAddress?[] _sides;
    readonly List<Thread> _threads = new();
    volatile bool _stop;

    public RawForwarder(int pairs)
    {
        _sides = new SocketAddress?[pairs * 2];
        _socket.ReceiveBufferSize = 8 << 20;
        _socket.SendBufferSize = 8 << 20;
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _socket.ReceiveTimeout = 200;
        for (var i = 0; i < 2; i++)
        {
            var t = new Thread(Run) { IsBackground = true, Name = "raw-forward-" + i };
            _threads.Add(t);
            t.Start();
        }
    }

    public IPEndPoint EndPoint => (IPEndPoint)_socket.LocalEndPoint!;

    void Run()
    {
        var buffer = new byte[64];
        var from = new SocketAddress(AddressFamily.InterNetwork);
        while (!_stop)
        {
            int n;
            try
            {
                n = _socket.ReceiveFrom(buffer, SocketFlags.None, from);
            }
            catch (SocketException)
            {
                continue;
            }
            if (n < 5) continue;
            var slot = BinaryPrimitives.ReadInt32LittleEndian(buffer) * 2 + buffer[4];
            if ((uint)slot >= _sides.Length) continue;
            if (n == 5)
            {
                var copy = new SocketAddress(AddressFamily.InterNetwork);
                from.Buffer.CopyTo(copy.Buffer);
                copy.Size = from.Size;
                _sides[slot] = copy;
                continue;
            }
            if (_sides[slot ^ 1] is { } mate) _socket.SendTo(buffer.AsSpan(0, n), SocketFlags.None, mate);
        }
    }

    public void Dispose()
    {
        _stop = true;
        foreach (var t in _threads) t.Join();
        _socket.Dispose();
    }
}
