using LiteNetLib;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Transport;

/// <summary>
/// A session's link over a LiteNetLib peer; sends are flushed at once rather than on the next tick. Every send asks
/// the library to report its delivery, so what the peer has not acknowledged is counted, and capped: the library
/// itself would queue without end for a peer that never acknowledges.
/// </summary>
internal sealed class NetPeerLink(LiteNetPeer peer, LiteNetManager manager, LimitSettings limits) : IPeerLink
{
    private readonly object gate = new();
    private int messages;
    private long bytes;

    public bool IsConnected => peer.ConnectionState == ConnectionState.Connected;

    public string Outstanding
    {
        get
        {
            lock (gate)
            {
                return messages + " messages (" + bytes + " bytes)";
            }
        }
    }

    public bool Send(byte[] payload)
    {
        lock (gate)
        {
            if (messages >= limits.MaxUnackedMessages || bytes + payload.Length > limits.MaxUnackedBytes)
            {
                return false;
            }

            messages++;
            bytes += payload.Length;
        }

        try
        {
            // The length comes back with the delivery report (boxed once per message, a few bytes).
            peer.SendWithDeliveryEvent(payload, DeliveryMethod.ReliableOrdered, payload.Length);
        }
        catch
        {
            Acknowledged(payload.Length);
            throw;
        }

        manager.TriggerUpdate();
        return true;
    }

    public void Disconnect() => manager.DisconnectPeer(peer);

    /// <summary>The library's report that the peer acknowledged a whole message of this many bytes.</summary>
    internal void Acknowledged(int length)
    {
        lock (gate)
        {
            messages--;
            bytes -= length;
        }
    }
}
