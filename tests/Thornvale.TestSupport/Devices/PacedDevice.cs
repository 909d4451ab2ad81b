using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;


namespace Thornvale.TestSupport.Devices;

/// <summary>
/// One player's device as the servers see it, stepped by hand on a load thread: one UDP socket with a connection to
/// the social role and one to the game role. It signs in (or signs up first when it has no token), opens a friend room
/// and fills it with two bots (or queues for a quick game), plays its seat of the match that starts and, once the
/// match is over, looks for the next. Before each of its decisions it waits
/// until it would have shown what it was sent (the rules' presentation time, plus a person's reaction and an optional
/// thinking time), and it times every decision from its send to its echo.
/// </summary>
public sealed partial class PacedDevice : ILiteNetEventListener, IDisposable
{
    private const double UNANSWERED_SECONDS = 5;
    private const double RETRY_SECONDS = 3;

    private readonly LiteNetManager manager;
    private readonly IPEndPoint[] socials;
    private IPEndPoint socialAt;
    private readonly string key;
    private readonly string name;
    private readonly bool quick;
    private string? token;
    private readonly Random random;
    private readonly double think;
    private readonly List<double> samples = [];
    private LiteNetPeer? social;
    private LiteNetPeer? game;
    private Stage stage = Stage.Idle;
    private double now;
    private double lastUpdate;
    private double retryAt;

    /// <param name="token">The account's session token; null signs up a new account named <paramref name="name"/>.</param>
    /// <param name="quick">True queues for quick games; false opens a friend room with two bots.</param>
    /// <param name="fallbacks">Other social nodes to sign in through when its own goes (a device of a cluster); none by default.</param>
    public PacedDevice(IPAddress local, IPEndPoint socialAt, string key, string? token, int seed, double think, string name = "", bool quick = false,
        IReadOnlyList<IPEndPoint>? fallbacks = null)
    {
        this.socialAt = socialAt;
        socials = [socialAt, .. fallbacks ?? []];
        this.key = key;
        this.token = token;
        this.name = name;
        this.quick = quick;
        this.think = think;
        random = new Random(seed);
        // Polled by its load thread: a thread of its own for each of many thousand devices would swamp the machine.
        manager = new LiteNetManager(this) { IPv6Enabled = false, UnsyncedEvents = false, AutoRecycle = true, DisconnectTimeout = 5_000 };
        if (!manager.StartInManualMode(local, IPAddress.IPv6Any, 0))
            throw new InvalidOperationException("no UDP port for a device");
    }

    private enum Stage
    {
        Idle,
        SigningIn,
        Hosting,
        JoiningMatch,
        AwaitingState,
        Playing,
        Resting,
        Relocating,
        Lost,
    }

    /// <summary>In a match and able to decide in it.</summary>
    public bool Playing => stage == Stage.Playing;

    public bool Lost => stage == Stage.Lost;

    /// <summary>The account's token (after a sign-up, the one it was given).</summary>
    public string? Token => token;

    /// <summary>The match this device plays or last played.</summary>
    public Guid? MatchId { get; private set; }

    /// <summary>The game role it plays its match on, once it joined one.</summary>
    public IPEndPoint? GameAt { get; private set; }

    /// <summary>The social node's address it is signed in through.</summary>
    public IPEndPoint SocialAt => socialAt;

    /// <summary>Matches this device saw to their end.</summary>
    public int Finished { get; private set; }

    /// <summary>Decisions whose echo did not come within 5 s.</summary>
    public int Unanswered { get; private set; }

    /// <summary>Times the copy of the rules state could not apply an echo (it asked for the state instead).</summary>
    public int Drifts { get; private set; }

    /// <summary>Payload bytes the device received from the servers.</summary>
    public long BytesIn { get; private set; }

    /// <summary>Milliseconds from each decision's send to its echo, since the last <see cref="TakeSamples"/>.</summary>
    public double[] TakeSamples(bool clear)
    {
        lock (samples)
        {
            double[] all = [.. samples];
            if (clear)
                samples.Clear();
            return all;
        }
    }

    public void ResetCounters()
    {
        TakeSamples(clear: true);
        Unanswered = 0;
        Drifts = 0;
        Finished = 0;
        BytesIn = 0;
    }

    /// <summary>Reads what came, acts on it and on the time (seconds of the load's clock), and sends what is due.</summary>
    public void Step(double seconds)
    {
        now = seconds;
        manager.PollEvents();
        Act();
        Flush();
    }

    private void Flush()
    {
        manager.ManualUpdate((float)Math.Max(0, (now - lastUpdate) * 1000));
        lastUpdate = now;
    }

    private void Act()
    {
        switch (stage)
        {
            case Stage.Idle:
                stage = Stage.SigningIn;
                social = manager.Connect(socialAt, key);
                break;
            case Stage.Resting when now >= retryAt:
                Host();
                break;
            case Stage.AwaitingState when now >= retryAt:
                AskState();
                break;
            case Stage.Playing:
                PlayTurn();
                break;
            case Stage.Relocating when now >= retryAt:
                Relocate();
                break;
        }
    }

    private void Host()
    {
        stage = Stage.Hosting;
        botsAsked = false;
        Send(social, MessageType.FindGame, WireJson.Write(new MatchRequest { Host = !quick, Board = 0, Pawns = 0 }));
    }

    private void Rest(bool lost = false)
    {
        stage = lost ? Stage.Lost : Stage.Resting;
        retryAt = now + RETRY_SECONDS;
        copy = null;
        awaiting = null;
    }

    private void Send(LiteNetPeer? to, MessageType type, string content)
    {
        to?.Send(LoopbackPeer.Frame(new ParsedMessage(type, content)), DeliveryMethod.ReliableOrdered);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (ReferenceEquals(peer, social))
            Send(social, token is null ? MessageType.SignUp : MessageType.TokenAuth, token ?? name);
        else if (ReferenceEquals(peer, game))
            Send(game, MessageType.TokenAuth, token!);
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (ReferenceEquals(peer, social))
        {
            social = null;
            // A device of a cluster signs in through another node and carries on; one alone is lost.
            if (socials.Length > 1 && token is not null)
            {
                socialAt = socials[(Array.IndexOf(socials, socialAt) + 1) % socials.Length];
                social = manager.Connect(socialAt, key);
            }
            else
            {
                Rest(lost: true);
            }
        }
        else if (ReferenceEquals(peer, game))
        {
            game = null;
            if (stage is Stage.JoiningMatch or Stage.AwaitingState or Stage.Playing)
            {
                if (socials.Length > 1)
                    LostGame();
                else
                    Rest();
            }
        }
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var payload = reader.GetRemainingBytesSpan();
        BytesIn += payload.Length;
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(payload));
        if (msg is null)
            return;
        if (ReferenceEquals(peer, social))
            OnSocial(msg);
        else if (ReferenceEquals(peer, game))
            OnGame(msg);
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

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

    public void Dispose() => manager.Stop();
}
