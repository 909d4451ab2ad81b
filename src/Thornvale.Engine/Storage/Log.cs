namespace Thornvale.Engine;

/// <summary>The one developer log: plain lines without levels. Hosts attach sinks (a file, standard error, a
/// recorder in tests).</summary>
public static class Log
{
    private static readonly object gate = new();
    private static Action<string>[] sinks = [];

    public static void Write(string line)
    {
        Action<string>[] current;
        lock (gate) current = sinks;
        foreach (var sink in current)
        {
            try
            {
                sink(line);
            }
            catch (Exception)
            {
                // A broken sink must never break the game.
            }
        }
    }

    public static void AddSink(Action<string> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Appends lines to a file (created with its folder), one flush per line.</summary>
    public static Action<string> FileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        return line =>
        {
            lock (writer) writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}");
        };
    }
}
