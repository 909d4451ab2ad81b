using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Thornvale.Server.AddressFile;
using Thornvale.Server.GameRole;
using Thornvale.Server.Hosting;
using Thornvale.Server.Matchmaking;
using Thornvale.Server.Persistence;
using Thornvale.Server.Social;

namespace Thornvale.Server;

/// <summary>
/// The server: one Generic Host with a hosted service per role, on one database. Settings come from
/// appsettings.json beside the program, environment variables and the command line.
/// </summary>
public sealed class ServerApp : IAsyncDisposable
{
    private ServerApp(IHost host, IServerStore store, ServerSettings settings, int siloPort)
    {
        this.siloPort = siloPort;
        Host = host;
        Store = store;
        Settings = settings;
    }

    /// <summary>Starts tried when a port the server picked for itself is taken before it binds it.</summary>
    public const int PICKED_PORT_TRIES = 3;

    private readonly int siloPort;
    private bool disposed;

    public IHost Host { get; }

    public IServerStore Store { get; }

    public ServerSettings Settings { get; }

    public SocialRoleService? Social => Host.Services.GetService<SocialRoleService>();

    public AddressFileService? AddressFile => Host.Services.GetService<AddressFileService>();

    public GameRoleService? Game => Host.Services.GetService<GameRoleService>();

    /// <summary>
    /// Reads and checks the settings, opens the database and builds the host.
    /// Throws <see cref="ServerSettingsException"/> for a bad setting and
    /// <see cref="StoreException"/> when the database cannot be opened.
    /// </summary>
    public static async Task<ServerApp> CreateAsync(string[] args, ServerAppOptions? options = null, CancellationToken ct = default)
    {
        options ??= new ServerAppOptions();
        string folder = options.SettingsFolder ?? AppContext.BaseDirectory;
        var builder = Microsoft.Extensions.Hosting.Host.CreateApplicationBuilder(new HostApplicationBuilderSettings
        {
            DisableDefaults = true,
            ContentRootPath = folder,
            ApplicationName = "Thornvale.Server",
        });
        SettingsFile.Add(builder.Configuration, folder);
        builder.Configuration.AddEnvironmentVariables();
        builder.Configuration.AddCommandLine(ServerCommandLine.Check(args), ServerCommandLine.SWITCHES);
        // The silo's own lines are for its failures; the settings' Logging section may ask for more.
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        // Its start notes on the garbage collector are advice for a dedicated machine, not failures.
        builder.Logging.AddFilter("Orleans.Runtime.Silo", LogLevel.Error);
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging"));
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            console.UseUtcTimestamp = true;
        });
        if (options.Settings is not null)
        {
            builder.Configuration.AddInMemoryCollection(options.Settings);
        }

        options.Logging?.Invoke(builder.Logging);
        var clock = options.Clock ?? TimeProvider.System;
        builder.Services.AddSingleton(clock);

        var settings = ServerSettingsReader.Read(builder.Configuration);
        builder.Services.AddSingleton(settings);

        // Waiting requests get the grace time to finish; the host's own limit must not cut it short.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(settings.ShutdownGraceSeconds + 5));

        PrivateFiles.Folder(settings.ResolvedDataFolder);
        var store = await ServerStore.OpenAsync(settings.StoreOptions, clock, ct).ConfigureAwait(false);
        try
        {
            builder.Services.AddSingleton(store);
            // First, so the silo runs before the roles that place matches on it.
            int siloPort = Cluster.NodeSilo.Add(builder, settings, NodeIdentity.Of(settings.ResolvedDataFolder));
            builder.Services.AddHostedService<Transport.LibraryLogService>();
            builder.Services.AddSingleton<Security.TokenRevocations>();
            builder.Services.AddHostedService<MemoryTrim>();
            if (settings.Social.Enabled)
            {
                builder.Services.AddSingleton<SocialRoleService>();
                builder.Services.AddHostedService(s => s.GetRequiredService<SocialRoleService>());
            }

            if (settings.Game.Enabled)
            {
                builder.Services.AddSingleton<GameRoleService>();
                builder.Services.AddHostedService(s => s.GetRequiredService<GameRoleService>());
                builder.Services.AddSingleton(s => new GameRoleMatches(s.GetRequiredService<GameRoleService>(), settings));
                builder.Services.TryAddSingleton<IMatchCreator>(s => s.GetRequiredService<GameRoleMatches>());
            }

            if (settings.AddressFile.Enabled)
            {
                builder.Services.AddSingleton<AddressFileService>();
                builder.Services.AddHostedService(s => s.GetRequiredService<AddressFileService>());
            }

            Cluster.NodeSilo.AddAfterRoles(builder, settings);
            var host = builder.Build();
            host.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Thornvale.Server")
                .LogInformation("database: {Database}; data folder {Folder}", store.Description, settings.ResolvedDataFolder);
            return new ServerApp(host, store, settings, siloPort);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Starts every role; when one cannot start, those already running are stopped again.</summary>
    public async Task StartAsync(CancellationToken ct = default)
    {
        try
        {
            await Host.StartAsync(ct).ConfigureAwait(false);
        }
        catch (Exception failure)
        {
            try
            {
                await Host.StopAsync(CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A role that never started may refuse to stop (the silo does): the start's own failure is the one to tell.
            }

            // The roles name their own ports; a bind that fails below them is the silo's.
            if (IsAddressInUse(failure))
            {
                throw new ServerStartException("the node's silo could not listen on TCP port " + siloPort + " (in use)")
                {
                    PickedPortTaken = Settings.Cluster.SiloPort == 0,
                };
            }

            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
            throw;
        }
    }

    private static bool IsAddressInUse(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse })
                return true;
        }

        return false;
    }

    public Task StopAsync(CancellationToken ct = default) => Host.StopAsync(ct);

    /// <summary>Runs until Ctrl+C or SIGTERM; open requests finish before the database closes.</summary>
    public async Task RunAsync(CancellationToken ct = default)
    {
        await StartAsync(ct).ConfigureAwait(false);
        await Host.WaitForShutdownAsync(ct).ConfigureAwait(false);
    }

    /// <summary>Closes the database after the roles have stopped, then the host and its log.</summary>
    public async ValueTask DisposeAsync()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        await Store.DisposeAsync().ConfigureAwait(false);
        Host.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Thornvale.Server").LogInformation("database closed");
        Host.Dispose();
    }
}
