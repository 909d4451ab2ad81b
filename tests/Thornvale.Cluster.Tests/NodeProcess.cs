using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Thornvale.Cluster.Tests;

/// <summary>
/// One server node: the server program in a process of its own inside its host's namespace, bound to that host's
/// address, on the shared PostgreSQL database with shared lobbies. It can be killed (SIGKILL), stopped (SIGTERM) and
/// started again on the same data folder, as an operator's node is.
/// </summary>
internal sealed class NodeProcess : IDisposable
{
    public const int SOCIAL_PORT = 7100;
    public const int GAME_PORT = 7101;
    public const string KEY = "cluster-test-key";

    private readonly NetnsLab lab;
    private readonly string host;
    private readonly string database;
    private readonly string folder;
    private readonly List<string> lines = [];
    private Process? process;

    public NodeProcess(NetnsLab lab, string host, string database)
    {
        this.lab = lab;
        this.host = host;
        this.database = database;
        folder = Directory.CreateTempSubdirectory(TestHosts.PREFIX + "-node-").FullName;
        lab.OnDispose(Dispose);
        Start();
    }

    public IPEndPoint Social => new(lab.Address(host), SOCIAL_PORT);

    public string Host => host;

    public List<string> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    public bool Running => process is { HasExited: false };

    /// <summary>Starts the node and waits until its social role listens.</summary>
    public void Start()
    {
        var start = new ProcessStartInfo("ip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])["netns", "exec", lab.Ns(host), "dotnet", typeof(Server.Program).Assembly.Location,
            "--data", folder, "--social-port", SOCIAL_PORT.ToString(CultureInfo.InvariantCulture), "--game-port", GAME_PORT.ToString(CultureInfo.InvariantCulture),
            // The devices are given the nodes' addresses; the social-address file (HTTPS beyond loopback) is not needed.
            "--Server:AddressFile:Enabled=false",
            "--Server:BindAddress=" + lab.Address(host), "--Server:ConnectionKey=" + KEY,
            "--Server:Database:Provider=PostgreSql", "--Server:Database:ConnectionString=" + database,
            "--Server:Matchmaking:Shared=true", "--Server:Matchmaking:QuickWaitSeconds=2", "--Server:Matchmaking:DropGraceSeconds=10",
            // One Orleans cluster over the namespaces, its members in the database, quick to see a node gone.
            "--Server:Cluster:Membership=PostgreSql", "--Server:Cluster:ProbeTimeoutMilliseconds=500", "--Server:Cluster:MissedProbesLimit=2",
            "--Server:Cluster:TableRefreshSeconds=1",
            "--Server:Security:ColourCodeIterations=1000", "--Server:Limits:CostlyPerMinute=1000", "--Server:ShutdownGraceSeconds=5"])
            start.ArgumentList.Add(arg);
        // The node's own dotnet, without the test host's settings or telemetry.
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var wall = Stopwatch.StartNew();
        while (!Lines.Any(l => l.Contains("social role listening", StringComparison.Ordinal)) || !Lines.Any(l => l.Contains("game role listening", StringComparison.Ordinal)))
        {
            if (process.HasExited || wall.Elapsed.TotalSeconds > 90)
                throw new InvalidOperationException("node " + host + " did not start: " + string.Join('\n', Lines.TakeLast(15)));
            Thread.Sleep(50);
        }
    }

    /// <summary>SIGKILL: the node ends at once, mid-whatever.</summary>
    public void Kill() => Signal("KILL", wait: 10);

    /// <summary>SIGTERM: the node stops as an operator stops it, finishing what it can within its grace.</summary>
    public void Terminate() => Signal("TERM", wait: 40);

    private void Signal(string signal, int wait)
    {
        if (process is not { HasExited: false } p)
            return;
        Commands.Run("kill", "-" + signal, p.Id.ToString(CultureInfo.InvariantCulture));
        if (!p.WaitForExit(wait * 1000))
        {
            Commands.Run("kill", "-KILL", p.Id.ToString(CultureInfo.InvariantCulture));
            p.WaitForExit(10_000);
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lock (lines)
            lines.Add(line);
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Kill();
        process?.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
