namespace Thornvale.Engine;

/// <summary>Creates the game's pseudo-random generators. Seeds come from the clock, unless a test or a
/// simulation fixed the seed, in which case every generator gets the next seed of a fixed sequence.</summary>
public sealed class RandomFactory
{
    private int created;

    /// <summary>When set, generator n is seeded with FixedSeed + n * 7919.</summary>
    public int? FixedSeed { get; set; }

    public Random Create()
    {
        int n = created++;
        if (FixedSeed is { } seed) return new Random(unchecked(seed + n * 7919));
        return new Random(unchecked((int)DateTime.UtcNow.Ticks + n * 7919));
    }

    /// <summary>Restarts the fixed seed sequence (e.g. for the next simulated match).</summary>
    public void Reset(int? fixedSeed)
    {
        FixedSeed = fixedSeed;
        created = 0;
    }
}
