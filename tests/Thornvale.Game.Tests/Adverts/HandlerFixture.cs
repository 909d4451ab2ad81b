/*
 * Wires an advert handler to a scripted layer and drives both through a headless host. The
 * constructor creates the handler, subscribes to its results and then steps it through
 * initialisation, unless a test asks to do that itself. Tests fire events on the layer, step the
 * host and read the two report lists, whose entries match by index.
 */
using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>An advert handler on a scripted layer in a headless world, its first cycle started, with every
/// <c>rewardDone</c> recorded together with the thread it came on.</summary>
internal sealed class HandlerFixture : IDisposable
{
    public readonly HeadlessHost host = new(new HeadlessOptions { FrameTime = 0.02f, ThrowOnComponentErrors = true });
    public readonly ScriptedAdverts sdk = new();
    public readonly AdvertHandler handler;
    public readonly List<bool> reports = [];
    public readonly List<int> reportThreads = [];
    public readonly int frameThread = Environment.CurrentManagedThreadId;

    public HandlerFixture(bool initialise = true)
    {
        handler = AdvertHandler.Create(host.World, sdk);
        handler.rewardDone += ok =>
        {
            reports.Add(ok);
            reportThreads.Add(Environment.CurrentManagedThreadId);
        };
        // CompleteInit runs only the callbacks registered so far, so the handler gets a frame
        // before it, and another after it to act on the completion.
        host.Step();
        if (!initialise) return;
        sdk.CompleteInit();
        host.Step();
    }

    public ScriptedAdvert Start => sdk.Latest(handler.gameStartVideoId);
    public ScriptedAdvert End => sdk.Latest(handler.gameEndVideoId);
    public ScriptedAdvert Reward => sdk.Latest(handler.rewardVideoId);

    public AdType[] Pending => handler.PendingNow();

    public int Count(string line) => host.LogLines.Count(l => l == line);

    public void Dispose() => host.Dispose();
}
