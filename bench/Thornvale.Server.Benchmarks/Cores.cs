using System.Diagnostics;

namespace Thornvale.Server.Benchmarks;

/// <summary>
/// Splits the cores this benchmark may use: the first half (rounded up) for the server, a quarter for this process
/// (the measuring client and the light attackers) and the rest for the heavy attackers' processes, so that an
/// attacker's own work is not counted as the server's. With fewer than four cores everything shares them.
/// </summary>
internal sealed record Cores(string Server, string Attackers)
{
    public static Cores Split()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new Cores("0-" + (Environment.ProcessorCount - 1), "0-" + (Environment.ProcessorCount - 1));
        }

        long mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
        var allowed = Enumerable.Range(0, 64).Where(c => (mask & (1L << c)) != 0).ToList();
        if (allowed.Count < 4)
        {
            string all = string.Join(',', allowed);
            return new Cores(all, all);
        }

        int server = (allowed.Count + 1) / 2;
        int own = Math.Max(1, (allowed.Count - server) / 2);
        long ownMask = allowed.Skip(server).Take(own).Aggregate(0L, (m, c) => m | (1L << c));
        Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)ownMask;
        return new Cores(string.Join(',', allowed.Take(server)), string.Join(',', allowed.Skip(server + own)));
    }

    /// <summary>A process start of "dotnet" with these arguments, bound to the given cores.</summary>
    public static ProcessStartInfo Dotnet(string cores, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in (string[])["-c", cores, "dotnet", .. args])
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }
}
