using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>
/// A social server of our own on 127.0.0.1, that is the game server too: real LiteNetLib, the real envelope and JSON.
/// It checks the connection key, answers every social request as the server does and hands every game request of a
/// signed-in client to the tests' game server (<see cref="Game"/>), records what it was sent, can be told what to
/// answer, and can drop and restore the connection.
/// </summary>
internal sealed partial class FakeServer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager manager;
    private readonly object gate = new();
    private readonly List<ParsedMessage> received = [];
    private readonly Dictionary<MessageType, Action<LiteNetPeer, ParsedMessage>> handlers = [];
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
            UnconnectedMessagesEnabled = true,
        };
        AddDefaultAnswers();
    }

    public string Key { get; }

    public int Port { get; private set; }

    /// <summary>Answers every datagram sent without a connection, as a server on the local network might.</summary>
    public bool AnswersDiscovery { get; init; }

    /// <summary>Tokens that authenticate; any other token gets <see cref="RejectedPlayer"/>.</summary>
    public HashSet<string> ValidTokens { get; } = [];

    public PlayerInfoVM AcceptedPlayer { get; set; } = new() { OK = true, Name = "Ann", AvaIdx = 12, Gold = 40, UnlockedBoards = [0], UnlockedPawns = [0, 3] };

    public PlayerInfoVM RejectedPlayer { get; set; } = new() { OK = false, Name = "Guest", AvaIdx = 5, UnlockedBoards = [], UnlockedPawns = [] };

    public int Connections { get { lock (gate) { return connections; } } }

    public int Refused { get { lock (gate) { return refused; } } }

    public int ConnectedPeers => manager.ConnectedPeersCount;

    /// <summary>Reliable packets sent and not yet acknowledged by the clients, which have them once this is 0.</summary>
    public int Unacknowledged => ConnectedPeerList().Sum(p => p.GetPacketsCountInReliableQueue(ordered: true));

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
    public void Stop()
    {
        manager.Stop();
        lock (gate)
        {
            ForgetPeers();
        }
    }

    /// <summary>Comes back on the same port.</summary>
    public void Restore() => Start(Port);

    /// <summary>Replaces the answer to one kind, sent back to the sender; a null reply means: answer nothing.</summary>
    public void Answer(MessageType type, Func<ParsedMessage, ParsedMessage?> reply) => Handle(type, (peer, m) => SendTo(peer, reply(m)));

    private void Handle(MessageType type, Action<LiteNetPeer, ParsedMessage> handler)
    {
        lock (gate)
        {
            handlers[type] = handler;
        }
    }

    /// <summary>Sends to every connected client.</summary>
    public void Send(ParsedMessage msg) => SendPayload(PayloadFraming.Frame(ServerMessaging.ToRaw(msg)));

    public void SendPayload(byte[] payload) => SendPayload(payload, except: null);

    private void SendPayload(byte[] payload, LiteNetPeer? except)
    {
        foreach (var peer in ConnectedPeerList())
        {
            if (!ReferenceEquals(peer, except))
            {
                peer.Send(payload, DeliveryMethod.ReliableOrdered);
            }
        }

        manager.TriggerUpdate();
    }

    private void SendToOthers(LiteNetPeer sender, ParsedMessage msg) => SendPayload(PayloadFraming.Frame(ServerMessaging.ToRaw(msg)), sender);

    private void SendTo(LiteNetPeer? peer, ParsedMessage? msg)
    {
        if (peer is null || msg is null)
        {
            return;
        }

        peer.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(msg)), DeliveryMethod.ReliableOrdered);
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
        lock (gate)
        {
            OnPlayerGone(peer);
        }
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

        // Handlers run one at a time on the library's thread; the lock only guards against the test's reads.
        lock (gate)
        {
            received.Add(msg);
            if (handlers.TryGetValue(msg.Type, out var handler))
            {
                handler(peer, msg);
            }
            else if (devices.TryGetValue(peer, out var device))
            {
                Game.Take(new FakeRequest(msg, device, answer => SendTo(peer, answer)));
            }
        }
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (AnswersDiscovery)
        {
            manager.SendUnconnectedMessage([1], remoteEndPoint);
        }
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
