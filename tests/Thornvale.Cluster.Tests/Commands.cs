using System.Diagnostics;

namespace Thornvale.Cluster.Tests;

/// <summary>Runs the system's tools (ip, nft, pg_ctl …) and waits for them, bounded in time.</summary>
internal static class Commands
{
    /// <summary>Runs the command; throws with its error output when it fails (unless told to let it fail).</summary>
    public static string Run(string file, IEnumerable<string> args, bool mayFail = false, string? input = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input is not null, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
        if (input is not null)
        {
            process.StandardInput.Write(input);
            process.StandardInput.Close();
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " " + string.Join(' ', args) + " took over a minute");
        }

        if (process.ExitCode != 0 && !mayFail)
            throw new InvalidOperationException(file + " " + string.Join(' ', args) + " failed (" + process.ExitCode + "): " + error.Result.Trim());
        return output.Result;
    }

    public static string Run(string file, params string[] args) => Run(file, (IEnumerable<string>)args);

    /// <summary>Where the tool is on this machine, or null.</summary>
    public static string? Find(string tool) =>
        new[] { "/usr/sbin", "/usr/bin", "/sbin", "/bin" }.Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
