/*
 * Runs matchmaking and the social requests behind one UDP listener, as a hosted service. The
 * constructor wires the parts together: the matchmaker sends through the listener, while the
 * listener's routes lead to the handlers and the matchmaker. StartAsync binds the port before it
 * starts matchmaking and the tick loop. StopAsync cancels the token those two share, then shuts
 * the parts down in the order they depend on each other.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Server.Hosting;
using Thornvale.Server.Matchmaking;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Social;

/// <summary>The social role: its UDP endpoint and its requests. Stopping lets open requests finish.</summary>
public sealed class SocialRoleService : IHostedService
{
    private static readonly TimeSpan TICK = TimeSpan.FromMilliseconds(250);

    private readonly ServerSettings settings;
    private readonly ILogger logger;
    private readonly UdpRoleListener listener;
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Null until StartAsync has bound the port, so StopAsync can also run after a failed start.
    /// </summary>
    private Task? ticking;

    public SocialRoleService(IServerStore store, ServerSettings settings, TimeProvider clock, ILoggerFactory logs, IMatchCreator? matches = null, TokenRevocations? revocations = null)
    {
        this.settings = settings;
        logger = logs.CreateLogger("Thornvale.Server.Social");
        var matchmakingLog = logs.CreateLogger("Thornvale.Server.Matchmaking");
        // The matchmaker needs a way to send before the listener exists, and the listener needs
        // routes that include the matchmaker. The lambda breaks the circle by reading the field
        // only when called, so nothing may send before the constructor has assigned it.
        Action<PeerSession, Game.Networking.Models.ParsedMessage> send = (peer, msg) => listener!.Send(peer, msg);
        Matchmaking = settings.Matchmaking.Shared
            ? new Matchmaking.Shared.SharedMatchmaker(settings.Database.ConnectionString, NodeIdentity.Of(settings.ResolvedDataFolder), store, settings, clock, matchmakingLog, matches, send)
            : new Matchmaker(store, settings, clock, matchmakingLog, matches, send);
        Handlers = new SocialHandlers(store, settings, clock, logger) { Matchmaking = Matchmaking, Revocations = revocations };
        listener = new UdpRoleListener("social", settings, MatchmakingRoutes.Add(Handlers.Routes(), Handlers, Matchmaking, logger), logger);
        listener.PeerLeft += Matchmaking.PeerLeft;
    }

    internal SocialHandlers Handlers { get; }

    /// <summary>Quick-game queues and friend rooms.</summary>
    public IMatchmaking Matchmaking { get; }

    internal UdpRoleListener Listener => listener;

    /// <summary>The UDP port it listens on, once started.</summary>
    public int Port => listener.LocalPort;

    public int ConnectedPeers => listener.ConnectedPeers;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (!listener.Start(settings.Social.Port))
        {
            throw new ServerStartException("the social role could not listen on UDP " + settings.BindAddress + ":" + settings.Social.Port + " (in use, or not an address of this machine)");
        }

        // Both get the role's own token, not the host's start token, because they must run until
        // StopAsync cancels it.
        Matchmaking.StartAsync(stopping.Token);
        ticking = TickAsync(stopping.Token);
        logger.LogInformation("social role listening on UDP {Address}:{Port}", settings.BindAddress, listener.LocalPort);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        if (ticking is not null)
        {
            // Waiting here means no tick is still running when the listener stops and the
            // matchmaker is disposed.
            await ticking.ConfigureAwait(false);
        }

        await listener.StopAsync(TimeSpan.FromSeconds(settings.ShutdownGraceSeconds)).ConfigureAwait(false);
        if (Matchmaking is IAsyncDisposable shared)
            await shared.DisposeAsync().ConfigureAwait(false);
        // Hashing goes after the listener, since sign-ups and log-ins finishing within the grace
        // period may still need it.
        Handlers.Hashing.Dispose();
        logger.LogInformation("social role stopped");
    }

    // Drop grace and the quick-game wait are read from the server's clock a few times a second.
    private async Task TickAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(TICK);
        try
        {
            // Ticks never overlap: the next wait begins only after the current tick ends, and
            // periods missed meanwhile merge into one. Cancelling throws out of this wait into the
            // outer catch, so the task ends normally and StopAsync can await it.
            while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false))
            {
                try
                {
                    await Matchmaking.TickAsync().ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
                {
                    // The next tick runs all the same: no failure may stop matchmaking, or the stop of the role.
                    logger.LogError("matchmaking: a tick failed: {Failure}", Log.Describe(e));
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
