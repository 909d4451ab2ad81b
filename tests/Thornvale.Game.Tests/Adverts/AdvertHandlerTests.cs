/*
 * Drives the advert handler through a scripted platform layer and checks what listeners hear,
 * which adverts are made and shown, and what is logged. A case fires platform events on an advert
 * and steps the host, since outcomes reach f.reports in a frame and not at the event. A cycle
 * makes three adverts, one rewarded and two interstitials, so a CreatedCount of 3 or 6 means one
 * or two cycles. A new cycle replaces what f.Reward returns, so a case that still needs the
 * earlier advert keeps it in a local.
 */
using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>The handler against a layer that calls back from other threads, in the orders a platform may use.</summary>
public sealed class AdvertHandlerTests
{
    // Each letter is one event of the rewarded advert fired on another thread, '|' a frame: R reward earned,
    // C closed, F failed to load, S failed to show. "pending" asks for the video first, while it is not loaded.
    [Theory]
    [InlineData("R|C|", false, new[] { true, false })]
    [InlineData("RC|", false, new[] { false })]
    [InlineData("C|", false, new[] { false })]
    [InlineData("F|", true, new[] { true })]
    [InlineData("F|", false, new bool[0])]
    [InlineData("S|", false, new[] { true })]
    [InlineData("R|S|", false, new[] { true, true })]
    [InlineData("RS|", false, new[] { true })]
    public void Rewarded_outcomes_reach_listeners_once_a_frame_with_the_last_value(string script, bool pending, bool[] expected)
    {
        using var f = new HandlerFixture();
        if (pending) f.handler.ShowAd(AdType.RewardMenu);
        // Held for the whole script: an R or F starts a new cycle, after which f.Reward would be
        // another advert than the one the later letters are meant for.
        var reward = f.Reward;
        foreach (char c in script)
        {
            // The frame delivers only the latest value. In "RC|" the closing overwrites the reward
            // before any frame, so one false arrives; in "R|C|" a frame lies between them, so true
            // and then false arrive.
            if (c == '|') f.host.Step();
            else ScriptedAdverts.OffThread(() => reward.Raise(c));
        }
        // Further frames must add nothing, which shows that a delivered value is not reported
        // again.
        f.host.Step(3);

        Assert.Equal(expected, f.reports);
        // Events are raised on other threads, yet listeners must be called on the frame's thread.
        Assert.All(f.reportThreads, t => Assert.Equal(f.frameThread, t));
    }

    [Fact]
    public void A_failure_to_show_after_a_reward_grants_again_and_queues_the_video_for_the_next_load()
    {
        using var f = new HandlerFixture();
        var first = f.Reward;
        // Loaded first, so that ShowAd shows the advert at once and leaves no request waiting.
        first.FireLoaded();
        f.handler.ShowAd(AdType.RewardMenu);
        Assert.Equal(1, first.Shows);

        first.FireReward();
        f.host.Step();
        first.FireFailedToShow("the video player went away");
        f.host.Step();

        // The failed showing grants a second reward, and the request is also remembered for the
        // next video.
        Assert.Equal([true, true], f.reports);
        Assert.Equal(1, f.Count("USER REWARDED"));
        Assert.Equal(1, f.Count("FAILED TO SHOW the video player went away"));
        Assert.Equal([AdType.RewardMenu], f.Pending);

        // The reward started the next cycle; its video is shown as soon as it loads, once.
        var next = f.Reward;
        Assert.NotSame(first, next);
        next.FireLoaded();
        Assert.Equal(1, next.Shows);
        Assert.Empty(f.Pending);
        Assert.Equal(1, f.Count("AD LOADED AND SHOWING"));
    }

    [Fact]
    public void A_request_before_loading_ends_is_shown_once_when_it_loads_and_never_starts_a_second_cycle()
    {
        using var f = new HandlerFixture();
        // The fixture has completed initialisation, so the first cycle is already loading.
        Assert.Equal(3, f.sdk.CreatedCount);
        f.handler.ShowAd(AdType.RewardMenu);
        f.handler.ShowAd(AdType.RewardMenu);
        f.handler.ShowAd(AdType.GameStart);

        // The repeated request is held once, and the requests are kept in the order they came.
        Assert.Equal([AdType.RewardMenu, AdType.GameStart], f.Pending);
        Assert.Equal(2, f.Count("AD NOT LOADED"));
        // Asking while a cycle is in flight makes no new adverts.
        Assert.Equal(3, f.sdk.CreatedCount);

        f.Reward.FireLoaded();
        f.Start.FireLoaded();
        Assert.Equal((1, 1), (f.Reward.Shows, f.Start.Shows));
        Assert.Empty(f.Pending);
        Assert.Equal(1, f.Count("AD LOADED"));
        Assert.Equal(1, f.Count("AD LOADED AND SHOWING"));

        // A loaded advert is shown at once; nothing is remembered.
        f.handler.ShowAd(AdType.RewardMenu);
        // The same advert is shown a second time: showing alone does not replace it or start a
        // cycle.
        Assert.Equal(2, f.Reward.Shows);
        Assert.Equal(1, f.Count("AD SHOWING"));
    }

    [Fact]
    public void Interstitial_failures_start_a_cycle_only_when_none_is_in_flight()
    {
        using var f = new HandlerFixture();
        // The rewarded advert is still loading, which counts as a cycle in flight, so these two
        // failures make nothing new.
        f.Start.FireFailedToLoad("no fill");
        f.End.FireFailedToLoad("no fill");
        Assert.Equal(3, f.sdk.CreatedCount);

        // The end of the rewarded load clears rewardLoading; only then can the next interstitial
        // failure start a cycle, taking the count from 3 to 6.
        f.Reward.FireLoaded();
        Assert.False(f.handler.rewardLoading);
        f.End.FireFailedToLoad("no fill");
        Assert.Equal(6, f.sdk.CreatedCount);
        Assert.True(f.handler.rewardLoading);
        // Checked over both cycles: no advert is left unloaded or loaded twice.
        Assert.All(f.sdk.Created, a => Assert.Equal(1, a.Loads));
    }

    [Fact]
    public void A_rewarded_load_failure_restarts_the_cycle_at_once_and_a_waiting_player_is_granted_the_reward()
    {
        using var f = new HandlerFixture();
        // The advert has not loaded, so this request waits; that is why the failure below grants a
        // reward, which it would not do with nobody waiting.
        f.handler.ShowAd(AdType.RewardMenu);
        f.Reward.FireFailedToLoad("timeout");
        f.host.Step();

        Assert.Equal([true], f.reports);
        Assert.Equal(6, f.sdk.CreatedCount);
        // The request stays although the reward was granted, so the video of the new cycle will
        // still be shown.
        Assert.Equal([AdType.RewardMenu], f.Pending);
        Assert.Equal(1, f.Count("FAILED TO LOAD timeout"));
    }

    [Fact]
    public void Before_the_platform_is_ready_a_request_is_dropped_and_readiness_asked_again_and_RewardEnd_does_nothing()
    {
        using var f = new HandlerFixture(initialise: false);
        Assert.Equal(1, f.sdk.InitializeCalls);

        // RewardEnd is ignored before readiness is even looked at, so the number of initialise
        // calls stays at one.
        f.handler.ShowAd(AdType.RewardEnd);
        Assert.Equal(1, f.sdk.InitializeCalls);

        f.handler.ShowAd(AdType.GameStart);
        Assert.Equal(2, f.sdk.InitializeCalls);
        // The request is dropped and not queued: it only leads to another initialise call.
        Assert.Empty(f.Pending);
        Assert.Equal(0, f.sdk.CreatedCount);

        // Both completions arrive; the second finds a cycle in flight.
        f.sdk.CompleteInit();
        Assert.True(f.handler.adsInitialized);
        // Two initialise calls complete here, but a single cycle comes of them.
        Assert.Equal(3, f.sdk.CreatedCount);
        f.Start.FireLoaded();
        // The GameStart request made before readiness is not remembered, so loading shows nothing.
        Assert.Equal(0, f.Start.Shows);

        // Now that the platform is ready, RewardEnd still neither queues a request nor makes an
        // advert.
        f.handler.ShowAd(AdType.RewardEnd);
        Assert.Empty(f.Pending);
        Assert.Equal(3, f.sdk.CreatedCount);
    }

    [Fact]
    public void Events_of_a_replaced_advert_still_count_and_a_closing_after_the_reward_reports_false()
    {
        using var f = new HandlerFixture();
        var watched = f.Reward;
        watched.FireLoaded();
        f.handler.ShowAd(AdType.RewardMenu);
        watched.FireOpening();
        // The reward starts the next cycle at once, before any frame, so from here on the watched
        // advert is no longer the handler's current one.
        watched.FireReward();
        Assert.NotSame(watched, f.Reward);
        // Without this frame the closing would overwrite the reward, and listeners would hear only
        // false.
        f.host.Step();
        watched.FireClosed();
        f.host.Step();

        Assert.Equal([true, false], f.reports);
        Assert.Equal(1, f.Count("AD OPENING EVENT"));
        Assert.Equal(1, f.Count("AD CLOSED"));
        // One cycle from the fixture and one from the reward; the closing adds none.
        Assert.Equal(6, f.sdk.CreatedCount);
    }

    [Fact]
    public void The_handler_survives_scene_changes_and_serves_a_request_left_from_the_previous_scene()
    {
        using var f = new HandlerFixture();
        f.host.World.RegisterScene("A", _ => new GameObject("a thing"));
        f.host.World.RegisterScene("B", _ => new GameObject("b thing"));
        f.host.LoadScene("A");
        // The advert is not loaded yet, so the request is still waiting when scene B replaces A.
        f.handler.ShowAd(AdType.GameEnd);
        f.host.LoadScene("B");
        f.host.Step();

        Assert.False(f.handler.IsDestroyed);
        // The lookup must give the very same handler, since a new one would not know of the
        // waiting request.
        Assert.Same(f.handler, AdvertHandler.Of(f.host.World));
        f.End.FireLoaded();
        Assert.Equal(1, f.End.Shows);
    }

    [Fact]
    public void Each_world_has_its_own_handler_and_a_world_without_one_reaches_none()
    {
        using var f = new HandlerFixture();
        using var other = new HeadlessHost();
        Assert.Null(AdvertHandler.Of(other.World));
        // The static instance follows the current world, so it turns null here and finds the
        // handler again once its world is made current.
        other.World.MakeCurrent();
        Assert.Null(AdvertHandler.instance);
        f.host.World.MakeCurrent();
        Assert.Same(f.handler, AdvertHandler.instance);
    }

    [Fact]
    public void A_hostile_error_text_stays_one_short_log_line()
    {
        using var f = new HandlerFixture();
        // The line break is followed by a text that the handler itself logs, so an unflattened
        // message would pass for a real event; the long tail tests the length limit.
        string message = "no fill\nAD LOADED\r<color=#FF0000>x</color>" + new string('z', 100_000);
        f.Reward.FireFailedToLoad(message);

        var line = Assert.Single(f.host.LogLines, l => l.StartsWith("FAILED TO LOAD "));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        // The limit applies to the message alone, so the prefix is added to it.
        Assert.True(line.Length <= "FAILED TO LOAD ".Length + AdvertHandler.MAX_MESSAGE_LENGTH);
        Assert.Equal(0, f.Count("AD LOADED"));
    }

    [Fact]
    public void A_layer_that_throws_while_showing_is_swallowed_without_a_log_line_and_leaves_no_cycle_in_flight()
    {
        using var f = new HandlerFixture();
        f.handler.layer = new ThrowingLayer();
        f.handler.videoReward = null;
        // With no rewarded advert and none loading, ShowAd has to try a new cycle and so reaches
        // the layer that throws.
        f.handler.rewardLoading = false;
        int before = f.host.LogLines.Count;

        f.handler.ShowAd(AdType.RewardMenu);

        // Lines from the set-up are skipped; what remains is the usual answer for an advert that
        // is not there, with no word of the exception.
        Assert.Equal(["AD NOT LOADED"], f.host.LogLines.Skip(before));
        // If the flag stayed true after the failed attempt, later requests would wait for a load
        // that never began.
        Assert.False(f.handler.rewardLoading);
    }

    /// <summary>
    /// Creating an advert of either kind fails, so a cycle breaks off at its first creation.
    /// </summary>
    private sealed class ThrowingLayer : IAdvertLayer
    {
        public void Initialize(Action onComplete) => throw new InvalidOperationException("boom");
        public Advert CreateInterstitial(string unitId) => throw new InvalidOperationException("boom");
        public RewardedAdvert CreateRewarded(string unitId) => throw new InvalidOperationException("boom");
        public bool AdvertOnScreen => false;
    }
}
