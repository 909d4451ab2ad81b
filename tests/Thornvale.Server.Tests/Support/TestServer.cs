using Microsoft.Extensions.Logging;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.Support;

/// <summary>
/// The real server in this process on 127.0.0.1, with free ports, a fresh database (SQLite in a
/// temporary folder, or a new PostgreSQL schema), a clock the test moves, cheap colour-code hashing
/// and a log that keeps every line.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string KEY = "thornvale-test-key";

    private readonly Func<Task> cleanup;
    private readonly Dictionary<string, string?> settings;

    private TestServer(ServerApp app, ManualClock clock, LogCapture log, Func<Task> cleanup, Dictionary<string, string?> settings)
    {
        App = app;
        Clock = clock;
        Log = log;
        this.cleanup = cleanup;
        this.settings = settings;
    }

    public ServerApp App { get; private set; }

    public ManualClock Clock { get; }

    public LogCapture Log { get; }

    public IServerStore Store => App.Store;

    /// <summary>The database's connection string (empty on SQLite).</summary>
    public string ConnectionString => settings.GetValueOrDefault("Server:Database:ConnectionString") ?? "";

    public int SocialPort => App.Social!.Port;

    public string AddressFileUrl => App.AddressFile!.Url;

    public static async Task<TestServer> StartAsync(string backend = TestStore.SQLITE, IDictionary<string, string?>? settings = null,
        (StoreOptions Options, Func<Task> Cleanup)? database = null)
    {
        var clock = new ManualClock();
        var log = new LogCapture();
        var (store, cleanup) = database ?? (backend == TestStore.SQLITE ? TestStore.NewSqlite() : await TestStore.NewPostgresSchemaAsync());
        var all = new Dictionary<string, string?>
        {
            ["Server:ConnectionKey"] = KEY,
            ["Server:Social:Port"] = "0",
            ["Server:Game:Port"] = "0",
            ["Server:AddressFile:Port"] = "0",
            ["Server:DataFolder"] = store.DataFolder,
            ["Server:Database:Provider"] = store.Provider.ToString(),
            ["Server:Database:ConnectionString"] = store.ConnectionString,
            ["Server:Security:ColourCodeIterations"] = "1000",
            ["Server:ShutdownGraceSeconds"] = "5",

            // The gold figures these tests count with; the shipped ones are the settings' own defaults.
            ["Server:Gold:Starting"] = "50",
            ["Server:Gold:Win"] = "30",
            ["Server:Gold:Play"] = "5",
            ["Server:Shop:BoardPrices"] = "0,500",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            all[key] = value;
        }

        try
        {
            var app = await OpenAsync(all, clock, log);
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await app.StartAsync();
                    break;
                }
                catch (ServerStartException e) when (e.PickedPortTaken && attempt < ServerApp.PICKED_PORT_TRIES)
                {
                    // Another program took the silo's port in the moment before the silo bound it, as the server's own start allows for.
                    await app.DisposeAsync();
                    app = await OpenAsync(all, clock, log);
                }
                catch
                {
                    await app.DisposeAsync();
                    throw;
                }
            }

            return new TestServer(app, clock, log, cleanup, all);
        }
        catch
        {
            // The failure to start is what the test must show, not a failure to clean up after it.
            try
            {
                await cleanup();
            }
            catch (IOException)
            {
            }

            throw;
        }
    }

    /// <summary>
    /// Nodes of one cluster in this process: servers on one fresh PostgreSQL schema with shared lobbies, each with a
    /// data folder (so a node id) of its own. The schema goes with the last node disposed; a database the test names
    /// instead is the test's to clean up.
    /// </summary>
    public static async Task<TestServer[]> StartNodesAsync(int count, IDictionary<string, string?>? settings = null, string? connectionString = null)
    {
        var (options, dropSchema) = connectionString is null
            ? await TestStore.NewPostgresSchemaAsync()
            : (new StoreOptions(StoreProvider.PostgreSql, connectionString, ""), () => Task.CompletedTask);
        int left = count;
        var all = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>()) { ["Server:Matchmaking:Shared"] = "true" };
        var nodes = new List<TestServer>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                string folder = Directory.CreateTempSubdirectory("thornvale-node-").FullName;
                nodes.Add(await StartAsync(TestStore.POSTGRES, all, (options with { DataFolder = folder }, async () =>
                {
                    Directory.Delete(folder, recursive: true);
                    if (Interlocked.Decrement(ref left) == 0)
                        await dropSchema();
                })));
            }
        }
        catch
        {
            foreach (var node in nodes)
                await node.DisposeAsync();
            // The node that failed cleaned up after itself; the schema is not dropped twice.
            if (Volatile.Read(ref left) > 0)
                await dropSchema();
            throw;
        }

        return [.. nodes];
    }

    /// <summary>Stops the server and starts it again on the same ports and database, as a restart does.</summary>
    public async Task RestartAsync(TimeSpan downtime)
    {
        int port = SocialPort;
        await App.StopAsync();
        await App.DisposeAsync();
        await Task.Delay(downtime);
        settings["Server:Social:Port"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        App = await OpenAsync(settings, Clock, Log);
        await App.StartAsync();
    }

    private static Task<ServerApp> OpenAsync(Dictionary<string, string?> settings, ManualClock clock, LogCapture log) =>
        ServerApp.CreateAsync([], new ServerAppOptions
        {
            Settings = settings,
            Clock = clock,
            Logging = b =>
            {
                b.ClearProviders();
                b.SetMinimumLevel(LogLevel.Trace);
                b.AddProvider(log);
            },
        });

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        await cleanup();
    }
}
