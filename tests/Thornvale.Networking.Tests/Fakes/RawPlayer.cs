/*
 * Plays a second client that a test steers by hand. Connect starts the manager and dials the
 * server; once the peer is connected the token goes out as the first message, and from then on
 * incoming messages collect in a list the test reads through Received or Of. The manager raises
 * its events on its own threads, so the list is touched only under the gate.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>
/// Another player's client, bare LiteNetLib on 127.0.0.1: it authenticates right after connecting, like
/// the game does, and records every message it receives.
/// </summary>
internal sealed class RawPlayer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager manager;
    private readonly object gate = new();
    private readonly List<ParsedMessage> received = [];
    private readonly string token;

    public RawPlayer(string token)
    {
        this.token = token;
        // With UnsyncedEvents the callbacks come without the test having to poll for them.
        manager = new LiteNetManager(this) { IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = true };
    }

    /// <summary>
    /// Hands out a copy, so a test can enumerate it while further messages arrive.
    /// </summary>
    public List<ParsedMessage> Received { get { lock (gate) { return [.. received]; } } }

    public List<ParsedMessage> Of(MessageType type) => Received.Where(m => m.Type == type).ToList();

    public void Connect(int port, string key)
    {
        // Stopping first lets the same player connect again after an earlier connection; port 0
        // then takes any free local port.
        manager.Stop();
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        manager.Connect(new IPEndPoint(IPAddress.Loopback, port), key);
    }

    /// <summary>Drops the connection; the server hears the close.</summary>
    public void Disconnect() => manager.Stop();

    public void Send(ParsedMessage msg)
    {
        // Without a connected peer the message is dropped silently, so a test has to wait for the
        // connection before it sends.
        manager.FirstPeer?.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(msg)), DeliveryMethod.ReliableOrdered);
        // Wakes the library's update loop so that the queued packet does not wait for the next
        // tick.
        manager.TriggerUpdate();
    }

    public void Dispose() => manager.Stop();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => Send(new ParsedMessage(MessageType.TokenAuth, token));

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(reader.GetRemainingBytesSpan()));
        // Text that does not parse to a message is skipped and leaves no trace in the list.
        if (msg is not null)
        {
            lock (gate)
            {
                received.Add(msg);
            }
        }
    }

    /// <summary>
    /// This side only dials out, so it turns down whoever tries to connect to it.
    /// </summary>
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }
}
