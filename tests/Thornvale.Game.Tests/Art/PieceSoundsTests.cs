/*
 * Checks the piece sounds as raw samples: their length, peak level and difference from one
 * another, and the seam of the walking loop.
 */
using Thornvale.Engine;
using Thornvale.Game.Art;

namespace Thornvale.Game.Tests.Art;

public sealed class PieceSoundsTests
{
    private static readonly AudioClip[] all =
    [
        PieceSounds.DiceRoll, PieceSounds.WalkLoop, PieceSounds.AttackHit, PieceSounds.ClaimFanfare,
        PieceSounds.DieFall, PieceSounds.UnlockChime, PieceSounds.PickupSparkle,
    ];

    [Fact]
    public void Piece_sounds_are_short_audible_distinct_and_the_walk_loops_without_a_click()
    {
        Assert.Equal(all.Length, all.Select(c => c.Name).Distinct().Count());
        foreach (var clip in all)
        {
            Assert.InRange(clip.Length, 0.2f, 1f);
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
        }
        // Compares each pair once, by loudness rounded to three decimals, so two clips at 0.2001
        // and 0.2004 would count as the same.
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.NotEqual(Rms(all[i]), Rms(all[j]), 3);
        var walk = PieceSounds.WalkLoop.Samples;
        // A loop jumps from its last sample to its first. With both below 0.01 that jump stays
        // under 0.02.
        Assert.True(MathF.Abs(walk[0]) < 0.01f && MathF.Abs(walk[^1]) < 0.01f);
    }

    private static float Rms(AudioClip c) => MathF.Sqrt(c.Samples.Sum(s => s * s) / c.Samples.Length);
}
