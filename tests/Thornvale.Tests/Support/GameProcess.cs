using System.Diagnostics;
using System.Text.Json;

namespace Thornvale.Tests.Support;

/// <summary>Runs the real executable (built beside the tests) with its own settings and data folders.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, string Log);

    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, object>? settings = null)
    {
        using var running = Start(args, withDisplay, settings);
        return running.Finish(timeoutSeconds);
    }

    /// <summary>Starts the game and returns at once; <see cref="Running.Finish"/> waits for it. Each game has a runtime
    /// folder of its own (where a game finds another's server) unless <paramref name="runtime"/> names one to share,
    /// and a cache folder of its own unless <paramref name="cache"/> names one.</summary>
    public static Running Start(IEnumerable<string> args, bool withDisplay = true, IReadOnlyDictionary<string, object>? settings = null, string? runtime = null,
        string? cache = null)
    {
        var exe = typeof(Launcher).Assembly.Location;
        var home = Path.Combine(Path.GetTempPath(), "thornvale-run-" + Guid.NewGuid().ToString("N"));
        var config = Path.Combine(home, "config");
        if (settings is not null)
        {
            Directory.CreateDirectory(Path.Combine(config, "thornvale"));
            File.WriteAllText(Path.Combine(config, "thornvale", "settings.json"), JsonSerializer.Serialize(settings));
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = config;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CACHE_HOME"] = cache ?? Path.Combine(home, "cache");
        string ownRuntime = runtime ?? Path.Combine(home, "runtime");
        if (!OperatingSystem.IsWindows()) Directory.CreateDirectory(ownRuntime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        psi.Environment["XDG_RUNTIME_DIR"] = ownRuntime;
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return new Running(Process.Start(psi)!, home, string.Join(' ', args));
    }

    public sealed class Running : IDisposable
    {
        private readonly string home;
        private readonly string describe;
        private readonly Task<string> stdout;
        private readonly Task<string> stderr;

        internal Running(Process process, string home, string describe)
        {
            Process = process;
            this.home = home;
            this.describe = describe;
            // Both pipes are drained from the start. Read one after the other, the unread one
            // could fill up and block the game, and the wait in Finish would time out.
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>
        /// Has to agree with the XDG_DATA_HOME that Start sets.
        /// </summary>
        public string LogPath => Path.Combine(home, "data", "thornvale", "thornvale.log");

        /// <summary>The log so far ("" before it exists). The game may be writing it: read it shared.</summary>
        public string ReadLog()
        {
            try
            {
                using var f = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(f).ReadToEnd();
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return ""; }
        }

        /// <summary>Polls the log until it holds <paramref name="text"/>; false when the process ended or the time ran out first.</summary>
        public bool WaitForLog(string text, int timeoutSeconds)
        {
            var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (DateTime.UtcNow < until)
            {
                if (ReadLog().Contains(text)) return true;
                // Reads once more after the exit: the text may have been written between the read
                // above and the end of the process.
                if (Process.HasExited) return ReadLog().Contains(text);
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>Waits for the exit; a process still running after <paramref name="timeoutSeconds"/> is killed and reported.</summary>
        public Result Finish(int timeoutSeconds = 120)
        {
            if (!Process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException($"Thornvale {describe} did not finish in {timeoutSeconds} s");
            }
            // Result blocks until each pipe reaches its end, so the output is whole and not just
            // what had arrived at the exit.
            return new Result(Process.ExitCode, stdout.Result, stderr.Result, ReadLog());
        }

        public void Dispose()
        {
            // Reached with the game still running when a test fails before Finish.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
            try
            {
                // Kill does not wait for the process to end, so files may still be in use. An
                // IOException is swallowed and the folder then stays behind; a home that was never
                // created ends there too, as DirectoryNotFoundException is an IOException.
                Directory.Delete(home, true);
            }
            catch (IOException) { }
        }
    }
}
