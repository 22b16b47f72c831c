/*
 * Adapts LiteNetLib's callback interface so that a subclass has to supply only the handler for
 * received data. Connection requests, connects, disconnects and socket errors can be overridden;
 * the remaining callbacks are not virtual and drop what they are given.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Orbfall.Online.Wire;

/// <summary>LiteNetLib's listener with nothing done by default: the relay's two sides override only the calls they use.</summary>
public abstract class RelayListener : ILiteNetEventListener
{
    /// <summary>
    /// Incoming connections are refused unless a subclass overrides this, so a side that must
    /// accept peers has to do so explicitly.
    /// </summary>
    public virtual void OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    public virtual void OnPeerConnected(LiteNetPeer peer)
    {
    }

    public virtual void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
    }

    public abstract void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod);

    public virtual void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    public void OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }
}
