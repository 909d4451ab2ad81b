using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>A game server of our own on 127.0.0.1: real LiteNetLib, the real envelope; records what it is sent
/// and sends what a test tells it to.</summary>
internal sealed class LoopbackGameServer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager manager;
    private readonly List<ParsedMessage> received = [];

    public LoopbackGameServer(string key)
    {
        Key = key;
        manager = new LiteNetManager(this) { IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = true };
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0)) throw new InvalidOperationException("no loopback port");
    }

    public string Key { get; }
    public int Port => manager.LocalPort;
    public int ConnectedPeers => manager.ConnectedPeersCount;

    public List<ParsedMessage> Received
    {
        get { lock (received) return [.. received]; }
    }

    public List<ParsedMessage> ReceivedOf(MessageType type) => Received.Where(m => m.Type == type).ToList();

    public void Send(MessageType type, string content)
    {
        var payload = PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(type, content)));
        var peers = new List<LiteNetPeer>();
        manager.GetConnectedPeers(peers);
        foreach (var p in peers) p.Send(payload, DeliveryMethod.ReliableOrdered);
        manager.TriggerUpdate();
    }

    /// <summary>Waits in wall time (game time stands still) for something the sockets deliver to this side.</summary>
    public static bool WaitFor(Func<bool> condition, double wallSeconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > wallSeconds) return false;
            Thread.Yield();
        }
        return true;
    }

    public void Dispose() => manager.Stop();

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey(Key);

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(reader.GetRemainingBytesSpan()));
        if (msg is not null) lock (received) received.Add(msg);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) { }
    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}
