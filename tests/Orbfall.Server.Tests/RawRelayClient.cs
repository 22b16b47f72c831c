/*
 * Drives a bare LiteNetLib connection to a relay on loopback, so that a test picks the connection
 * data and the bytes of every frame. Connect sets Peer and must come before Send. The listener
 * callbacks record admission, the end of the connection and the frames received, which the test
 * then polls.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Orbfall.Online.Wire;

namespace Orbfall.Server.Tests;

/// <summary>A relay client that sends whatever a test gives it: the connection data, and frames as they are.</summary>
public sealed class RawRelayClient : RelayListener, IDisposable
{
    readonly LiteNetManager _manager;
    readonly List<byte[]> _received = new();

    public RawRelayClient()
    {
        // With UnsyncedEvents the callbacks run on the library's threads without PollEvents, so
        // _received is locked and Received hands out a copy.
        _manager = new LiteNetManager(this) { UnsyncedEvents = true, IPv6Enabled = false };
        _manager.Start();
    }

    public LiteNetPeer? Peer { get; private set; }
    public bool Connected { get; private set; }
    /// <summary>Why the connection ended, once it has.</summary>
    public DisconnectReason? Closed { get; private set; }

    /// <summary>The refusal code the relay answered with, if it refused.</summary>
    public byte? RefusedWith { get; private set; }

    public IReadOnlyList<byte[]> Received
    {
        get { lock (_received) return _received.ToArray(); }
    }

    public void Connect(int port, NetDataWriter data) => Peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), data);

    public static NetDataWriter Ticket(byte version, string? ticket)
    {
        var w = new NetDataWriter();
        w.Put(version);
        // A null ticket leaves the version byte alone, while an empty one still writes a string.
        if (ticket != null) w.Put(ticket);
        return w;
    }

    public void Send(byte[] frame, DeliveryMethod delivery)
    {
        Peer!.Send(frame, delivery);
        _manager.TriggerUpdate();
    }

    public override void OnPeerConnected(LiteNetPeer peer) => Connected = true;

    public override void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        // RefusedWith is set before Closed, so a test that has waited for Closed can read the
        // code.
        if (disconnectInfo.Reason == DisconnectReason.ConnectionRejected && disconnectInfo.AdditionalData.TryGetByte(out var code)) RefusedWith = code;
        Closed = disconnectInfo.Reason;
    }


    public override void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        lock (_received) _received.Add(reader.GetRemainingBytes());
    }





    public void Dispose() => _manager.Stop();
}
