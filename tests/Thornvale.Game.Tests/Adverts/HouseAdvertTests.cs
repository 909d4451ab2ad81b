/*
 * Plays the house adverts through the real handler and view, with simulated time advanced by the
 * fixture. Most tests store settings, run past initialisation and loading, ask for an advert with
 * ShowAd, then check the view, the reported results, the pending list and the log. Results follow
 * one convention: true grants the reward, and false says a video closed. A failure also grants, so
 * a player is not punished for an advert that could not be played.
 */
using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>The house adverts as a player meets them, with the layer set to load late, fail to load, fail to
/// show, and closed early.</summary>
public sealed class HouseAdvertTests
{
    [Fact]
    public void A_late_loading_interstitial_asked_for_early_opens_once_when_loaded_and_closes_only_after_its_delay()
    {
        // Loading takes 4 seconds here. The advert must still be absent after the 3.5 second run
        // below, and the further 0.8 seconds carry it past the load.
        using var f = new HouseFixture(s => s.SetInt(AdvertSettings.LOAD_MS_KEY, 4000));
        f.Run(HouseAdverts.INIT_SECONDS + 0.2f);
        Assert.True(f.handler.adsInitialized);
        f.handler.ShowAd(AdType.GameStart);
        f.handler.ShowAd(AdType.GameStart);
        // Two requests of one type leave a single pending entry.
        Assert.Equal([AdType.GameStart], f.handler.PendingNow());

        f.Run(3.5f);
        Assert.Null(f.View);
        f.Run(0.8f);
        var view = Assert.IsType<HouseAdvertView>(f.View);
        Assert.False(view.Rewarded);
        Assert.Empty(f.handler.PendingNow());
        // A cycle creates three adverts, so a count of 3 means that none has been replaced yet.
        Assert.Equal(3, f.house.Created);

        f.Run(HouseAdvertView.CLOSE_DELAY - 0.5f);
        Assert.False(view.CanClose);
        f.Run(0.6f);
        f.Close();
        Assert.Null(f.View);
        // Gives the second of the two early requests time to show up as another advert, which must
        // not happen.
        f.Run(2f);
        Assert.Null(f.View);
        Assert.Empty(f.reports);
    }

    [Fact]
    public void The_back_key_closes_an_interstitial_only_once_its_close_button_shows()
    {
        using var f = new HouseFixture();
        f.Ready();
        f.handler.ShowAd(AdType.GameEnd);
        f.Frame();
        Assert.True(f.handler.AdvertOnScreen);
        // Only one frame has passed since the request, so the close delay is still running and the
        // key must leave the view open.
        f.host.PressKey(Key.Back);
        Assert.NotNull(f.View);

        f.Run(HouseAdvertView.CLOSE_DELAY);
        f.host.PressKey(Key.Back);
        f.Frame();
        Assert.Null(f.View);
        Assert.False(f.handler.AdvertOnScreen);
    }

    [Fact]
    public void A_video_watched_to_the_end_grants_then_its_closing_reports_false()
    {
        using var f = new HouseFixture();
        f.Ready();
        f.handler.ShowAd(AdType.RewardMenu);
        f.Frame();
        var view = Assert.IsType<HouseAdvertView>(f.View);
        Assert.True(view.Rewarded);
        Assert.Equal(1, f.Count("AD SHOWING"));

        // Stops just short of the end of the video. The next run crosses it, and the grant arrives
        // while the view is still open.
        f.Run(HouseAdvertView.VIDEO_SECONDS - 0.3f);
        Assert.Empty(f.reports);
        f.Run(0.5f);
        Assert.Equal([true], f.reports);
        Assert.Equal(1, f.Count("USER REWARDED"));
        f.Close();
        // Closing adds a false even after a grant, so a listener must not take that false as the
        // reward being withdrawn.
        Assert.Equal([true, false], f.reports);
        Assert.Equal(1, f.Count("AD CLOSED"));
    }

    [Fact]
    public void A_video_closed_early_reports_false_and_grants_nothing()
    {
        using var f = new HouseFixture();
        f.Ready();
        f.handler.ShowAd(AdType.RewardMenu);
        f.Run(HouseAdvertView.VIDEO_CLOSE_DELAY + 0.2f);
        f.Close();
        // Runs for a whole video length after the close, to prove that the reward timer ended with
        // the view.
        f.Run(HouseAdvertView.VIDEO_SECONDS);

        Assert.Equal([false], f.reports);
        Assert.Equal(0, f.Count("USER REWARDED"));
    }

    [Fact]
    public void Loading_made_to_fail_grants_a_waiting_player_and_retries_no_faster_than_a_load_takes()
    {
        using var f = new HouseFixture(s =>
        {
            // Each load fails after 1 second, so the 10 second run below leaves room for about ten
            // attempts, which the range of 8 to 11 allows for.
            s.SetInt(AdvertSettings.FAIL_LOAD_KEY, 1);
            s.SetInt(AdvertSettings.LOAD_MS_KEY, 1000);
        });
        f.Run(HouseAdverts.INIT_SECONDS + 0.2f);
        f.handler.ShowAd(AdType.RewardMenu);
        f.Run(10f);

        Assert.Null(f.View);
        Assert.Contains(true, f.reports);
        Assert.DoesNotContain(false, f.reports);
        // The grant does not use up the request: the video stays pending for a later cycle.
        Assert.Equal([AdType.RewardMenu], f.handler.PendingNow());
        int failures = f.Count("FAILED TO LOAD " + HouseAdverts.NO_FILL_MESSAGE);
        Assert.InRange(failures, 8, 11);
        // Each logged failure stands for a cycle of three adverts, and one more cycle may be under
        // way. Ten failures therefore allow 30 to 33 adverts.
        Assert.InRange(f.house.Created, 3 * failures, 3 * failures + 3);
    }

    [Fact]
    public void Showing_made_to_fail_grants_and_keeps_the_video_waiting_for_the_next_cycle()
    {
        using var f = new HouseFixture(s => s.SetInt(AdvertSettings.FAIL_SHOW_KEY, 1));
        f.Ready();
        f.handler.ShowAd(AdType.RewardMenu);
        f.Run(0.2f);

        Assert.Null(f.View);
        Assert.Equal([true], f.reports);
        Assert.Equal(1, f.Count("FAILED TO SHOW " + HouseAdverts.SHOW_FAILED_MESSAGE));
        Assert.Equal([AdType.RewardMenu], f.handler.PendingNow());
        // Two cycles of three: the first one, and the one created after the failed show.
        Assert.Equal(6, f.house.Created);
    }

    [Fact]
    public void Callbacks_arrive_off_the_frame_thread_in_order()
    {
        using var f = new HouseFixture();
        f.Ready();
        int frameThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string What, int Thread)>();
        // Created straight on the layer, so the handler neither listens to this advert nor decides
        // when it shows.
        var ad = f.house.CreateRewarded("probe");
        // The handlers run on a callback thread, so the list is locked. The assertions can read it
        // without the lock because the fixture waits for the callbacks after each frame and after
        // the close.
        ad.loaded += () => { lock (seen) seen.Add(("loaded", Environment.CurrentManagedThreadId)); };
        ad.opening += () => { lock (seen) seen.Add(("opening", Environment.CurrentManagedThreadId)); };
        ad.userEarnedReward += () => { lock (seen) seen.Add(("reward", Environment.CurrentManagedThreadId)); };
        ad.closed += () => { lock (seen) seen.Add(("closed", Environment.CurrentManagedThreadId)); };
        ad.Load();
        f.Run(f.house.loadSeconds + 0.2f);
        ad.Show();
        f.Run(HouseAdvertView.VIDEO_SECONDS + 0.2f);
        f.Close();

        Assert.Equal(["loaded", "opening", "reward", "closed"], seen.Select(s => s.What));
        Assert.All(seen, s => Assert.NotEqual(frameThread, s.Thread));
    }

    [Fact]
    public void A_match_in_play_holds_an_advert_back_until_it_ends()
    {
        using var f = new HouseFixture();
        f.Ready();
        var owner = new GameObject("match").AddComponent<Holder>();
        // The condition is a delegate, so changing the field later is enough to hold or release
        // adverts. Nothing has to be registered again.
        f.handler.HoldWhile(owner, () => owner.inPlay);
        owner.inPlay = true;
        f.handler.ShowAd(AdType.GameEnd);
        f.Run(5f);
        Assert.Null(f.View);

        owner.inPlay = false;
        f.Frame();
        Assert.NotNull(f.View);
    }

    private sealed class Holder : Component
    {
        public bool inPlay;
    }

    [Theory]
    [InlineData(int.MaxValue, 60f)]
    [InlineData(-5000, 0f)]
    [InlineData(250, 0.25f)]
    public void The_loading_time_setting_is_kept_in_range(int stored, float seconds)
    {
        // The setting is in milliseconds and the result in seconds, limited to 0 to 60: 250
        // becomes 0.25, -5000 becomes 0 and the largest int becomes 60.
        using var f = new HouseFixture(s => s.SetInt(AdvertSettings.LOAD_MS_KEY, stored));
        Assert.Equal(seconds, f.house.loadSeconds, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<color=#FF0000>unit</color>")]
    [InlineData("line\nFAKE LOG LINE")]
    [InlineData("a-unit-id-far-too-long-for-any-platform-to-accept-as-one-of-its-ids-xyz")]
    public void A_hostile_unit_id_setting_fails_to_load_without_echoing_it(string unit)
    {
        using var f = new HouseFixture(s => s.SetString(AdvertSettings.REWARD_UNIT_KEY, unit));
        f.Ready();
        f.handler.ShowAd(AdType.RewardMenu);
        f.Run(f.house.loadSeconds + 0.2f);

        Assert.Null(f.View);
        Assert.Contains("FAILED TO LOAD " + HouseAdverts.INVALID_UNIT_MESSAGE, f.host.LogLines);
        // Every string contains the empty string, so this check could not pass for an empty unit
        // id.
        if (unit.Length > 0) Assert.DoesNotContain(f.host.LogLines, l => l.Contains(unit));
        Assert.Contains(true, f.reports);
    }
}
