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
