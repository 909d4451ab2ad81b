using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Transport;

namespace Thornvale.Server.GameRole;

/// <summary>The game role: its UDP endpoint, the matches it runs and the threads that step them.</summary>
public sealed class GameRoleService : IHostedService, IAsyncDisposable
{
    private readonly ServerSettings settings;
    private readonly ILogger logger;
    private readonly UdpRoleListener listener;

    // Long enough for the transport to send what the last frames queued.
    private static readonly TimeSpan NOTICE_FLUSH = TimeSpan.FromMilliseconds(150);

    private readonly TokenRevocations? revocations;
    private readonly CancellationTokenSource stopping = new();
    private Task checking = Task.CompletedTask;

    public GameRoleService(IServerStore store, ServerSettings settings, TimeProvider clock, ILoggerFactory logs, TokenRevocations? revocations = null)
    {
        this.settings = settings;
        this.revocations = revocations;
        logger = logs.CreateLogger("Thornvale.Server.Game");
        Matches = new MatchDirectory(store, settings, clock, logger)
        {
            Host = NodeIdentity.Of(settings.ResolvedDataFolder),
            HandsOver = settings.Cluster.Membership != ClusterMembership.Local,
        };
        Handlers = new GameHandlers(store, settings, Matches, clock, logger);
        // A copy taken over elsewhere lets its devices go, so they look their match up again.
        Matches.WentStale += Handlers.LetGo;
        listener = new UdpRoleListener("game", settings, Handlers.Routes(), logger);
        listener.PeerLeft += Handlers.Leave;
        if (revocations is not null)
            revocations.Revoked += Handlers.OnRevoked;
    }

    /// <summary>The matches: create one here (<see cref="MatchDirectory.CreateMatchAsync"/>).</summary>
    public MatchDirectory Matches { get; }

    internal GameHandlers Handlers { get; }

    internal UdpRoleListener Listener => listener;

    public int Port => listener.LocalPort;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await Matches.RecoverAsync(cancellationToken).ConfigureAwait(false);
        if (!listener.Start(settings.Game.Port))
        {
            throw new ServerStartException("the game role could not listen on UDP " + settings.BindAddress + ":" + settings.Game.Port + " (in use, or not an address of this machine)");
        }

        Handlers.PublicPort = listener.LocalPort;
        Matches.PublicPort = listener.LocalPort;
        Matches.Start();
        checking = Handlers.CheckTokensAsync(stopping.Token);
        logger.LogInformation("game role listening on UDP {Address}:{Port}", settings.BindAddress, listener.LocalPort);
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // While the connections are still open: the devices hear that their match is gone, and the fees come back now,
        // not only when (and if) this node starts again.
        // A node of a cluster leaves its matches to be taken over by the others instead. A busy machine may take a
        // while to let every match thread hear it: up to the grace time, as the writes of their ends get.
        if (!Matches.HandsOver && await Matches.EndAllAsync("the server stops", TimeSpan.FromSeconds(Math.Max(2, settings.ShutdownGraceSeconds))).ConfigureAwait(false) > 0)
            await Task.Delay(NOTICE_FLUSH, CancellationToken.None).ConfigureAwait(false);
        await listener.StopAsync(TimeSpan.FromSeconds(settings.ShutdownGraceSeconds)).ConfigureAwait(false);
        await stopping.CancelAsync().ConfigureAwait(false);
        await checking.ConfigureAwait(false);
        if (revocations is not null)
            revocations.Revoked -= Handlers.OnRevoked;
        await Matches.DisposeAsync().ConfigureAwait(false);
        logger.LogInformation("game role stopped");
    }

    /// <summary>
    /// After a normal stop this disposes the directory a second time, so its DisposeAsync must
    /// tolerate repeated calls.
    /// </summary>
    public ValueTask DisposeAsync() => Matches.DisposeAsync();
}
