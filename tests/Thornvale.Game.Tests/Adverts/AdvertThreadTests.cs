/*
 * Stress test in which several plain threads raise random advert events while the test's own
 * thread keeps requesting adverts and stepping the host. Both sides share the fixture's scripted
 * layer and a count of threads still running. The report lists are checked only after the threads
 * are joined and one last frame has run.
 */
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>The handler while a layer calls back from many threads at once and the frame thread keeps asking
/// for adverts.</summary>
public sealed class AdvertThreadTests
{
    private const int CALLBACK_THREADS = 8;
    private const int EVENTS_PER_THREAD = 1500;

    [Fact]
    public void Outcomes_are_reported_only_on_the_frame_thread_at_most_once_a_frame_under_a_storm_of_callbacks()
    {
        using var f = new HandlerFixture();
        int running = CALLBACK_THREADS;
        var failures = new List<Exception>();
        var threads = Enumerable.Range(0, CALLBACK_THREADS).Select(i => new Thread(() =>
        {
            var rnd = new Random(i);
            try
            {
                for (int n = 0; n < EVENTS_PER_THREAD; n++)
                {
                    // The snapshot is a copy taken under the layer's lock, so the frame thread can
                    // add adverts meanwhile. With 10 adverts, half the draws pick from indexes 7
                    // to 9 and the other half from 0 to 9.
                    var ads = f.sdk.Snapshot();
                    // Mostly the newest adverts, sometimes a replaced one.
                    var ad = ads[rnd.Next(2) == 0 ? ads.Length - 1 - rnd.Next(Math.Min(3, ads.Length)) : rnd.Next(ads.Length)];
                    ad.Raise("LFSOCR"[rnd.Next(6)]);
                }
            }
            catch (Exception e)
            {
                // An exception left uncaught on a plain thread would end the test process, so it
                // is kept for the assertion below.
                lock (failures) failures.Add(e);
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        })).ToList();
        threads.ForEach(t => t.Start());

        var kinds = new[] { AdType.GameStart, AdType.GameEnd, AdType.RewardMenu, AdType.RewardEnd };
        int frames = 0;
        while (Volatile.Read(ref running) > 0 || frames < 50)
        {
            f.handler.ShowAd(kinds[frames % kinds.Length]);
            f.host.Step();
            frames++;
        }
        threads.ForEach(t => t.Join());
        // Delivers a result raised after the loop's last step, and is counted so that the limit of
        // one report a frame still holds.
        f.host.Step();
        frames++;

        Assert.Empty(failures);
        Assert.NotEmpty(f.reports);
        Assert.True(f.reports.Count <= frames, $"{f.reports.Count} reports in {frames} frames");
        Assert.All(f.reportThreads, t => Assert.Equal(f.frameThread, t));
        var pending = f.Pending;
        Assert.Equal(pending.Distinct().Count(), pending.Length);
        Assert.DoesNotContain(AdType.RewardEnd, pending);
    }
}
