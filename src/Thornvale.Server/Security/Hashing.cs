using Thornvale.Server.Persistence;

namespace Thornvale.Server.Security;

/// <summary>
/// Runs colour-code hashing on at most all cores but one, so that a wave of log-ins never takes the
/// threads that answer everything else.
/// </summary>
public sealed class Hashing(int iterations)
{
    private readonly SemaphoreSlim slots = new(Math.Max(1, Environment.ProcessorCount - 1));

    private long count;

    public int Iterations => iterations;

    /// <summary>Hashes computed so far (a locked-out log-in must not add one).</summary>
    public long Count => Interlocked.Read(ref count);

    public Task<ColourCodeHash> HashAsync(string code, CancellationToken ct) => RunAsync(() => ColourCodes.Hash(code, iterations), ct);

    public Task<bool> VerifyAsync(string code, ColourCodeHash stored, CancellationToken ct) => RunAsync(() => ColourCodes.Verify(code, stored), ct);

    private async Task<T> RunAsync<T>(Func<T> work, CancellationToken ct)
    {
        await slots.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            Interlocked.Increment(ref count);
            return work();
        }
        finally
        {
            slots.Release();
        }
    }
}
