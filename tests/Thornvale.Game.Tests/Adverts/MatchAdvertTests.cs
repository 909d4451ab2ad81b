/*
 * Drives whole matches against a scripted advert layer to pin down when the start and end
 * interstitials open and when the handler holds adverts back. Each test gets its fixture, layer
 * and handler from one helper, sets any mode flags, and only then builds the field, because
 * building is what starts the match and its advert request. Shows are counted on the newest advert
 * of each unit id, and the fixture is disposed when the test ends.
 */
using Thornvale.Game.Adverts;
using Thornvale.Game.Match;
using Thornvale.Game.Tests.Match;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>The match's interstitial: at most one a match (at its start, or at its end when a returned-to match showed
/// none at its start), none in the tutorial, and none opening while the turns are being played.</summary>
public sealed class MatchAdvertTests
{
    // An open field round the three starting squares.
    private static List<MatchFixture.Square> Field() => MatchFixture.Map(-9, -4, Enumerable.Repeat(new string('#', 15), 9).ToArray());

    private static (MatchFixture Match, ScriptedAdverts Sdk, AdvertHandler Handler) Ready(bool loaded = true)
    {
        // CompleteInit runs only the callbacks already handed over, so the handler must exist and
        // the host must have stepped before it is called. Loads are fired last, on the adverts
        // that exist by then.
        var f = new MatchFixture();
        var sdk = new ScriptedAdverts();
        var handler = AdvertHandler.Create(f.World, sdk);
        f.Host.Step();
        sdk.CompleteInit();
        // With loaded false the adverts stay unloaded, and the test fires the load itself at the
        // moment it wants to examine.
        if (loaded)
            foreach (var ad in sdk.Snapshot()) ad.FireLoaded();
        return (f, sdk, handler);
    }

    [Theory]
    [InlineData("offline", 1, 0)]
    [InlineData("tutorial", 0, 0)]
    [InlineData("online", 1, 0)]
    [InlineData("resumed", 0, 1)]
    public void A_match_shows_one_interstitial_at_most_and_the_tutorial_and_a_return_none_at_the_start(string mode, int starts, int ends)
    {
        var (f, sdk, handler) = Ready();
        using var _ = f;
        f.Tutorial = mode == "tutorial";
        f.Resumed = mode == "resumed";
        f.Build(Field());
        Assert.Equal(starts, sdk.Latest(handler.gameStartVideoId).Shows);
        Assert.Equal(0, sdk.Latest(handler.gameEndVideoId).Shows);
        Assert.Equal(mode == "tutorial", handler.IsHeld());
        // Ending twice shows that a repeated end asks for nothing more: the resumed row goes from
        // 0 end shows to 1, not 2.
        f.Ctrl.ForceMatchEnd();
        f.Ctrl.ForceMatchEnd();
        Assert.Equal(starts, sdk.Latest(handler.gameStartVideoId).Shows);
        Assert.Equal(ends, sdk.Latest(handler.gameEndVideoId).Shows);
    }

    [Fact]
    public void A_start_interstitial_still_waiting_for_its_load_is_withdrawn_when_the_tutorial_starts()
    {
        var (f, sdk, handler) = Ready(loaded: false);
        using var _ = f;
        // Asked for before the match is built, so the request is already pending when the tutorial
        // begins.
        handler.ShowAd(Data.AdType.GameStart);
        Assert.Contains(Data.AdType.GameStart, handler.PendingNow());
        f.Tutorial = true;
        f.Build(Field());
        Assert.Empty(handler.PendingNow());
        // A late load is what would open a request that was still alive, so zero shows here proves
        // it was dropped.
        sdk.Latest(handler.gameStartVideoId).FireLoaded();
        Assert.Equal(0, sdk.Latest(handler.gameStartVideoId).Shows);
    }

    [Fact]
    public void A_start_interstitial_not_loaded_yet_waits_for_its_load()
    {
        var (f, sdk, handler) = Ready(loaded: false);
        using var _ = f;
        f.Build(Field());
        Assert.Contains(Data.AdType.GameStart, handler.PendingNow());
        sdk.Latest(handler.gameStartVideoId).FireLoaded();
        Assert.Equal(1, sdk.Latest(handler.gameStartVideoId).Shows);
    }

    [Fact]
    public void The_end_interstitial_is_asked_for_on_the_first_end_only_and_the_match_holds_adverts_only_while_played()
    {
        var (f, sdk, handler) = Ready();
        using var _ = f;
        f.Build(Field());
        Assert.False(handler.IsHeld());

        // Building alone does not hold the adverts; the first roll does, and the match's end
        // releases them.
        f.Host.Click(f.Ui.dice!.GameObject);
        f.Host.RunFor(1f);
        Assert.True(handler.IsHeld());

        f.Ctrl.ForceMatchEnd();
        f.Ctrl.ForceMatchEnd();
        // The start's interstitial was this match's one.
        Assert.Equal(1, sdk.Latest(handler.gameStartVideoId).Shows);
        Assert.Equal(0, sdk.Latest(handler.gameEndVideoId).Shows);
        Assert.False(handler.IsHeld());
    }

    [Fact]
    public void A_bots_first_roll_starts_the_match_for_the_adverts_too()
    {
        var (f, _, handler) = Ready();
        using var _f = f;
        f.Build(Field());
        // The player sleeps its first turn away: the first roll of the match is Red's, which no tap made.
        f.Ctrl.OnSleep();
        // Sleeping passes the turn without a roll, so the hold must still be off here.
        Assert.False(handler.IsHeld());
        Assert.True(f.RunUntil(() => handler.IsHeld(), 3f), "a bot's roll did not hold the adverts");
    }

    [Fact]
    public void A_world_without_a_handler_plays_its_match_untouched()
    {
        using var f = new MatchFixture().Build(Field());
        f.Ctrl.ForceMatchEnd();
        Assert.True(f.Ctrl.gameEnded);
        Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith("AD "));
    }
}
