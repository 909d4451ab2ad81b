/*
 * Gives a test a disposable database server. Start makes a temp folder, runs initdb in it, adds an
 * access rule and launches the server in the host's namespace, each step relying on the one
 * before. Dispose stops the server and deletes the folder.
 */
using System.Globalization;
using static Thornvale.Cluster.Tests.Commands;

namespace Thornvale.Cluster.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster inside the database host's namespace, listening on that host's address only and
/// trusting the test block (the namespaces reach nothing else). initdb refuses root: as root it runs as "postgres".
/// </summary>
internal sealed class NamespacePostgres : IDisposable
{
    public const int PORT = 5432;

    private readonly NetnsLab lab;
    private readonly string host;
    private readonly string folder;
    private readonly string bin;

    private NamespacePostgres(NetnsLab lab, string host, string folder, string bin)
    {
        this.lab = lab;
        this.host = host;
        this.folder = folder;
        this.bin = bin;
    }

    public string ConnectionString => "Host=" + lab.Address(host) + ";Port=" + PORT.ToString(CultureInfo.InvariantCulture) + ";Username=thornvale;Database=postgres;Timeout=5;Command Timeout=15";

    public static string? Missing => FindBin() is null ? "no PostgreSQL server binaries under /usr/lib/postgresql" : null;

    public static NamespacePostgres Start(NetnsLab lab, string host)
    {
        string bin = FindBin() ?? throw new InvalidOperationException(Missing);
        string folder = Directory.CreateTempSubdirectory(TestHosts.PREFIX + "-pg-").FullName;
        // initdb and the server run as postgres and must write here, but the folder was created by
        // this process's user.
        Run("chown", "postgres", folder);
        var pg = new NamespacePostgres(lab, host, folder, bin);
        // Registered before initdb, so a failure in a later step is still cleaned up when the lab
        // is disposed.
        lab.OnDispose(pg.Dispose);
        Run("runuser", "-u", "postgres", "--", Path.Combine(bin, "initdb"), "-D", pg.Data, "-A", "trust", "-U", "thornvale", "-E", "UTF8", "--no-locale");
        // The rules initdb writes cover only local connections; this must be in place before the
        // server starts and reads them.
        File.AppendAllText(Path.Combine(pg.Data, "pg_hba.conf"), "\nhost all all " + TestHosts.BLOCK + " trust\n");
        lab.In(host, "runuser", "-u", "postgres", "--", Path.Combine(bin, "pg_ctl"), "-D", pg.Data, "-w", "-t", "30", "-l", Path.Combine(folder, "log"),
            "-o", "-k " + folder + " -p " + PORT.ToString(CultureInfo.InvariantCulture) + " -h " + lab.Address(host), "start");
        return pg;
    }

    private string Data => Path.Combine(folder, "data");

    private bool stopped;

    public void Dispose()
    {
        if (stopped)
            return;
        stopped = true;
        // An immediate stop skips the shutdown checkpoint, which is no loss because the data is
        // deleted next. It may fail when the server never started.
        Run("runuser", ["-u", "postgres", "--", Path.Combine(bin, "pg_ctl"), "-D", Data, "-m", "immediate", "-w", "stop"], mayFail: true);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindBin() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).FirstOrDefault(b => File.Exists(Path.Combine(b, "initdb")))
            : null;
}
