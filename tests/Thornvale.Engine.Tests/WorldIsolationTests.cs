/*
 * Checks that headless worlds living side by side in one process keep their log lines, instances,
 * state and error handling apart. Components built into a world act when its host steps. The tests
 * then read host.LogLines, which holds that world's lines without a tag, or a sink added through
 * Log.AddSink, which gets lines from both worlds tagged with "[name] ". Sinks are shared between
 * worlds, so a test that adds one removes it in a finally block.
 */
namespace Thornvale.Engine.Tests;

public sealed class WorldIsolationTests
{
    /// <summary>
    /// Log.Write is given no world here, so the line must find its world through the frame that is
    /// running.
    /// </summary>
    private sealed class Speaker : Component
    {
        public override void Update() => Log.Write("tick of " + World.Name);
    }

    // The player's log keeps to what helps them; the developer's lines reach it only while it asks for them, and
    // a host's recorder always takes them, so tests can see every line.
    [Fact]
    public void Developer_lines_reach_only_the_sinks_that_take_them()
    {
        using var host = new HeadlessHost();
        var quiet = new List<string>();
        bool verbose = false;
        Action<string> sink = l => { lock (quiet) quiet.Add(l); };
        // The predicate is asked again as lines are written, so flipping verbose takes effect
        // without adding the sink anew.
        Log.AddSink(sink, () => verbose);
        try
        {
            Log.Write(host.World, "for people 1");
            Log.Detail(host.World, "for developers 1");
            verbose = true;
            Log.Detail(host.World, "for developers 2");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        string tag = "[" + host.World.Name + "] ";
        // The sink misses "for developers 1", written while verbose was false; the host's recorder
        // has all three.
        lock (quiet) Assert.Equal([tag + "for people 1", tag + "for developers 2"], quiet.Where(l => l.Contains(" for ", StringComparison.Ordinal)));
        Assert.Equal(["for people 1", "for developers 1", "for developers 2"], host.LogLines.Where(l => l.StartsWith("for ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Log_lines_carry_their_world_and_each_host_records_only_its_own()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.World.Name = "match 1";
        var all = new List<string>();
        Action<string> sink = l => { lock (all) all.Add(l); };
        Log.AddSink(sink);
        try
        {
            a.World.Build(() => new GameObject("a").AddComponent<Speaker>());
            b.World.Build(() => new GameObject("b").AddComponent<Speaker>());
            a.Step();
            b.Step();
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        // Only the ticks count here: the worlds' other lines (settings, start-up) do not matter.
        Assert.Equal(["tick of match 1"], a.LogLines.Where(l => l.StartsWith("tick of", StringComparison.Ordinal)));
        Assert.Equal(["tick of " + b.World.Name], b.LogLines.Where(l => l.StartsWith("tick of", StringComparison.Ordinal)));
        Assert.Contains("[match 1] tick of match 1", all);
        Assert.Contains("[" + b.World.Name + "] tick of " + b.World.Name, all);

        // A thread that no frame started (it carries no world) logs to the global sinks only.
        var stray = new Thread(() => Log.Write("no world's line"));
        // UnsafeStart does not pass on the caller's execution context; Start would, and with it
        // the current world.
        stray.UnsafeStart();
        stray.Join();
        Assert.DoesNotContain("no world's line", a.LogLines);
        Assert.DoesNotContain("no world's line", b.LogLines);
    }

    [Fact]
    public void A_line_written_for_a_world_from_a_thread_of_no_world_reaches_that_world_only_while_its_lines_are_read()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        string mark = "for a " + Guid.NewGuid().ToString("N");
        using var done = new ManualResetEventSlim();
        // A platform's own thread: no execution context, so no current world.
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            // The world is named in the call, since this thread has none. So many writes give the
            // loop below time to read a.LogLines while they go on; the exact count afterwards
            // shows that no line was lost or doubled.
            for (int i = 0; i < 20_000; i++) Log.Write(a.World, mark);
            done.Set();
        }, null);
        while (!done.IsSet) Assert.DoesNotContain(a.LogLines, l => l.StartsWith("other", StringComparison.Ordinal));

        Assert.Equal(20_000, a.LogLines.Count(l => l == mark));
        Assert.DoesNotContain(mark, b.LogLines);
    }

    [Fact]
    public async Task Work_a_frame_starts_elsewhere_logs_as_its_world()
    {
        using var host = new HeadlessHost();
        host.World.Name = "match 7";
        Task? work = null;
        // The task is started inside Update, during a frame of this world, and Task.Run hands that
        // context to the pool thread.
        host.World.Build(() => new GameObject("starter").AddComponent<Starter>().start = () => work = Task.Run(() => Log.Write("from the pool")));
        host.Step();
        await work!;
        Assert.Contains("from the pool", host.LogLines);
        // Outside a frame too, the test's own flow carries the host's world into the pool.
        Assert.Equal(host.World, await Task.Run(() => World.Current));
    }

    /// <summary>
    /// Runs start in the first Update after it is set, then clears it, so that stepping again does
    /// not repeat the work.
    /// </summary>
    private sealed class Starter : Component
    {
        public Action? start;

        public override void Update()
        {
            start?.Invoke();
            start = null;
        }
    }

    [Fact]
    public void Instances_and_state_are_per_world_and_a_stale_clear_keeps_the_newer_one()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var first = new List<int>();
        var second = new List<int>();
        a.World.SetInstance(first);
        Assert.Same(first, a.World.Instance<List<int>>());
        Assert.Null(b.World.Instance<List<int>>());
        a.World.SetInstance(second);
        // The instance is second by now, so clearing with first must leave it: an owner that goes
        // away late cannot remove its successor.
        a.World.ClearInstance(first);
        Assert.Same(second, a.World.Instance<List<int>>());
        a.World.State<Dictionary<string, int>>()["n"] = 1;
        Assert.Empty(b.World.State<Dictionary<string, int>>());
    }

    /// <summary>
    /// Both hosts are alive at once, so the option has to be held per world: the lenient one logs
    /// the failure and carries on, the strict one throws from Step. Assert.Throws wants the exact
    /// type, so the raw InvalidOperationException would not pass.
    /// </summary>
    [Fact]
    public void A_failing_component_throws_only_in_the_world_that_asked_for_it()
    {
        using var strict = new HeadlessHost(new HeadlessOptions { ThrowOnComponentErrors = true });
        using var lenient = new HeadlessHost(new HeadlessOptions { ThrowOnComponentErrors = false });
        lenient.World.Build(() => new GameObject("x").AddComponent<Thrower>());
        lenient.Step();
        Assert.Contains(lenient.LogLines, l => l.StartsWith("Update of Thrower on 'x' failed", StringComparison.Ordinal));
        strict.World.Build(() => new GameObject("y").AddComponent<Thrower>());
        Assert.Throws<ComponentException>(() => strict.Step());
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("broken");
    }
}
