using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Benchmarks;

/// <summary>Move finding on the full forest board, from a busy crossroads: the index against the scanning reference.</summary>
[MemoryDiagnoser]
public class MoveFindingBenchmark
{
    private GameObject[] tiles = [];
    private readonly PosData from = new(28, 0, 0);

    [Params(3, 6)]
    public int Roll { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new WorldOptions { ConfigDirectory = Path.Combine(Path.GetTempPath(), "thornvale-bench") });
        var list = new List<GameObject>();
        world.Build(() =>
        {
            foreach (var s in BoardLayouts.Forest.Squares)
            {
                var go = new GameObject("Tile") { Tag = "TILE" };
                go.Transform.Position = new Vector3(s.X, 0, s.Z);
                go.AddComponent<Tile>();
                list.Add(go);
            }
        });
        tiles = list.ToArray();
        // SequenceEqual demands the same moves in the same order. A mismatch throws for that Roll,
        // so no timings are produced for searches that differ.
        if (!PathFinder.FindAvailableMoves(from, tiles, Roll).SequenceEqual(PathFinder.FindAvailableMovesByScan(from, tiles, Roll)))
            throw new InvalidOperationException("indexed and scanning searches disagree");
    }

    [Benchmark(Baseline = true)]
    public int Scan() => PathFinder.FindAvailableMovesByScan(from, tiles, Roll).Count;

    [Benchmark]
    public int Indexed() => PathFinder.FindAvailableMoves(from, tiles, Roll).Count;
}
