using LiteNetLib;

namespace Thornvale.Server.Transport;

/// <summary>A session's link over a LiteNetLib peer; sends are flushed at once rather than on the next tick.</summary>
internal sealed class NetPeerLink(LiteNetPeer peer, LiteNetManager manager) : IPeerLink
{
    public bool IsConnected => peer.ConnectionState == ConnectionState.Connected;

    public void Send(byte[] payload)
    {
        peer.Send(payload, DeliveryMethod.ReliableOrdered);
        manager.TriggerUpdate();
    }
}
