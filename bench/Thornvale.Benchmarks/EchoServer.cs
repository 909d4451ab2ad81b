using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Benchmarks;

/// <summary>On 127.0.0.1: accepts the key, authenticates any token, sends every other payload straight back, and
/// floods the client on demand.</summary>
internal sealed class EchoServer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager manager;
    private readonly string key;
    private LiteNetPeer? client;
    private readonly byte[] authReply = PayloadFraming.Frame(ServerMessaging.ToRaw(
        new ParsedMessage(MessageType.TokenAuth, WireJson.Write(new PlayerInfoVM { OK = true, Name = "Bench" }))));

    public EchoServer(string key)
    {
        this.key = key;
        manager = new LiteNetManager(this) { IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = true };
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
        {
            throw new InvalidOperationException("echo server could not bind");
        }
    }

    public int Port => manager.LocalPort;

    /// <summary>Sends every message to the client, then waits until its library has taken them all.</summary>
    public bool Flood(IEnumerable<ParsedMessage> messages, TimeSpan limit)
    {
        var peer = client ?? throw new InvalidOperationException("no client");
        foreach (var m in messages)
        {
            peer.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(m)), DeliveryMethod.ReliableOrdered);
        }

        manager.TriggerUpdate();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (peer.GetPacketsCountInReliableQueue(ordered: true) > 0)
        {
            if (wall.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose() => manager.Stop();

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey(key);

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var bytes = reader.GetRemainingBytesSpan();
        bool auth = bytes.Length > 5 && bytes[4] == (byte)'2' && bytes[5] == (byte)'<';
        peer.Send(auth ? authReply : bytes, DeliveryMethod.ReliableOrdered);
        manager.TriggerUpdate();
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => client = peer;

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
