using System.Collections.Concurrent;
using System.Security.Cryptography;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Security;

/// <summary>
/// Colour-code hashing on threads of its own (all cores but one at most), so that a wave of sign-ups
/// never takes the pool threads or the request slots that answer everything else. At most
/// <c>capacity</c> hashes are running or waiting at once; a request beyond that gets no slot and is
/// refused at once instead of queueing.
/// </summary>
public sealed class Hashing : IDisposable
{
    private readonly BlockingCollection<Action> jobs = [];
    private readonly int threads;
    private readonly int capacity;
    private readonly object startGate = new();
    private bool started;
    private int admitted;
    private long count;

    public Hashing(int iterations, int threads, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Iterations = iterations;
        this.threads = threads;
        this.capacity = capacity;

        // A code that matches nothing, of the same cost as a real one: an unknown name takes as long as a known one.
        Dummy = new ColourCodeHash(RandomNumberGenerator.GetBytes(ColourCodes.SALT_BYTES), RandomNumberGenerator.GetBytes(ColourCodes.HASH_BYTES), iterations);
    }

    /// <summary>Threads for the hashes by default: every core but one.</summary>
    public static int DefaultThreads => Math.Max(1, Environment.ProcessorCount - 1);

    public int Iterations { get; }

    /// <summary>Hashes computed so far (a locked-out log-in must not add one).</summary>
    public long Count => Interlocked.Read(ref count);

    /// <summary>Hashes running or waiting now.</summary>
    public int Admitted => Volatile.Read(ref admitted);

    /// <summary>What a name without an account is checked against, so that its answer takes as long.</summary>
    internal ColourCodeHash Dummy { get; }

    /// <summary>A place for one hash, or null when as many are running and waiting as may.</summary>
    public HashingSlot? TryEnter()
    {
        if (Interlocked.Increment(ref admitted) > capacity)
        {
            Interlocked.Decrement(ref admitted);
            return null;
        }

        return new HashingSlot(this);
    }

    internal void Leave() => Interlocked.Decrement(ref admitted);

    internal Task<T> RunAsync<T>(Func<T> work)
    {
        StartThreads();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var job = () =>
        {
            try
            {
                Interlocked.Increment(ref count);
                done.TrySetResult(work());
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        };
        if (!jobs.IsAddingCompleted)
        {
            try
            {
                jobs.Add(job);
                return done.Task;
            }
            catch (InvalidOperationException)
            {
                // Stopped meanwhile: answered below.
            }
        }

        done.TrySetCanceled();
        return done.Task;
    }

    private void StartThreads()
    {
        lock (startGate)
        {
            if (started)
            {
                return;
            }

            started = true;
            for (int i = 0; i < threads; i++)
            {
                new Thread(Work) { IsBackground = true, Name = "colour-code hashing " + i }.Start();
            }
        }
    }

    private void Work()
    {
        foreach (var job in jobs.GetConsumingEnumerable())
        {
            job();
        }
    }

    /// <summary>Ends the threads once the queued hashes are done.</summary>
    public void Dispose() => jobs.CompleteAdding();
}
