using LiteNetLib;
using Microsoft.Extensions.Logging;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Transport;

/// <summary>
/// Takes LiteNetLib's own log lines (its logger is one for the whole process) into the log of every server running
/// in the process, each through its own rate limit: a flood of junk datagrams, each of which the library reports,
/// writes a few lines and a count per interval instead of a line each. Without a server the library writes to the
/// console as it does by itself.
/// </summary>
internal static class LibraryLog
{
    private static readonly object gate = new();
    private static ThrottledLog[] sinks = [];

    /// <summary>Starts taking the library's lines into <paramref name="logger"/>; dispose the result to stop.</summary>
    public static IDisposable Attach(ILogger logger, LimitSettings limits)
    {
        var sink = new ThrottledLog(logger, LogLevel.Warning, limits.LibraryLogLines, TimeSpan.FromSeconds(limits.LibraryLogSeconds), "lines of the transport library");
        lock (gate)
        {
            sinks = [.. sinks, sink];
            NetDebug.Logger = Forwarder.Instance;
        }

        return new Detach(sink);
    }

    private sealed class Detach(ThrottledLog sink) : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) != 0)
            {
                return;
            }

            lock (gate)
            {
                sinks = [.. sinks.Where(s => s != sink)];
                if (sinks.Length == 0)
                {
                    NetDebug.Logger = null;
                }
            }

            sink.Dispose();
        }
    }

    private sealed class Forwarder : INetLogger
    {
        public static readonly Forwarder Instance = new();

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            // The library formats only with arguments; its lines name no secret of ours.
            string line = "transport library: " + (args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args));
            foreach (var sink in Volatile.Read(ref sinks))
            {
                sink.Write(line);
            }
        }
    }
}
