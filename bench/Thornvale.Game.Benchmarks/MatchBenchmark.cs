using BenchmarkDotNet.Attributes;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Benchmarks;

/// <summary>One whole all-bot match on the forest board, in a world of its own, on one thread: shown on the headless
/// view (how simulations and the game server play) against the same match on the HUD (how the simulation played
/// before). Matches per second per core is one over the mean.</summary>
[MemoryDiagnoser]
public class MatchBenchmark
{
    [Params("headless", "hud")]
    public string View { get; set; } = "headless";

    [Params(1, 2)]
    public int Seed { get; set; }

    [Benchmark]
    public int PlayOneMatch()
    {
        using var match = MatchBuilder.BuildHeadless(BoardLayouts.Forest, Seed, view: View == "hud" ? w => MatchHudBuilder.Build(w) : null);
        match.Host.RunUntil(() => match.Ctrl.gameEnded, 20000f);
        return match.Ctrl.TurnsPlayed;
    }
}
