using Thornvale.Game.Simulation;
using Thornvale.Rules;
using Thornvale.Rules.Layouts;

namespace Thornvale;

/// <summary>--simulate --present: the all-bot matches played through the match's presenter on the headless host at
/// a chosen frame time, each ending in the rules state the rules alone reach from its seed.</summary>
internal static class PresentedRun
{
    public const double DEFAULT_FRAME_TIME = 1.0 / 60.0;

    /// <summary>Plays the seeds on <paramref name="threads"/> threads, each with a headless host of its own; the
    /// results come out in seed order.</summary>
    public static SimulateRun.Results Play(MatchBoard board, int firstSeed, int matches, int threads, float frameTime)
    {
        var results = new SimulateRun.Results(matches);
        var layout = BoardLayouts.ForBoard(board.Id);
        int next = -1;
        for (int t = 0; t < threads; t++)
        {
            var worker = new Thread(() =>
            {
                using var simulation = new MatchSimulation(layout, frameTime: frameTime);
                for (int i; (i = Interlocked.Increment(ref next)) < matches;)
                {
                    int seed = unchecked(firstSeed + i);
                    var played = simulation.Play(seed);
                    results.CountFrames(played.Frames, played.AllocatedBytes);
                    results.Put(i, new BotMatchResult(seed, played.Final!));
                }
            }) { IsBackground = true, Name = "presented simulation " + t };
            worker.Start();
        }

        return results;
    }
}
