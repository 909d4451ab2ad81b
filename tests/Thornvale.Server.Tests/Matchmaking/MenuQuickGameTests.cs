/*
 * Drives the menu by its buttons, from signing in to the loaded board, while the same server's
 * matchmaking and store are checked alongside. Each click is followed by a wait on what the screen
 * shows, because the next button must be there before it is used. Time moves by the test clock and
 * a tick called by hand, so the 30 second wait costs no real time.
 */
using Thornvale.Game.Match;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>The menu's play screen against the real server: a quick game found, filled by bots after the wait, paid once, and the board loaded.</summary>
public sealed class MenuQuickGameTests
{
    [Fact]
    public async Task A_signed_up_player_finds_a_quick_game_that_bots_fill_and_the_board_loads_for_the_game_role()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Match:Threads"] = "0",
            ["Server:Matchmaking:QuickWaitSeconds"] = "30",
        });
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Quinn");
        using var menu = new MenuClient(server, token);
        Assert.True(menu.Until(() => menu.Shows("screenMenu") && menu.Net.PlayerAuthenticated), "not signed in");
        menu.Click("btnPlayOnline");
        Assert.True(menu.Until(() => menu.Shows("btnQuickGame")), "no quick game offered");
        menu.Click("btnQuickGame");
        menu.Click("btnFindGame");
        // Waits for both sides: the search box on the screen and one player in the server's queue.
        Assert.True(menu.Until(() => menu.Shows("boxSGFound") && server.App.Social!.Matchmaking.Waiting == 1), "no quick lobby");
        Assert.Equal(50, (await server.Store.FindAccountByIdAsync(id))!.Gold);

        // Moves exactly the configured 30 seconds; the tick then finds the wait over and fills the
        // two empty seats.
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        await server.App.Social!.Matchmaking.TickAsync();
        Assert.True(menu.Until(() => menu.World.CurrentScene == "ForestLevel"), "the board did not load");
        var match = MatchContext.Of(menu.World)!;
        Assert.True(match.Online);
        Assert.Equal(("127.0.0.1", server.App.Game!.Port), (match.GameServerIp, match.GameServerPort));
        // The account had 50 while queued and has 40 now: the price of 10 is taken at the start.
        Assert.Equal(40, (await server.Store.FindAccountByIdAsync(id))!.Gold);
        Assert.Single(server.App.Game.Matches.Matches);
    }
}
