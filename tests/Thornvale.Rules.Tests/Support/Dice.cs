using Thornvale.Rules;

namespace Thornvale.Rules.Tests.Support;

/// <summary>Generators whose next die faces are the ones a test needs: found by trying seeds, so the rules draw
/// exactly as they always do.</summary>
internal static class Dice
{
    public static MatchRandom Showing(params int[] faces)
    {
        for (long seed = 0; seed < 10_000_000; seed++)
        {
            var probe = MatchRandom.FromSeed(seed);
            bool all = true;
            foreach (int f in faces)
            {
                if (probe.RollDie() != f)
                {
                    all = false;
                    break;
                }
            }

            if (all)
                return MatchRandom.FromSeed(seed);
        }

        throw new InvalidOperationException("no seed shows " + string.Join(", ", faces));
    }
}
