using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Tests.Support;

/// <summary>A game server of our own on 127.0.0.1 for window runs of the end screen: it accepts the game's
/// connection key and answers each bonus request with a fixed bonus, through the real envelope.</summary>
public sealed class BonusGameServer : INetEventListener, IDisposable
{
    private readonly NetManager manager;
    private readonly string key;
    private readonly int bonus;
    private int bonusRequests;

    public BonusGameServer(string key, int bonus)
    {
        this.key = key;
        this.bonus = bonus;
        manager = new NetManager(this) { IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = true };
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0)) throw new InvalidOperationException("no loopback port");
    }

    public int Port => manager.LocalPort;

    public int BonusRequests => Volatile.Read(ref bonusRequests);

    public void Dispose() => manager.Stop();

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.AcceptIfKey(key);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(reader.GetRemainingBytesSpan()));
        if (msg?.Type != MessageType.RequestBonus) return;
        Interlocked.Increment(ref bonusRequests);
        var answer = new ParsedMessage(MessageType.RequestBonus, bonus.ToString(System.Globalization.CultureInfo.InvariantCulture));
        peer.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(answer)), DeliveryMethod.ReliableOrdered);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) { }
    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
