/*
 * Runs the built server as a child process and judges it by its exit code and its two output
 * streams. Every test goes through Run, which either lets a command finish by itself or waits for
 * a given line of output and then sends SIGTERM. Tests that need stored data use a temporary
 * SQLite folder, fill it through the store in this process and hand the folder to the child with
 * --data. They close their own store before each run and remove the folder at the end.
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
        // Exit code 2 means the command line itself was wrong; a well-formed export that cannot be
        // carried out exits with 1.
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(["thornvale-server: bad setting: Failed to convert configuration value 'seventy' at 'Server:Social:Port' to type 'System.Int32'."], run.Errors);
    }

    [Fact]
    public async Task Sigterm_stops_the_server_cleanly_after_it_logs_where_it_listens_and_which_database()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (store, cleanup) = TestStore.NewSqlite();
        try
        {
            // Port 0 lets the system choose free ports, so the test cannot collide with another
            // server on the machine.
            var run = Run(["--data", store.DataFolder, "--social-port", "0", "--game-port", "0", "--http-port", "0"], untilLine: "social-address file at");
            Assert.Equal(0, run.ExitCode);
            Assert.Contains(run.Output, l => l.Contains("database: SQLite", StringComparison.Ordinal) && l.Contains(store.DataFolder, StringComparison.Ordinal));
            Assert.Contains(run.Output, l => l.Contains("social role listening on UDP 127.0.0.1:", StringComparison.Ordinal));
            Assert.Contains(run.Output, l => l.Contains("social role stopped", StringComparison.Ordinal));
            // The database must close last, after the roles that use it have stopped, so its line
            // ends the output.
            Assert.Contains("database closed", run.Output[^1], StringComparison.Ordinal);
            Assert.Empty(run.Errors);
        }
        finally
        {
            await cleanup();
        }
    }

    [Fact]
    public async Task Export_match_writes_a_stored_match_as_a_record_the_game_replays()
    {
        var (options, cleanup) = TestStore.NewSqlite();
        try
        {
            // A finished match of bots, played in memory, supplies both the decisions to store and
            // the final hash that the exported record must reproduce.
            var (played, record) = Rules.BotMatch.Record(Rules.MatchBoard.Winter, 21);
            var id = Guid.NewGuid();
            await using (var t = await TestStore.OpenAsync(options))
            {
                await t.Store.CreateMatchAsync(new Thornvale.Server.Persistence.NewMatch(id, 21, 1, [new(0, null, 0), new(1, null, 0), new(2, null, 0)], RulesVersion: Rules.MatchRules.VERSION));
                // The position in the record becomes the decision's index, counted from 0.
                await t.Store.AppendDecisionsAsync([.. record.Decisions.Select((d, i) => new Thornvale.Server.Persistence.StoredDecision(id, i, d))]);
                await t.Store.SetFinalHashAsync(id, played.Hash);
                await t.Store.SetMatchStateAsync(id, Thornvale.Server.Persistence.MatchState.Ended);
            }

            string file = Path.Combine(options.DataFolder, "match.tvrec.json");
            var run = Run(["export-match", id.ToString(), file, "--data", options.DataFolder], untilLine: null);
            Assert.Equal(0, run.ExitCode);
            Assert.Equal([$"match {id}: {record.Decisions.Length} decisions written to {file}"], run.Output);
            var read = Rules.Records.MatchRecordFile.Read(file);
            Assert.True(Rules.Records.RecordReplay.Check(read.Record!).Faithful);

            // A match still running keeps its seed unless the operator asks for it.
            await using (var t = await TestStore.OpenAsync(options))
                await t.Store.SetMatchStateAsync(id, Thornvale.Server.Persistence.MatchState.Running);
            var secret = Run(["export-match", id.ToString(), file, "--data", options.DataFolder], untilLine: null);
            Assert.Equal(1, secret.ExitCode);
            Assert.Contains("still running", Assert.Single(secret.Errors));
            // The same match and file succeed with --running, so the refusal above came from the
            // match's state alone.
            Assert.Equal(0, Run(["export-match", id.ToString(), file, "--running", "--data", options.DataFolder], untilLine: null).ExitCode);

            var unknown = Run(["export-match", Guid.NewGuid().ToString(), file, "--data", options.DataFolder], untilLine: null);
            Assert.Equal(1, unknown.ExitCode);
            Assert.Contains("no match", Assert.Single(unknown.Errors));
            // The id is checked before anything is looked up, so this run needs no data folder.
            var malformed = Run(["export-match", "../../etc/passwd", file], untilLine: null);
            Assert.Equal(2, malformed.ExitCode);
            Assert.Contains("needs a match id", Assert.Single(malformed.Errors));
        }
        finally
        {
            await cleanup();
        }
    }

    /// <summary>
    /// Starts the server with the arguments and returns once it has exited. With untilLine null the
    /// process must end by itself; otherwise it gets SIGTERM as soon as an output line contains
    /// that text. Both the start and the exit have 30 seconds, and exceeding either fails the test.
    /// </summary>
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
        // The handlers run on other threads while the loop below searches the list, hence the
        // lock. A null Data marks the end of the stream and is not a line.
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
            // Process.Kill would end the server at once on Unix, with no chance to shut down, so
            // the signal goes through the kill command.
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the server did not stop");
        }

        // The wait with a time limit can return before the redirected output has been fully read.
        // This one also waits for the end of both streams, without which last lines such as the
        // database's closing could be missing.
        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, [.. output], [.. errors]);
        }
    }

    private static bool HasLine(List<string> lines, string text)
    {
        lock (lines)
        {
            return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
        }
    }
}
