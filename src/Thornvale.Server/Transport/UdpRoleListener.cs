using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Transport;

/// <summary>
/// One role's UDP endpoint: accepts clients that know the connection key, reads the game's own
/// framing and envelope, and hands each peer's requests to a worker in the order they came. The
/// library's threads only check limits and queue: nothing here waits on the database, so a peer that
/// floods, or a slow request, never holds up another peer.
/// </summary>
public sealed class UdpRoleListener : ILiteNetEventListener
{
    private readonly string role;
    private readonly ServerSettings settings;
    private readonly MessageRoutes routes;
    private readonly ILogger logger;
    private readonly LiteNetManager manager;
    private readonly SemaphoreSlim workers;
    private const int KEPT_IDLE_ADDRESSES = 10_000;

    private readonly ConcurrentDictionary<string, AddressShare> addresses = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly ThrottledLog refusedFragments;
    private int activeDrains;
    private volatile bool closed;

    public UdpRoleListener(string role, ServerSettings settings, MessageRoutes routes, ILogger logger)
    {
        this.role = role;
        this.settings = settings;
        this.routes = routes;
        this.logger = logger;
        workers = new SemaphoreSlim(settings.Limits.MaxConcurrentRequests);
        refusedFragments = new ThrottledLog(logger, LogLevel.Warning, settings.Limits.LibraryLogLines, TimeSpan.FromSeconds(settings.Limits.LibraryLogSeconds), role + " role lines of refused fragments");
        int inbound = FragmentGuard.FragmentsFor(settings.Limits.MaxMessageBytes);
        manager = new LiteNetManager(this, new FragmentGuard(inbound, RefusedFragment))
        {
            // Events come straight from the library's threads; the handlers below only queue.
            UnsyncedEvents = true,
            UnsyncedDeliveryEvent = true,
            AutoRecycle = true,
            IPv6Enabled = settings.BindIp.AddressFamily == AddressFamily.InterNetworkV6,
            UpdateTime = 15,
            PingInterval = NetworkSettings.PING_INTERVAL_MS,

            // The library's own ceiling counts both ways, so it must let our largest answer out; the guard holds
            // what comes in to the limit of a request.
            MaxFragmentsCount = (ushort)Math.Max(inbound, FragmentGuard.FragmentsFor(PayloadFraming.HEADER_SIZE + PayloadFraming.MAX_TEXT_BYTES)),
        };
    }

    public int LocalPort => manager.LocalPort;

    /// <summary>A peer's connection ended (raised on the library's thread; handlers only queue).</summary>
    public event Action<PeerSession>? PeerLeft;

    public int ConnectedPeers => manager.ConnectedPeersCount;

    /// <summary>True when no peer has a request queued or being worked on.</summary>
    internal bool IsIdle => Volatile.Read(ref activeDrains) == 0;

    /// <summary>Binds the port; false when it cannot (in use, or not an address of this machine).</summary>
    public bool Start(int port)
    {
        var bind = settings.BindIp;
        return bind.AddressFamily == AddressFamily.InterNetworkV6
            ? manager.Start(IPAddress.Loopback, bind, port)
            : manager.Start(bind, IPAddress.IPv6Loopback, port);
    }

    /// <summary>
    /// Takes no new requests, lets the queued ones finish (up to the grace time), then closes every
    /// connection.
    /// </summary>
    public async Task StopAsync(TimeSpan grace)
    {
        closed = true;
        var wait = Stopwatch.StartNew();
        while (Volatile.Read(ref activeDrains) > 0 && wait.Elapsed < grace)
        {
            await Task.Delay(10).ConfigureAwait(false);
        }

        if (Volatile.Read(ref activeDrains) > 0)
        {
            logger.LogWarning("{Role} role: {Count} peers still had requests open after {Seconds} s; ending them", role, activeDrains, grace.TotalSeconds);
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        manager.Stop(sendDisconnectMessages: true);
        refusedFragments.Dispose();
    }

    internal void Send(PeerSession peer, ParsedMessage msg)
    {
        if (!peer.IsConnected)
        {
            return;
        }

        try
        {
            if (!peer.Link.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(msg))))
            {
                Overloaded(peer);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or TooBigPacketException)
        {
            logger.LogWarning("{Role} role: could not answer {Peer}: {Failure}", role, peer, Log.Describe(e));
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        string address = request.RemoteEndPoint.Address.ToString();
        if (closed || manager.ConnectedPeersCount >= settings.Limits.MaxPeers
            || (addresses.TryGetValue(address, out var share) && share.Peers >= settings.Limits.MaxPeersPerAddress))
        {
            request.Reject();
            return;
        }

        // A wrong key is refused by the library; it only keeps stray traffic out and is no log-in.
        request.AcceptIfKey(settings.ConnectionKey);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        peer.ResendRttMultiplier = NetworkSettings.RESEND_RTT_MULTIPLIER;
        peer.Tag = Attach(peer.Id, peer.Address.ToString(), new NetPeerLink(peer, manager, settings.Limits));
    }

    /// <summary>Starts a session on a link; the socket's own connections come here, tests bring links of their own.</summary>
    internal PeerSession Attach(int id, string address, IPeerLink link)
    {
        var share = addresses.GetOrAdd(address, _ => new AddressShare(settings.Limits));
        share.Join();
        var session = new PeerSession(id, address, link, settings.Limits, share);
        logger.LogInformation("{Role} role: {Peer} connected", role, session);
        return session;
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer.Tag is PeerSession session)
        {
            peer.Tag = null;
            Detach(session, disconnectInfo.Reason.ToString());
        }
    }

    internal void Detach(PeerSession session, string reason)
    {
        session.Share.Leave();

        // An address keeps its allowance after its peers leave; only a crowd of idle ones is forgotten.
        if (addresses.Count > KEPT_IDLE_ADDRESSES)
        {
            foreach (var (address, share) in addresses)
            {
                if (share.Peers == 0)
                {
                    addresses.TryRemove(new KeyValuePair<string, AddressShare>(address, share));
                }
            }
        }
        logger.LogInformation("{Role} role: {Peer} disconnected ({Reason})", role, session, reason);
        PeerLeft?.Invoke(session);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is PeerSession session)
        {
            Receive(session, reader.GetRemainingBytesSpan());
        }
    }

    /// <summary>One payload from a peer: checked against its limits, read, and queued for its worker.</summary>
    internal void Receive(PeerSession session, ReadOnlySpan<byte> payload)
    {
        if (closed)
        {
            RefuseWhileStopping(session, payload);
            return;
        }

        // Size and rate come first, so that a flood costs one comparison per datagram.
        if (payload.Length > settings.Limits.MaxMessageBytes)
        {
            Dropped(session, DropReason.TooLarge);
            return;
        }

        if (!session.TryAdmit())
        {
            Dropped(session, DropReason.OverRate);
            return;
        }

        if (!PayloadFraming.TryReadText(payload, out string text, out string? reason))
        {
            logger.LogInformation("{Role} role: dropped a message from {Peer}: {Reason}", role, session, reason);
            return;
        }

        var msg = ServerMessaging.ReadMessage(text);
        if (msg is null)
        {
            logger.LogInformation("{Role} role: dropped a message from {Peer}: {Length} characters are not a kind and a content", role, session, text.Length);
            return;
        }

        if (!session.TryEnqueue(msg, out bool startDrain))
        {
            Dropped(session, DropReason.QueueFull);
            return;
        }

        if (startDrain)
        {
            Interlocked.Increment(ref activeDrains);
            _ = Task.Run(() => DrainAsync(session));
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        logger.LogWarning("{Role} role: network error {Error} with {Address}", role, socketError, endPoint.Address);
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
        if (peer.Tag is PeerSession { Link: NetPeerLink link } && userData is int length)
        {
            link.Acknowledged(length);
        }
    }

    // A peer that does not acknowledge what it is sent would have the library queue for it without end.
    private void Overloaded(PeerSession peer)
    {
        if (peer.MarkForDisconnect())
        {
            logger.LogWarning("{Role} role: disconnected {Peer}: {Outstanding} sent to it are not acknowledged (at most {Messages} messages or {Bytes} bytes)",
                role, peer, peer.Link.Outstanding, settings.Limits.MaxUnackedMessages, settings.Limits.MaxUnackedBytes);
            peer.Link.Disconnect();
        }
    }

    // On the library's receive thread, for every refused datagram: the throttle keeps a flood of them out of the log.
    // The game never sends such a message, and the sender's ordered stream would stall behind the refused piece
    // anyway: a connected sender (the library hands over its peer as the source) is disconnected, off this thread.
    private void RefusedFragment(IPEndPoint from, int fragments)
    {
        refusedFragments.Write(role + " role: refused a fragment of a message in " + fragments + " fragments from " + from.Address
            + ": a request is at most " + settings.Limits.MaxMessageBytes + " bytes");
        if (from is LiteNetPeer { Tag: PeerSession session } peer && session.MarkForDisconnect())
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                logger.LogWarning("{Role} role: disconnected {Peer}: it sent a message in {Fragments} fragments, larger than {Bytes} bytes",
                    role, session, fragments, settings.Limits.MaxMessageBytes);
                manager.DisconnectPeer(peer);
            });
        }
    }

    /// <summary>A request after the stop began: those the client waits on get their refusal, within the peer's rate.</summary>
    private void RefuseWhileStopping(PeerSession session, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > settings.Limits.MaxMessageBytes || !session.TryAdmit()
            || !PayloadFraming.TryReadText(payload, out string text, out _) || ServerMessaging.ReadMessage(text) is not { } msg
            || !routes.TryGet(msg.Type, out var route))
        {
            return;
        }

        AnswerStopping(session, msg, route);
    }

    private void AnswerStopping(PeerSession session, ParsedMessage msg, MessageRoutes.Route route)
    {
        if (route.WhileStopping is { } refusal && (session.IsAuthenticated || !route.NeedsAccount))
        {
            Send(session, new ParsedMessage(msg.Type, refusal(msg.Content ?? "")));
        }
    }

    private void Dropped(PeerSession session, DropReason reason)
    {
        int count = session.CountDrop(reason);
        if (count > 0)
        {
            string why = reason switch
            {
                DropReason.TooLarge => "larger than " + settings.Limits.MaxMessageBytes + " bytes",
                DropReason.OverRate => "over the rate limit",
                _ => "more than " + settings.Limits.MaxQueuedPerPeer + " requests waiting",
            };
            logger.LogWarning("{Role} role: dropped {Count} messages from {Peer}: {Why}", role, count, session, why);
        }
    }

    private async Task DrainAsync(PeerSession session)
    {
        try
        {
            while (session.NextQueued() is { } msg)
            {
                // A peer that left gets no more answers; what it queued is dropped.
                if (session.IsConnected)
                {
                    await HandleAsync(session, msg).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e)
        {
            // Nothing may end a peer's worker unseen; this is a fault of ours, not of the peer.
            logger.LogError("{Role} role: the worker of {Peer} stopped: {Failure}", role, session, Log.Describe(e));
            session.ResetQueue();
        }
        finally
        {
            Interlocked.Decrement(ref activeDrains);
        }
    }

    private async Task HandleAsync(PeerSession session, ParsedMessage msg)
    {
        if (!routes.TryGet(msg.Type, out var route))
        {
            logger.LogInformation("{Role} role: dropped kind {Kind} from {Peer}: not served here", role, (int)msg.Type, session);
            return;
        }

        if (route.NeedsAccount && !session.IsAuthenticated)
        {
            logger.LogInformation("{Role} role: refused {Kind} from {Peer}: no accepted token", role, msg.Type, session);
            return;
        }

        try
        {
            await workers.WaitAsync(stopping.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            AnswerStopping(session, msg, route);
            return;
        }

        try
        {
            await route.Handler(new RequestContext(this, session, msg, stopping.Token)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            logger.LogError("{Role} role: {Kind} from {Peer} failed: {Failure}", role, msg.Type, session, Log.Describe(e));
        }
        finally
        {
            workers.Release();
        }
    }
}
