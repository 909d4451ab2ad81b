namespace Thornvale.Rules;

/// <summary>
/// The match's one generator: a PCG-32 (XSH-RR output over a 64-bit linear congruential state). Its algorithm is
/// ours and fixed, so a recorded match replays from its seed on any runtime; its whole state is one number that can
/// be stored and restored (<see cref="State"/>, <see cref="FromState"/>). Not thread-safe: a match is applied by one
/// caller at a time.
/// </summary>
public sealed class MatchRandom
{
    private const ulong MULTIPLIER = 6364136223846793005UL;
    private const ulong INCREMENT = 1442695040888963407UL;

    /// <summary>The whole state of the generator; <see cref="FromState"/> makes one that goes on from here.</summary>
    public ulong State { get; private set; }

    private MatchRandom(ulong state) => State = state;

    /// <summary>A generator seeded as a replay will seed it again.</summary>
    public static MatchRandom FromSeed(long seed)
    {
        var random = new MatchRandom(0);
        random.NextUInt();
        random.State += Mix((ulong)seed);
        random.NextUInt();
        return random;
    }

    public static MatchRandom FromState(ulong state) => new(state);

    /// <summary>An independent copy that continues from the same point.</summary>
    public MatchRandom Clone() => new(State);

    public uint NextUInt()
    {
        ulong old = State;
        State = unchecked(old * MULTIPLIER + INCREMENT);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << (-rotation & 31));
    }

    /// <summary>A uniform whole number in [0, <paramref name="bound"/>), without the modulo's bias.</summary>
    public int Next(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bound);
        uint n = (uint)bound;
        ulong m = (ulong)NextUInt() * n;
        uint low = (uint)m;
        if (low < n)
        {
            uint threshold = (0u - n) % n;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * n;
                low = (uint)m;
            }
        }

        return (int)(m >> 32);
    }

    /// <summary>A face of the die, 1 to 6.</summary>
    public int RollDie() => 1 + Next(6);

    // SplitMix64's finaliser: neighbouring seeds start far apart.
    private static ulong Mix(ulong z)
    {
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
