/*
 * Runs PostgreSQL's own command-line tools as child processes, so that a test controls when its
 * database server is up. PrivatePostgresFactAttribute reads Missing to decide on a skip; Create
 * then picks binaries, a folder and a port, initialises the data directory and starts the server.
 * Stop and Start can then alternate on the same data and port, so ConnectionString stays valid
 * across a restart. The commands end in Run, which turns a timeout or a non-zero exit code into an
 * InvalidOperationException.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Thornvale.Server.Tests.Support;

/// <summary>
/// A PostgreSQL cluster of one test's own, in a temporary folder on 127.0.0.1, that the test may stop and
/// start again (the shared cluster of the storage tests must stay up for the others). Built from the
/// server binaries under /usr/lib/postgresql; initdb refuses root, so as root it runs as "postgres".
/// </summary>
internal sealed class PrivatePostgres : IDisposable
{
    private const string BIN_ROOT = "/usr/lib/postgresql";

    private readonly string bin;
    private readonly string folder;

    private PrivatePostgres(string bin, string folder, int port)
    {
        this.bin = bin;
        this.folder = folder;
        Port = port;
    }

    public int Port { get; }

    public string ConnectionString => "Host=127.0.0.1;Port=" + Port.ToString(CultureInfo.InvariantCulture) + ";Username=thornvale;Database=postgres;Timeout=5;Command Timeout=10";

    /// <summary>Why a private cluster cannot be made here, or null when it can.</summary>
    public static string? Missing
    {
        get
        {
            if (!OperatingSystem.IsLinux())
            {
                return "a private PostgreSQL cluster is made on Linux only";
            }

            if (FindBin() is null)
            {
                return "no PostgreSQL server binaries (initdb, pg_ctl) under " + BIN_ROOT;
            }

            // The leading newline ties the match to the start of a line, so an entry such as
            // "xpostgres:" does not count as the user.
            return IsRoot && !File.ReadAllText("/etc/passwd").Contains("\npostgres:", StringComparison.Ordinal)
                ? "running as root and there is no user postgres to run initdb as"
                : null;
        }
    }

    private static bool IsRoot => Environment.UserName == "root";

    public static PrivatePostgres Create()
    {
        var bin = FindBin() ?? throw new InvalidOperationException(Missing);
        var folder = Directory.CreateTempSubdirectory("thornvale-pg-").FullName;
        if (IsRoot)
        {
            // The temporary folder belongs to root and is open to its owner only, so initdb, run
            // as postgres, could not create the data directory in it without this.
            Run("chown", "postgres", folder);
        }

        var cluster = new PrivatePostgres(bin, folder, FreePort());
        cluster.AsOwner("initdb", "-D", cluster.Data, "-A", "trust", "-U", "thornvale", "-E", "UTF8", "--no-locale");
        cluster.Start();
        return cluster;
    }

    private string Data => Path.Combine(folder, "data");

    /// <summary>
    /// Waits until the server accepts connections, for at most 30 s, which stays below the 60 s
    /// that Run allows. The socket goes into the cluster's own folder (-k), which the server's user
    /// can write to.
    /// </summary>
    public void Start() => AsOwner("pg_ctl", "-D", Data, "-w", "-t", "30", "-l", Path.Combine(folder, "log"),
        "-o", "-k " + folder + " -p " + Port.ToString(CultureInfo.InvariantCulture) + " -h 127.0.0.1 -c max_connections=50", "start");

    /// <summary>Stops at once, as a crash or a pulled cable would: open connections break mid-way.</summary>
    public void Stop() => AsOwner("pg_ctl", "-D", Data, "-m", "immediate", "-w", "stop");

    public void Dispose()
    {
        try
        {
            Stop();
        }
        catch (InvalidOperationException)
        {
            // Stopped already.
        }

        Directory.Delete(folder, recursive: true);
    }

    private void AsOwner(string tool, params string[] args)
    {
        var path = Path.Combine(bin, tool);
        if (IsRoot)
        {
            // The "--" ends runuser's own options, so that -D and the rest reach the tool.
            Run("runuser", ["-u", "postgres", "--", path, .. args]);
        }
        else
        {
            Run(path, args);
        }
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs; a child that filled an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException(program + " did not finish within 60 s");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(program + " " + string.Join(' ', args) + " failed (" + process.ExitCode + "): " + output.Result + error.Result);
        }
    }

    /// <summary>
    /// Takes the last version folder, sorted as text, that holds both tools: with 14 and 16
    /// complete it is 16, and if 16 lacks initdb it is 14.
    /// </summary>
    private static string? FindBin() =>
        Directory.Exists(BIN_ROOT)
            ? Directory.GetDirectories(BIN_ROOT).Select(d => Path.Combine(d, "bin")).Order().LastOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            : null;

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port; the listener is closed on return so that
        // PostgreSQL can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
