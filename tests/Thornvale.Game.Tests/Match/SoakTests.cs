/*
 * Plays matches between bots only, without a tapping player, through MatchSimulation. One test
 * runs seeds 1 to 150 on each board and wants a winner from every match; the other checks that a
 * seed alone decides a match, down to its frame count.
 */
using Thornvale.Game.Data;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Simulation;
using Xunit.Abstractions;

namespace Thornvale.Game.Tests.Match;

public sealed class SoakTests(ITestOutputHelper output)
{
    // The suite plays a slice; `--simulate 1000 --board forest|winter` plays the full thousand per board.
    private const int MATCHES = 150;

    [Theory]
    [InlineData(Boards.FOREST)]
    [InlineData(Boards.WINTER)]
    public void Seeded_all_bot_matches_end_with_a_winner(int board)
    {
        using var sim = new MatchSimulation(BoardLayouts.ForBoard(board));
        var turns = new List<int>();
        for (int seed = 1; seed <= MATCHES; seed++)
        {
            var m = sim.Play(seed);
            Assert.True(m.Ended, $"seed {seed} on board {board} still running after {m.Turns} turns");
            Assert.NotEqual(Teams.None, m.Winner);
            turns.Add(m.Turns);
        }

        output.WriteLine($"{MATCHES} matches, mean {turns.Average():F1} turns, longest {turns.Max()}");
    }

    [Fact]
    public void A_seed_replays_the_same_match()
    {
        using var a = new MatchSimulation(BoardLayouts.Winter);
        using var b = new MatchSimulation(BoardLayouts.Winter);
        static object Outcome(SimulatedMatch m) => (m.Winner, m.Turns, m.GameSeconds, m.Frames);
        var first = Outcome(a.Play(42));
        // Seed 7 is played in between so that anything a match leaves in the simulation would show
        // when 42 is played again. The second simulation, b, plays 42 as its first match.
        a.Play(7);
        Assert.Equal(first, Outcome(b.Play(42)));
        Assert.Equal(first, Outcome(a.Play(42)));
    }
}
