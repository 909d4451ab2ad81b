/*
 * Plays each seed twice, once through MatchSimulation and once through BotMatch, which works from
 * the rules alone, and compares the outcomes. A case reuses one simulation for its seeds, so a
 * match must also leave nothing behind that changes the next. The final states are compared as
 * hash text, then the winners and the turn counts.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Simulation;
using Thornvale.Rules;
using Thornvale.Rules.Layouts;
using Xunit.Abstractions;

namespace Thornvale.Game.Tests.Match;

/// <summary>All-bot matches played through the presenter on the headless host end in exactly the state the rules
/// alone reach from the same seed, whatever the frame length.</summary>
public sealed class PresentedMatchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Boards.FOREST, 1.0f / 60, new[] { 1, 2, 3, 17, 49 })]
    [InlineData(Boards.FOREST, 0.1f, new[] { 1, 2, 3, 17, 49 })]
    [InlineData(Boards.WINTER, 1.0f / 60, new[] { 1, 49, 131, 185 })]
    [InlineData(Boards.WINTER, 0.1f, new[] { 1, 49, 131, 185 })]
    public void Presented_matches_end_in_the_state_the_rules_alone_reach(int board, float frameTime, int[] seeds)
    {
        using var simulation = new MatchSimulation(BoardLayouts.ForBoard(board), frameTime: frameTime);
        foreach (int seed in seeds)
        {
            var presented = simulation.Play(seed);
            var alone = BotMatch.Play(MatchBoard.ForBoard(board), seed);
            // Checked first, so that an unfinished match reports its seed and turns before Final
            // is read as not null.
            Assert.True(presented.Ended, $"seed {seed}: not ended after {presented.Turns} turns");
            Assert.Equal(StateHash.Text(alone.Final), StateHash.Text(presented.Final!));
            Assert.Equal(alone.Winner, presented.Winner);
            Assert.Equal(alone.Turns, presented.Turns);
            // Math.Max keeps a match without frames from dividing by zero.
            output.WriteLine($"seed {seed}: {presented.Frames} frames, {presented.GameSeconds:F0} s of game time, "
                + $"{presented.AllocatedBytes / Math.Max(1, presented.Frames)} B a frame, {presented.WalkFramesAllocating} of {presented.WalkFrames} walk frames allocating");
        }
    }
}
