using BenchmarkDotNet.Attributes;
using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Benchmarks;

/// <summary>What the adverts cost a frame: the handler and the layer idle with their adverts loaded, and with a
/// rewarded video on screen counting down (the view restarts before it ends, so it stays open).</summary>
[MemoryDiagnoser]
public class AdvertFrameBenchmark
{
    private World world = null!;
    private AdvertHandler handler = null!;
    private HouseAdverts house = null!;

    [Params(false, true)]
    public bool VideoOnScreen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { ConfigDirectory = Path.Combine(Path.GetTempPath(), "thornvale-bench-adverts") });
        handler = AdvertHandler.Create(world);
        house = handler.GetComponent<HouseAdverts>()!;
        handler.Prepare(5f);
        if (!VideoOnScreen) return;
        handler.ShowAd(AdType.RewardMenu);
        for (int i = 0; i < 3 && house.View is null; i++)
        {
            world.Step(1f / 60);
            house.Callbacks.WaitIdle(TimeSpan.FromSeconds(5));
        }
        if (house.View is null) throw new InvalidOperationException("the video did not open");
    }

    [Benchmark]
    public void Frame()
    {
        world.Step(1f / 60);
        if (house.View is { } view && view.shownFor > 5f) view.shownFor = 1f;
    }
}
