using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Thornvale.Server.Benchmarks;

/// <summary>
/// The server as an operator runs it, in a process of its own (so that its memory is its own to measure), on free
/// ports of 127.0.0.1 with its ordinary settings and the given changes. Its log is read for the ports and kept.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];

    public ServerProcess(string dataFolder, string key, string cores, IEnumerable<string> settings)
    {
        var start = Cores.Dotnet(cores, [typeof(Thornvale.Server.Program).Assembly.Location,
            "--data", dataFolder, "--social-port", "0", "--game-port", "0", "--http-port", "0", "--Server:ConnectionKey=" + key, .. settings]);
        start.RedirectStandardError = true;

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var wall = Stopwatch.StartNew();
        while (HttpPort == 0 || SocialPort == 0 || GamePort == 0)
        {
            if (process.HasExited || wall.Elapsed.TotalSeconds > 60)
            {
                // A server that runs but never said where it listens is not left behind.
                if (!process.HasExited)
                {
                    process.Kill();
                }

                throw new InvalidOperationException("the server did not start: " + string.Join('\n', Lines.TakeLast(10)));
            }

            Thread.Sleep(20);
        }
    }

    public int SocialPort { get; private set; }

    public int GamePort { get; private set; }

    public int HttpPort { get; private set; }

    public List<string> Lines { get { lock (lines) return [.. lines]; } }

    public int CountLines(string text) { lock (lines) return lines.Count(l => l.Contains(text, StringComparison.Ordinal)); }

    /// <summary>CPU seconds the server's process has used so far, all its threads together (Linux).</summary>
    public double CpuSeconds()
    {
        string stat = File.ReadAllText("/proc/" + process.Id + "/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime, in clock ticks of 1/100 s: the 14th and 15th fields of the line, the 12th and 13th after the name.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>The server's resident memory now, in MiB (Linux).</summary>
    public double RssMiB() => Status("VmRSS:");

    /// <summary>The anonymous part of it (heap, stacks), without the mapped program files.</summary>
    public double AnonMiB() => Status("RssAnon:");

    private double Status(string field)
    {
        foreach (string line in File.ReadLines("/proc/" + process.Id + "/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
        }

        if (Listening().Match(line) is { Success: true } m)
        {
            int port = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (m.Groups[1].Value == "social")
                SocialPort = port;
            else
                GamePort = port;
        }
        else if (FileAt().Match(line) is { Success: true } f)
        {
            HttpPort = int.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture);
        }
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!process.HasExited)
        {
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
            if (!process.WaitForExit(30_000))
            {
                process.Kill();
            }
        }

        process.Dispose();
    }

    [GeneratedRegex(@"(social|game) role listening on UDP [^:]+:(\d+)")]
    private static partial Regex Listening();

    [GeneratedRegex(@"social-address file at https?://[^:]+:(\d+)/")]
    private static partial Regex FileAt();
}
