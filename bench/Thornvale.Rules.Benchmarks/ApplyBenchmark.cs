using BenchmarkDotNet.Attributes;

namespace Thornvale.Rules.Benchmarks;

/// <summary>The cost of one <see cref="MatchRules.Apply"/>: the decisions of recorded all-bot matches applied again to
/// the states they were made in (the draws differ from the recorded ones, the work does not). By kind of decision (a movement roll searches
/// the walks, a square pick builds the route) and over all of them.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ApplyBenchmark
{
    private (MatchState State, Decision Decision)[] recorded = [];

    [Params("all", "roll", "square")]
    public string Kind { get; set; } = "all";

    [GlobalSetup]
    public void Setup()
    {
        var list = new List<(MatchState, Decision)>();
        foreach (var board in new[] { MatchBoard.Forest, MatchBoard.Winter })
        {
            for (int seed = 1; seed <= 20; seed++)
            {
                var random = MatchRandom.FromSeed(seed);
                var state = MatchRules.NewMatch(MatchSetup.AllBots(board), random);
                while (!state.IsOver)
                {
                    var decision = MatchBot.Choose(state, state.DecidingSeat)!.Value;
                    if (Wanted(state, decision))
                        list.Add((state, decision));
                    state = MatchRules.Apply(state, decision, random).State;
                }
            }
        }

        recorded = [.. list];
    }

    private bool Wanted(MatchState state, Decision decision) => Kind switch
    {
        "roll" => decision.Kind == DecisionKind.Roll && state.Phase == MatchPhase.AwaitRoll,
        "square" => decision.Kind == DecisionKind.PickSquare,
        _ => true,
    };

    /// <summary>Decisions applied per operation set; the mean is per decision.</summary>
    public const int BATCH = 4096;

    [Benchmark(OperationsPerInvoke = BATCH)]
    public int ApplyOne()
    {
        int sum = 0;
        var random = MatchRandom.FromSeed(0);
        for (int i = 0; i < BATCH; i++)
        {
            var (state, decision) = recorded[i % recorded.Length];
            sum += MatchRules.Apply(state, decision, random).Events.Length;
        }

        return sum;
    }
}
