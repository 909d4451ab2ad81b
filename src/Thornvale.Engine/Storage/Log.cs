namespace Thornvale.Engine;

/// <summary>The one log: plain lines without levels. Hosts attach sinks (a file, standard error, a recorder in tests).
/// A line written while a world runs its frame carries that world's name, so that the log of a process running many
/// matches can be told apart. <see cref="Write(string)"/> lines help a player or a support request (what failed, where
/// the game connects); <see cref="Detail(string)"/> lines are the developer's (each message sent, each extra turn)
/// and reach only the sinks that take them: the tests' recorders, and the player's log when asked for.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static Sink[] sinks = [];

    private sealed record Sink(Action<string> Write, World? Only, int Thread = 0, Func<bool>? TakesDetails = null)
    {
        public bool Details => TakesDetails?.Invoke() ?? true;
    }

    /// <summary>
    /// An exception as a log may show it: its types and stack, never its messages, since a message
    /// can quote whatever the failing code was reading (a token, a password, a peer's text).
    /// </summary>
    public static string Describe(Exception e)
    {
        var text = new System.Text.StringBuilder();
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (text.Length > 0) text.Append(" <- ");
            text.Append(x.GetType().FullName);
            if (x.StackTrace is { } stack) text.Append('\n').Append(stack);
        }
        return text.ToString();
    }

    public static void Write(string line) => Write(World.Current, line);

    /// <summary>Writes a line as <paramref name="world"/>'s, whichever thread it comes from: for callbacks that
    /// other threads deliver to a world's component (an advert platform's events).</summary>
    public static void Write(World? world, string line) => Send(world, line, false);

    /// <summary>A developer's line: only sinks that take details get it.</summary>
    public static void Detail(string line) => Send(World.Current, line, true);

    /// <summary>A developer's line as <paramref name="world"/>'s, whichever thread it comes from.</summary>
    public static void Detail(World? world, string line) => Send(world, line, true);

    private static void Send(World? world, string line, bool detail)
    {
        Sink[] current;
        lock (gate) current = sinks;
        if (current.Length == 0) return;
        string? tagged = null;
        foreach (var sink in current)
        {
            try
            {
                if (detail && !sink.Details) continue;
                if (sink.Thread != 0)
                {
                    if (sink.Thread == Environment.CurrentManagedThreadId) sink.Write(line);
                }
                else if (sink.Only is null) sink.Write(world is null ? line : tagged ??= "[" + world.Name + "] " + line);
                // A world's own recorder takes its lines untagged. Work a frame starts elsewhere still belongs to
                // its world (World.Current flows into it); a line of no world belongs to no recorder.
                else if (sink.Only == world) sink.Write(line);
            }
            catch (Exception)
            {
                // A broken sink must never break the game.
            }
        }
    }

    /// <summary>Adds a sink for every line, tagged with the world it comes from.</summary>
    public static void AddSink(Action<string> sink) => Add(new Sink(sink, null));

    /// <summary>Adds a sink for every line, tagged with the world it comes from, that takes the developer's lines
    /// only while <paramref name="takesDetails"/> says so (a setting read after the sink was opened).</summary>
    public static void AddSink(Action<string> sink, Func<bool> takesDetails) => Add(new Sink(sink, null, 0, takesDetails));

    /// <summary>Adds a sink for the lines of <paramref name="world"/>, untagged.</summary>
    public static void AddSink(World world, Action<string> sink) => Add(new Sink(sink, world));

    /// <summary>Adds a sink for the lines written on the calling thread, untagged (tests of code without a world).</summary>
    public static void AddThreadSink(Action<string> sink) => Add(new Sink(sink, null, Environment.CurrentManagedThreadId));

    public static void RemoveSink(Action<string> sink)
    {
        lock (gate) sinks = sinks.Where(s => s.Write != sink).ToArray();
    }

    private static void Add(Sink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    /// <summary>Appends lines to a file (created with its folder), one flush per line. The file is readable only by
    /// the user: it says where the player connects and what failed.</summary>
    public static Action<string> FileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = StoragePaths.PRIVATE_FILE;
        var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(stream.SafeFileHandle) != StoragePaths.PRIVATE_FILE)
        {
            try
            {
                File.SetUnixFileMode(stream.SafeFileHandle, StoragePaths.PRIVATE_FILE);
            }
            catch (UnauthorizedAccessException)
            {
                // Someone else's file: the lines still go in, as before.
            }
        }
        var writer = new StreamWriter(stream) { AutoFlush = true };
        return line =>
        {
            lock (writer) writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}");
        };
    }
}
