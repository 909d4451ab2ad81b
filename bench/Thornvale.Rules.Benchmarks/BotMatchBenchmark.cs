using BenchmarkDotNet.Attributes;

namespace Thornvale.Rules.Benchmarks;

/// <summary>Whole all-bot matches through the rules alone, on one thread: a batch of seeded matches per operation
/// set, so the mean is the time of one match and matches per second per core is one over it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class BotMatchBenchmark
{
    private const int MATCHES = 50;

    [Params("forest", "winter")]
    public string Board { get; set; } = "forest";

    private MatchBoard board = MatchBoard.Forest;

    [GlobalSetup]
    public void Setup() => board = Board == "winter" ? MatchBoard.Winter : MatchBoard.Forest;

    [Benchmark(OperationsPerInvoke = MATCHES)]
    public int PlayOneMatch()
    {
        int turns = 0;
        for (int seed = 1; seed <= MATCHES; seed++)
            turns += BotMatch.Play(board, seed).Turns;
        return turns;
    }
}
