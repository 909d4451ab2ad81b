using Thornvale.Server.Persistence;

namespace Thornvale.Server.Security;

/// <summary>
/// One admitted hash: used once, or disposed unused (a log-in that turned out to be locked); either
/// way its place is given back.
/// </summary>
public sealed class HashingSlot : IDisposable
{
    private readonly Hashing hashing;
    private int released;

    internal HashingSlot(Hashing hashing) => this.hashing = hashing;

    public async Task<ColourCodeHash> HashAsync(string code)
    {
        try
        {
            return await hashing.RunAsync(() => ColourCodes.Hash(code, hashing.Iterations)).ConfigureAwait(false);
        }
        finally
        {
            Dispose();
        }
    }

    /// <summary>Checks the code against the stored hash, or, with none, against a dummy of equal cost (always false).</summary>
    public async Task<bool> VerifyAsync(string? code, ColourCodeHash? stored)
    {
        try
        {
            bool real = stored is not null && ColourCodes.IsWellFormed(code);
            var against = real ? stored! : hashing.Dummy;
            bool same = await hashing.RunAsync(() => ColourCodes.Verify(real ? code! : "1b1b1b1b", against)).ConfigureAwait(false);
            return real && same;
        }
        finally
        {
            Dispose();
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref released, 1) == 0)
        {
            hashing.Leave();
        }
    }
}
