/*
 * Launches the server assembly in a separate dotnet process and judges it by its exit code and by
 * what it writes to its two output streams. Run does the work for both tests: it collects lines as
 * they arrive, sends SIGTERM once an awaited line shows up, or, given no line, waits for the
 * process to end by itself. Reader callbacks and the test share the line lists, so each list is
 * locked while in use.
 */
using System.Diagnostics;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.Hosting;

/// <summary>The server as an operator runs it: its own process, its exit codes, its shutdown on SIGTERM.</summary>
public sealed class ServerProcessTests
{
    [Fact]
    public void A_bad_setting_exits_with_code_two_and_one_line()
    {
        var run = Run(["--social-port", "seventy"], untilLine: null);
        Assert.Equal(2, run.ExitCode);
        // Compares the whole error list, so one extra line or a stack trace fails the test.
        Assert.Equal(["thornvale-server: bad setting: Failed to convert configuration value 'seventy' at 'Server:Social:Port' to type 'System.Int32'."], run.Errors);
    }

    [Fact]
    public async Task Sigterm_stops_the_server_cleanly_after_it_logs_where_it_listens_and_which_database()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (store, cleanup) = TestStore.NewSqlite();
        try
        {
            // Port 0 lets the system pick free ports, so the run can't clash with another
            // listener.
            var run = Run(["--data", store.DataFolder, "--social-port", "0", "--game-port", "0", "--http-port", "0"], untilLine: "social-address file at");
            Assert.Equal(0, run.ExitCode);
            Assert.Contains(run.Output, l => l.Contains("database: SQLite", StringComparison.Ordinal) && l.Contains(store.DataFolder, StringComparison.Ordinal));
            Assert.Contains(run.Output, l => l.Contains("social role listening on UDP 127.0.0.1:", StringComparison.Ordinal));
            Assert.Contains(run.Output, l => l.Contains("social role stopped", StringComparison.Ordinal));
            // The database must report closing as the very last line, after the role has stopped.
            Assert.Contains("database closed", run.Output[^1], StringComparison.Ordinal);
            Assert.Empty(run.Errors);
        }
        finally
        {
            await cleanup();
        }
    }

    private static (int ExitCode, List<string> Output, List<string> Errors) Run(string[] args, string? untilLine)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var output = new List<string>();
        var errors = new List<string>();
        using var process = new Process { StartInfo = start };
        // Runs on a reader thread; null data marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (untilLine is not null)
        {
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed.TotalSeconds < 30 && !HasLine(output, untilLine))
            {
                Thread.Sleep(20);
            }

            Assert.True(HasLine(output, untilLine), "the server did not start: " + string.Join('\n', errors));
            // Process.Kill would end the process at once on Linux, with no chance to run its
            // shutdown, hence the kill command.
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the server did not stop");
        }

        // The wait with a timeout can return before the last redirected lines are delivered; this
        // one also waits for both streams to end.
        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, [.. output], [.. errors]);
        }
    }

    /// <summary>
    /// Locks because enumerating the list while a callback adds to it would throw.
    /// </summary>
    private static bool HasLine(List<string> lines, string text)
    {
        lock (lines)
        {
            return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
        }
    }
}
