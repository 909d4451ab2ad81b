using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Thornvale.Server.Hosting;

/// <summary>
/// Gives memory back after a burst. What a flood of connections, peers or requests leaves is garbage, but a server
/// that goes quiet afterwards allocates too little for the collector ever to run again, so it would keep it for good.
/// Every few seconds this looks at what is allocated; once a process that no longer collects by itself holds well past
/// what it held after the last trim, one full collection returns the free part to the system.
/// </summary>
internal sealed class MemoryTrim(ILoggerFactory logs) : BackgroundService
{
    private static readonly TimeSpan EVERY = TimeSpan.FromSeconds(10);
    private const double GROWTH = 1.25;
    private const long SLACK_BYTES = 8L << 20;

    // The collector is the process's: one trimmer serves every server in it (tests run many).
    private static int running;

    private readonly ILogger logger = logs.CreateLogger("Thornvale.Server");

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (Interlocked.CompareExchange(ref running, 1, 0) != 0)
        {
            return;
        }

        try
        {
            await TrimAsync(stoppingToken).ConfigureAwait(false);
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }

    private async Task TrimAsync(CancellationToken stoppingToken)
    {
        long floor = GC.GetTotalMemory(forceFullCollection: false);
        long residentFloor = Environment.WorkingSet;
        int collections = GC.CollectionCount(0);
        using var timer = new PeriodicTimer(EVERY);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                // Only a quiet process: one that still allocates collects by itself.
                bool quiet = GC.CollectionCount(0) == collections;
                long held = GC.GetTotalMemory(forceFullCollection: false);
                long resident = Environment.WorkingSet;
                if (quiet && (held > floor * GROWTH + SLACK_BYTES || resident > residentFloor * GROWTH + SLACK_BYTES))
                {
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

                    // Native allocations (the hashing's, the sockets') sit in the C library's per-thread arenas, which
                    // keep what they once held unless asked to give it back.
                    if (OperatingSystem.IsLinux())
                    {
                        _ = CHeap.Trim();
                    }

                    floor = GC.GetTotalMemory(forceFullCollection: false);
                    residentFloor = Environment.WorkingSet;
                    logger.LogInformation("memory: {Before} MiB resident after a burst, {After} MiB after a full collection", resident >> 20, residentFloor >> 20);
                }

                collections = GC.CollectionCount(0);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
