/*
 * Follows the text in the quick game's lobby from the waiting message through the countdown to the
 * bots' arrival. Push plays the server and sends a queue state with the seconds left, Until and
 * Run let game time pass, and the shown text is compared with what ScreenPlay.BotsText gives. The
 * theory checks that method by itself.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>The quick game's wait counts down to the bots from the server's figure, in game time.</summary>
public sealed class QuickWaitTests
{
    [Fact]
    public void The_quick_lobby_counts_down_to_the_bots_and_says_they_take_the_empty_seats()
    {
        using var menu = new MenuHarness();
        menu.OpenPlay();
        menu.Click("btnQuickGame");
        menu.Click("btnFindGame");
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.QuickGameLobby), "no quick lobby");
        menu.Host.Step();
        var countdown = menu.Find<Text>("txtBotsCountdown");
        Assert.True(menu.Shows("txtBotsCountdown"));
        Assert.Equal(ScreenPlay.BOTS_SOON, countdown.Content);

        Push(menu, new MatchQueueResult { Players = [new PlayerShortInfoVM { Name = "Ann" }], BotsInSeconds = 30 });
        Assert.True(menu.Until(() => countdown.Content != ScreenPlay.BOTS_SOON), "no countdown");
        // A frame or more may pass between the arrival and the check, so 29 is accepted beside 30.
        Assert.Matches("^Bots take the empty seats in (30|29) seconds if nobody else comes\\.$", countdown.Content);
        double start = menu.GameTime;
        menu.Run(10);
        // The start is read shortly after the count began and the text rounds up, so one second
        // either way is allowed: after 10.02 seconds left is 20, and 19, 20 or 21 will do.
        int left = 30 - (int)Math.Floor(menu.GameTime - start);
        Assert.Contains(countdown.Content, new[] { left, left + 1, left - 1 }.Select(n => ScreenPlay.BotsText(n)));
        // That makes at least 35 seconds in all, well past the 30 announced, so the count must
        // have run out.
        menu.Run(25);
        Assert.Equal(ScreenPlay.BOTS_NOW, countdown.Content);

        // A later word from the server sets the count again; a figure out of all reason is capped.
        Push(menu, new MatchQueueResult { Players = [new PlayerShortInfoVM { Name = "Ann" }], BotsInSeconds = int.MaxValue });
        // The largest int is shown as 3600 seconds.
        Assert.True(menu.Until(() => countdown.Content == ScreenPlay.BotsText(3600)), "the capped count did not show");
    }

    /// <summary>
    /// Null means no figure yet, while zero and less mean the bots come now. Anything above zero
    /// rounds up, so 0.2 gives 1, with the singular word, and 12.5 gives 13.
    /// </summary>
    [Theory]
    [InlineData(null, ScreenPlay.BOTS_SOON)]
    [InlineData(0.0, ScreenPlay.BOTS_NOW)]
    [InlineData(-4.0, ScreenPlay.BOTS_NOW)]
    [InlineData(0.2, "Bots take the empty seats in 1 second if nobody else comes.")]
    [InlineData(12.5, "Bots take the empty seats in 13 seconds if nobody else comes.")]
    public void The_countdown_text_rounds_up_and_says_when_the_bots_come(double? left, string shown) =>
        Assert.Equal(shown, ScreenPlay.BotsText(left));

    /// <summary>
    /// Sends a queue state the client didn't ask for at that moment, as the server does when the
    /// queue changes.
    /// </summary>
    private static void Push(MenuHarness menu, MatchQueueResult state) =>
        menu.Server.Send(new ParsedMessage(MessageType.FindGame, WireJson.Write(state)));
}
