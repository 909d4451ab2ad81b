using Thornvale.Rules.Layouts;
using Thornvale.Game.Simulation;

namespace Thornvale.Game.Tests.Match;

/// <summary>A match keeps everything it reads in its own world: matches stepped in turn, frame by frame, in one
/// process and on several threads, each end exactly as they end alone.</summary>
public sealed class MatchIsolationTests
{
    private static readonly BoardLayout board = BoardLayouts.Forest;

    private static (object Winner, int Turns, double Seconds, long Frames) Outcome(SimulatedMatch m) => (m.Winner, m.Turns, m.GameSeconds, m.Frames);

    private static List<(object, int, double, long)> Alone(IEnumerable<int> seeds)
    {
        using var sim = new MatchSimulation(board);
        return seeds.Select(s => Outcome(sim.Play(s))).ToList();
    }

    /// <summary>Starts one match per seed, each in its own world, then steps them one frame each in turn until all end.</summary>
    private static List<(object, int, double, long)> Interleaved(IReadOnlyList<int> seeds)
    {
        var sims = seeds.Select(_ => new MatchSimulation(board)).ToList();
        try
        {
            for (int i = 0; i < sims.Count; i++)
                sims[i].Start(seeds[i]);
            bool any = true;
            while (any)
            {
                any = false;
                foreach (var sim in sims)
                {
                    if (sim.Finished)
                        continue;
                    sim.Step();
                    any = true;
                }
            }

            return sims.Select(s => Outcome(s.Result())).ToList();
        }
        finally
        {
            foreach (var sim in sims)
                sim.Dispose();
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(50)]
    public void Matches_stepped_in_turn_end_as_each_ends_alone(int count)
    {
        var seeds = Enumerable.Range(1, count).ToList();
        var alone = Alone(seeds);
        Assert.All(alone, o => Assert.NotEqual((object)Teams.None, o.Item1));
        Assert.Equal(alone, Interleaved(seeds));
    }

    [Fact]
    public void Matches_stepped_in_turn_on_four_threads_at_once_end_as_each_ends_alone()
    {
        var seeds = Enumerable.Range(101, 48).ToList();
        var alone = Alone(seeds);
        var shares = Enumerable.Range(0, 4).Select(k => seeds.Where((_, i) => i % 4 == k).ToList()).ToList();
        var results = new List<(object, int, double, long)>[4];
        var threads = Enumerable.Range(0, 4).Select(k => new Thread(() => results[k] = Interleaved(shares[k]))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        for (int k = 0; k < 4; k++)
            Assert.Equal(shares[k].Select(s => alone[seeds.IndexOf(s)]), results[k]);
    }
}
