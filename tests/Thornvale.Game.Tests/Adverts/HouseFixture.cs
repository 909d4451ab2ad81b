using Thornvale.Engine;
using Thornvale.Game.Adverts;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>The handler on the game's house adverts in a headless world, set up from stored settings. Each frame
/// waits for the layer's callbacks of that frame, so tests read a settled state.</summary>
internal sealed class HouseFixture : IDisposable
{
    public readonly HeadlessHost host = new(new HeadlessOptions { FrameTime = 0.05f, ThrowOnComponentErrors = true, ScreenWidth = 1280, ScreenHeight = 720 });
    public readonly AdvertHandler handler;
    public readonly HouseAdverts house;
    public readonly List<bool> reports = [];

    public HouseFixture(Action<SettingsStore>? settings = null)
    {
        settings?.Invoke(host.World.Settings);
        handler = AdvertHandler.Create(host.World);
        house = handler.GetComponent<HouseAdverts>()!;
        handler.rewardDone += reports.Add;
    }

    public void Frame()
    {
        host.Step();
        Assert.True(house.Callbacks.WaitIdle(TimeSpan.FromSeconds(10)), "the layer's callbacks did not finish");
    }

    public void Run(float seconds)
    {
        double end = host.World.Time.TotalTimeExact + seconds - 1e-6;
        while (host.World.Time.TotalTimeExact < end) Frame();
    }

    /// <summary>Runs until the layer is ready and the first cycle has loaded.</summary>
    public void Ready()
    {
        Run(HouseAdverts.INIT_SECONDS + house.loadSeconds + 0.2f);
        Assert.True(handler.adsInitialized);
    }

    public HouseAdvertView? View => house.View;

    public int Count(string line) => host.LogLines.Count(l => l == line);

    /// <summary>Presses the advert's close button.</summary>
    public void Close()
    {
        var button = View!.btnAdClose!;
        Assert.True(button.GameObject.ActiveInHierarchy, "no close button yet");
        host.Click(button);
        Assert.True(house.Callbacks.WaitIdle(TimeSpan.FromSeconds(10)));
        Frame();
    }

    public void Dispose() => host.Dispose();
}
