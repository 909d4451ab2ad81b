using Microsoft.Extensions.Logging;

namespace Thornvale.Server.Hosting;

/// <summary>
/// Writes at most a few lines of one kind per interval and counts the rest, which one summary line reports when
/// the interval ends: a flood of events can never become a flood of log. Thread-safe; a line that is held back
/// costs one lock and one increment.
/// </summary>
internal sealed class ThrottledLog : IDisposable
{
    private readonly ILogger logger;
    private readonly LogLevel level;
    private readonly int linesPerInterval;
    private readonly TimeSpan interval;
    private readonly string what;
    private readonly object gate = new();
    private readonly Timer timer;
    private int written;
    private long held;

    /// <param name="what">Names the lines in the summary ("lines of the transport library").</param>
    public ThrottledLog(ILogger logger, LogLevel level, int linesPerInterval, TimeSpan interval, string what)
    {
        this.logger = logger;
        this.level = level;
        this.linesPerInterval = linesPerInterval;
        this.interval = interval;
        this.what = what;
        timer = new Timer(_ => EndInterval(), null, interval, interval);
    }

    /// <summary>Writes the line now when this interval still has room, else counts it.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            if (written >= linesPerInterval)
            {
                held++;
                return;
            }

            written++;
        }

        logger.Log(level, "{Line}", line);
    }

    /// <summary>Writes the summary of what was held back (if anything) and opens the next interval.</summary>
    internal void EndInterval()
    {
        long count;
        lock (gate)
        {
            count = held;
            held = 0;
            written = 0;
        }

        if (count > 0)
        {
            logger.Log(level, "{Count} more {What} in the last {Seconds} s, not written one by one", count, what, interval.TotalSeconds);
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        EndInterval();
    }
}
