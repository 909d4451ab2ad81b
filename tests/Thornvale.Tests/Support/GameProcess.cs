using System.Diagnostics;

namespace Thornvale.Tests.Support;

/// <summary>Runs the real executable (built beside the tests) with its own settings and data folders.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, string Log);

    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 120)
    {
        var exe = typeof(Launcher).Assembly.Location;
        var home = Path.Combine(Path.GetTempPath(), "thornvale-run-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Thornvale {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        var logPath = Path.Combine(home, "data", "thornvale", "thornvale.log");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        try
        {
            Directory.Delete(home, true);
        }
        catch (IOException) { }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, log);
    }
}
