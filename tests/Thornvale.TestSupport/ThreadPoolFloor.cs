namespace Thornvale.TestSupport;

/// <summary>Tests that step a world while its sockets run for real block their thread between frames, many at once
/// when they run side by side; the lookups, name resolutions and servers they wait for run on the thread pool, which
/// adds threads only slowly. Giving it enough threads from the first wait on keeps a bounded wait from running out while the work it
/// waits for is still queued.</summary>
public static class ThreadPoolFloor
{
    public const int THREADS = 64;

    public static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, THREADS), Math.Max(io, THREADS));
    }
}
