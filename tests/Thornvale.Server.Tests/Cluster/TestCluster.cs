/*
 * Runs several complete servers in the test process as one cluster. StartAsync gets a fresh
 * database schema and adds nodes one at a time; AddNodeAsync gives each its own folder and the
 * shared connection string and cluster id, then starts it. A test reads a node's view of the
 * membership through Node and waits on it with WaitForAsync, since the nodes learn of changes with
 * a delay. DisposeAsync stops what still runs, then drops what the nodes used.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Cluster;

/// <summary>
/// Nodes of one cluster in this process: each a whole server with its own data folder (so its own node id) and free
/// ports on loopback, all on one fresh PostgreSQL schema, with membership probes short enough for a test.
/// </summary>
internal sealed class TestCluster : IAsyncDisposable
{
    private readonly StoreOptions store;
    private readonly Func<Task> cleanup;
    /// <summary>
    /// Shared by the nodes of this cluster through their settings: "t" and the first 12 of 32 hex
    /// digits, 13 characters in all.
    /// </summary>
    private readonly string clusterId = "t" + Guid.NewGuid().ToString("N")[..12];
    private readonly IDictionary<string, string?> extra;
    /// <summary>
    /// Filled before a node is created, so the folder of a node that fails to start is deleted too.
    /// </summary>
    private readonly List<string> folders = [];

    private TestCluster(StoreOptions store, Func<Task> cleanup, IDictionary<string, string?> extra)
    {
        this.store = store;
        this.cleanup = cleanup;
        this.extra = extra;
    }

    public List<Node> Nodes { get; } = [];

    public LogCapture Log { get; } = new();

    public sealed record Node(ServerApp App, string Folder)
    {
        public IClusterMembershipService Membership => App.Host.Services.GetRequiredService<IClusterMembershipService>();

        /// <summary>
        /// Counted from this node's own snapshot, so two nodes can give different numbers until
        /// both have seen a change.
        /// </summary>
        public int ActiveMembers => Membership.CurrentSnapshot.Members.Values.Count(m => m.Status == SiloStatus.Active);

        public bool Stopped { get; set; }
    }

    public static async Task<TestCluster> StartAsync(int nodes, IDictionary<string, string?>? settings = null)
    {
        var (store, cleanup) = await TestStore.NewPostgresSchemaAsync();
        var cluster = new TestCluster(store, cleanup, settings ?? new Dictionary<string, string?>());
        // The caller gets no cluster when a node fails to start, so the nodes already running and
        // the schema must be released here.
        try
        {
            for (int i = 0; i < nodes; i++)
                await cluster.AddNodeAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public async Task<Node> AddNodeAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "thornvale-node-" + Guid.NewGuid().ToString("N"));
        folders.Add(folder);
        // Port 0 lets the system choose a free port, so nodes in one process do not collide.
        var all = new Dictionary<string, string?>
        {
            ["Server:ConnectionKey"] = TestServer.KEY,
            ["Server:Social:Port"] = "0",
            ["Server:Game:Port"] = "0",
            ["Server:AddressFile:Port"] = "0",
            ["Server:DataFolder"] = folder,
            ["Server:Database:Provider"] = nameof(StoreProvider.PostgreSql),
            ["Server:Database:ConnectionString"] = store.ConnectionString,
            ["Server:Security:ColourCodeIterations"] = "1000",
            ["Server:ShutdownGraceSeconds"] = "2",
            ["Server:Cluster:Membership"] = "PostgreSql",
            ["Server:Cluster:ClusterId"] = clusterId,
            ["Server:Cluster:ProbeTimeoutMilliseconds"] = "500",
            ["Server:Cluster:MissedProbesLimit"] = "2",
            ["Server:Cluster:TableRefreshSeconds"] = "1",
        };
        // Written last, so a test's setting replaces the default with the same key.
        foreach (var (key, value) in extra)
            all[key] = value;
        var app = await ServerApp.CreateAsync([], new ServerAppOptions
        {
            Settings = all,
            Logging = b =>
            {
                b.ClearProviders();
                b.SetMinimumLevel(LogLevel.Information);
                b.AddProvider(Log);
            },
        });
        // The node joins Nodes only once it has started; until then DisposeAsync does not know it,
        // and a failed start must dispose it here.
        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var node = new Node(app, folder);
        Nodes.Add(node);
        return node;
    }

    /// <summary>Waits (at most <paramref name="limit"/>) until <paramref name="done"/> holds; false when it never did.</summary>
    public static async Task<bool> WaitForAsync(Func<bool> done, TimeSpan limit)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The condition is tested before the limit, so even a zero limit gives it one chance.
            if (waited.Elapsed > limit)
                return false;
            await Task.Delay(20);
        }

        return true;
    }

    /// <summary>Stops a node as an operator's SIGTERM does.</summary>
    public static async Task StopAsync(Node node)
    {
        // Set before the stop, so DisposeAsync does not stop the node again if this throws.
        node.Stopped = true;
        await node.App.StopAsync();
        await node.App.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in Nodes.Where(n => !n.Stopped))
        {
            // A cancelled or already disposed host must not keep the remaining nodes from stopping
            // or the schema and folders from being removed.
            try
            {
                await StopAsync(node);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
            }
        }

        await cleanup();
        foreach (var folder in folders.Where(Directory.Exists))
            Directory.Delete(folder, recursive: true);
    }
}
