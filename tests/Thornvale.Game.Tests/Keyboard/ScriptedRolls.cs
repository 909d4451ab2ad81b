using Thornvale.Rules;

namespace Thornvale.Game.Tests.Keyboard;

/// <summary>Generators whose first rolls are the faces a test needs.</summary>
internal static class ScriptedRolls
{
    /// <summary>The generator of the first seed whose die rolls begin with <paramref name="faces"/>.</summary>
    public static MatchRandom Generator(params int[] faces)
    {
        for (long seed = 0; ; seed++)
        {
            var random = MatchRandom.FromSeed(seed);
            var probe = random.Clone();
            if (faces.All(face => probe.RollDie() == face))
                return random;
        }
    }
}
