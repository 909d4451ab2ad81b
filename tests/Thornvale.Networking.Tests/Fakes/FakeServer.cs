using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>
/// A social or game server of our own on 127.0.0.1: real LiteNetLib, the real envelope and JSON.
/// It checks the connection key, answers every request as the servers do, records what it was sent,
/// can be told what to answer, and can drop and restore the connection.
/// </summary>
internal sealed partial class FakeServer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager manager;
    private readonly object gate = new();
    private readonly List<ParsedMessage> received = [];
    private readonly Dictionary<MessageType, Func<ParsedMessage, ParsedMessage?>> answers = [];
    private int connections;
    private int refused;

    public FakeServer(string key)
    {
        Key = key;
        manager = new LiteNetManager(this)
        {
            IPv6Enabled = false,
            UnsyncedEvents = true,
            AutoRecycle = true,
        };
        AddDefaultAnswers();
    }

    public string Key { get; }

    public int Port { get; private set; }

    /// <summary>Tokens that authenticate; any other token gets <see cref="RejectedPlayer"/>.</summary>
    public HashSet<string> ValidTokens { get; } = [];

    public PlayerInfoVM AcceptedPlayer { get; set; } = new() { OK = true, Name = "Ann", AvaIdx = 12, Gold = 40, UnlockedBoards = [0], UnlockedPawns = [0, 3] };

    public PlayerInfoVM RejectedPlayer { get; set; } = new() { OK = false, Name = "Guest", AvaIdx = 5, UnlockedBoards = [], UnlockedPawns = [] };

    public int Connections { get { lock (gate) { return connections; } } }

    public int Refused { get { lock (gate) { return refused; } } }

    public int ConnectedPeers => manager.ConnectedPeersCount;

    public List<ParsedMessage> Received { get { lock (gate) { return [.. received]; } } }

    public int CountOf(MessageType type) { lock (gate) { return received.Count(m => m.Type == type); } }

    public void Start(int port = 0)
    {
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port))
        {
            throw new InvalidOperationException("fake server could not bind 127.0.0.1:" + port);
        }

        Port = manager.LocalPort;
    }

    /// <summary>Drops every client at once; they hear the close.</summary>
    public void Stop() => manager.Stop();

    /// <summary>Comes back on the same port.</summary>
    public void Restore() => Start(Port);

    /// <summary>Replaces the answer to one kind; a null reply means: answer nothing.</summary>
    public void Answer(MessageType type, Func<ParsedMessage, ParsedMessage?> reply)
    {
        lock (gate)
        {
            answers[type] = reply;
        }
    }

    public void Send(ParsedMessage msg) => SendPayload(PayloadFraming.Frame(ServerMessaging.ToRaw(msg)));

    public void SendPayload(byte[] payload)
    {
        foreach (var peer in ConnectedPeerList())
        {
            peer.Send(payload, DeliveryMethod.ReliableOrdered);
        }

        manager.TriggerUpdate();
    }

    public void Dispose() => manager.Stop();

    private List<LiteNetPeer> ConnectedPeerList()
    {
        var peers = new List<LiteNetPeer>();
        manager.GetConnectedPeers(peers);
        return peers;
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        if (request.AcceptIfKey(Key) is null)
        {
            lock (gate)
            {
                refused++;
            }
        }
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        lock (gate)
        {
            connections++;
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(reader.GetRemainingBytesSpan()));
        if (msg is null)
        {
            return;
        }

        Func<ParsedMessage, ParsedMessage?>? answer;
        lock (gate)
        {
            received.Add(msg);
            answers.TryGetValue(msg.Type, out answer);
        }

        var reply = answer?.Invoke(msg);
        if (reply is not null)
        {
            peer.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(reply)), DeliveryMethod.ReliableOrdered);
            manager.TriggerUpdate();
        }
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
