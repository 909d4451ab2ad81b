/*
 * Plays the end screen of an online match with a scripted advert SDK and a fake game server. The
 * constructor brings up the adverts, the HUD and the winning screen; a test then clicks the HUD's
 * buttons or fires advert events on Reward, and steps the host where the effect needs a frame. The
 * outcome is read from the button's state and from the number of bonus requests the server
 * received.
 */
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Tests.MatchUI;
using Thornvale.TestSupport;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>The end screen's rewarded video in an online match: the HUD's button, the bonus from the game server,
/// and the listener that leaves with the HUD.</summary>
public sealed class HudAdvertTests : IDisposable
{
    private readonly ScriptedAdverts sdk = new();
    private AdvertHandler handler = null!;
    private readonly HudFixture f;

    public HudAdvertTests()
    {
        // The handler is made in the beforeHud callback, which the fixture runs while it is being
        // constructed, so the field is set before the tests use it.
        f = new HudFixture(online: true, beforeHud: world =>
        {
            handler = AdvertHandler.Create(world, sdk);
        });
        sdk.CompleteInit();
        f.host.Step();
        f.ui.ShowWinningScreen(Teams.Blue, 0);
    }

    public void Dispose() => f.Dispose();

    private FakeGameServer Server => f.server!;

    /// <summary>
    /// Looked up anew on each use: after a close it may be another advert than the one a test has
    /// kept in a local.
    /// </summary>
    private ScriptedAdvert Reward => sdk.Latest(handler.rewardVideoId);

    private int BonusRequests => Server.ReceivedOf(MessageType.RequestBonus).Count;

    [Fact]
    public void A_watched_video_asks_for_the_bonus_once_and_the_answer_is_counted_into_the_gold()
    {
        var video = Reward;
        video.FireLoaded();
        f.host.Click(f.ui.btnWatchVideo!);
        Assert.Equal(1, video.Shows);
        Assert.True(f.ui.btnWatchVideo!.IsLoading);

        video.FireReward();
        f.host.Step();
        Assert.Equal(1, BonusRequests);
        Assert.False(f.Shown("btnWatchVideo"));
        Server.Send(MessageType.RequestBonus, "25");
        // The answer comes through the connection, so the number of frames it takes is not fixed.
        Assert.True(f.StepUntil(() => f.ui.goldWonThisGame == 25));
        Assert.Equal("+25", f.ui.txtGoldWon!.Content);

        // The closing reports false, and a later failure to show grants again: neither brings the offer back
        // nor a second request, as the server pays one bonus a match.
        video.FireClosed();
        f.host.Step();
        Reward.FireFailedToShow("gone");
        f.host.Step(5);
        Assert.Equal(1, BonusRequests);
        Assert.False(f.Shown("btnWatchVideo"));
        Assert.False(f.ui.btnWatchVideo.IsLoading);
    }

    [Fact]
    public void A_video_closed_early_gives_the_button_back_without_asking_for_gold()
    {
        var video = Reward;
        video.FireLoaded();
        f.host.Click(f.ui.btnWatchVideo!);
        video.FireClosed();
        f.host.Step();

        Assert.True(f.Shown("btnWatchVideo"));
        Assert.False(f.ui.btnWatchVideo!.IsLoading);
        Assert.Equal(0, BonusRequests);
    }

    [Fact]
    public void A_video_not_loaded_yet_is_shown_when_it_loads_and_the_button_waits_meanwhile()
    {
        f.host.Click(f.ui.btnWatchVideo!);
        Assert.Equal([AdType.RewardMenu], handler.PendingNow());
        f.host.Step(10);
        Assert.True(f.ui.btnWatchVideo!.IsLoading);
        // Loading shows the waiting video at once: Shows is 1 with no step in between.
        Reward.FireLoaded();
        Assert.Equal(1, Reward.Shows);
    }

    [Fact]
    public void After_continue_no_reward_result_reaches_the_match()
    {
        f.host.Click(f.ui.btnContinue!);
        // The result comes after Continue was clicked; the three frames give a late request the
        // chance to show up.
        Reward.FireReward();
        f.host.Step(3);
        Assert.Equal(0, BonusRequests);
        Assert.Null(f.ui.openQM);
    }

    [Fact]
    public void A_match_left_any_other_way_takes_its_listener_along()
    {
        // The HUD is destroyed without Continue, so its listener has to go with the destruction
        // itself.
        f.host.World.DestroyImmediate(f.ui.GameObject);
        Reward.FireReward();
        f.host.Step(3);
        Assert.Equal(0, BonusRequests);
    }

    [Fact]
    public void The_back_key_belongs_to_an_advert_on_screen_and_to_the_match_again_after()
    {
        // While an advert is up the HUD must leave the back key alone; the second press, with the
        // advert gone, opens imgLeaveGame.
        sdk.AdvertOnScreen = true;
        f.host.PressKey(Engine.Key.Back);
        Assert.False(f.Shown("imgLeaveGame"));

        sdk.AdvertOnScreen = false;
        f.host.PressKey(Engine.Key.Back);
        Assert.True(f.Shown("imgLeaveGame"));
    }
}
