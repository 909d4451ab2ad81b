/*
 * Drives the headless menu against a test server started for each test and checks the ways into
 * watching a match: a stored one from the list, a running one, and one named in the scene plan.
 * Each test first puts an account and its matches on the server, then opens a MenuClient with that
 * account's token, so the menu signs in as the player. Clicks only start work that finishes over
 * later frames, so each outcome is awaited through Until or Play before the scene, the replay or
 * the server's counts are checked.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Menu;
using Thornvale.Game.Replays;
using Thornvale.Rules.Layouts;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>The menu's list of the player's last matches against the real server: the rows as the server lists them,
/// and "Watch" fetching the record part by part and opening it on its board; an end screen's "Watch replay" comes
/// back to the menu, which opens the same.</summary>
public sealed class MenuMatchesTests
{
    /// <summary>
    /// Null until a replay has been opened, so the tests can poll it as their sign that watching
    /// began or, after a refusal, that it did not.
    /// </summary>
    private static ReplayPlayer? Replay(MenuClient menu) => menu.World.FindObjectOfType<ReplayPlayer>();

    [Fact]
    public async Task The_players_matches_are_listed_and_watch_opens_a_records_replay_on_its_board()
    {
        await using var server = await TestServer.StartAsync();
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Viewer");
        var (forest, _) = await MatchHistoryTests.StoreEndedAsync(server, id, Boards.FOREST, 61);
        // Stored after the forest match and expected above it below: the later match heads the
        // list.
        var (winter, winterRecord) = await MatchHistoryTests.StoreEndedAsync(server, id, Boards.WINTER, 62);
        using var menu = new MenuClient(server, token);
        Assert.True(menu.Until(() => menu.Shows("btnMyMatches")));

        menu.Click("btnMyMatches");
        var screen = menu.Ui.ScreenMatches!;
        Assert.True(menu.Until(() => screen.Rows.Count() == 2));
        var rows = screen.Rows.ToList();
        Assert.Equal([winter.ToString("N"), forest.ToString("N")], rows.Select(r => r.MatchId));
        Assert.Equal(["Winter", "Forest"], rows.Select(r => r.txtMatchBoard!.Content));
        Assert.All(rows, r => Assert.Contains("Viewer" + MatchHistoryTexts.YOU, r.txtMatchTeams!.Content, StringComparison.Ordinal));

        menu.Host.Click(rows[0].btnWatch!);
        Assert.True(menu.Until(() => Replay(menu) is not null));
        Assert.Equal(BoardLayouts.WINTER_SCENE, menu.World.CurrentScene);
        var script = Replay(menu)!.Script!;
        // The hash ties the opened script to the winter record in particular; the forest match is
        // stored too and would also give a player and a script.
        Assert.Equal(winterRecord.FinalHash, script.Record.FinalHash);
        Assert.True(script.EndsAsRecorded);
    }

    [Fact]
    public async Task The_players_own_running_match_is_offered_to_watch_and_opens_on_its_board_without_its_seat()
    {
        await using var server = await TestServer.StartAsync(settings: GameRole.GameRoleTests.Manual);
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Leaver");
        var game = server.App.Game!;
        // The viewer owns seat 0 of this match and bots hold seats 1 and 2, so the server could
        // take the coming connection for the player's own return to the seat.
        var match = await game.Matches.CreateMatchAsync(new Server.GameRole.MatchPlan(Boards.WINTER,
            [Server.GameRole.SeatPlan.Player(id, 0), Server.GameRole.SeatPlan.Bot(1, "Fern"), Server.GameRole.SeatPlan.Bot(2, "Dusk")]));
        using var menu = new MenuClient(server, token);
        Assert.True(menu.Until(() => menu.Shows("btnMyMatches")));
        menu.Click("btnMyMatches");
        Assert.True(menu.Until(() => menu.Shows("btnWatchRunning")));
        Assert.Equal(ScreenMatches.RUNNING + "Winter", menu.Ui.ScreenMatches!.txtRunning!.Content);

        menu.Click("btnWatchRunning");
        Assert.True(menu.Until(() => menu.World.CurrentScene == BoardLayouts.WINTER_SCENE));
        // The server's match and the menu must both advance for the connection to arrive, so the
        // menu's Step is handed to Play as the extra work. The count shows one watcher, and the
        // log line shows that it watches this match.
        Assert.True(GameRole.GameRoleTests.Play(server, () => game.Handlers.WatchingConnections == 1 && server.Log.Has("watches match " + match.Id), 30,
            () => menu.Host.Step()));
        // Zero here means the connection was counted as a watcher only, although its account owns
        // seat 0.
        Assert.Equal(0, game.Handlers.SpeakingConnections);
    }

    [Fact]
    public async Task Back_from_an_end_screens_watch_replay_the_menu_opens_that_matchs_replay_and_a_refusal_is_said()
    {
        await using var server = await TestServer.StartAsync();
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Returner");
        var (mine, _) = await MatchHistoryTests.StoreEndedAsync(server, id, Boards.FOREST, 71);
        // The plan carries the match id into the menu scene, so the replay opens without a click.
        // The block disposes this menu before the second one signs in with the same token.
        using (var menu = new MenuClient(server, token, new MenuScenePlan { ReplayMatchId = mine.ToString("N") }))
        {
            Assert.True(menu.Until(() => Replay(menu) is not null));
            Assert.Equal(BoardLayouts.FOREST_SCENE, menu.World.CurrentScene);
        }

        // A fresh id names no stored match, so the server has to refuse it.
        using var other = new MenuClient(server, token, new MenuScenePlan { ReplayMatchId = Guid.NewGuid().ToString("N") });
        // The note must be both active and filled, since either alone would leave the player
        // without a readable message.
        Assert.True(other.Until(() => other.Ui.ScreenMatches!.txtMatchesNote is { GameObject.ActiveSelf: true } note && note.Content.Length > 0));
        Assert.Equal(Thornvale.Server.Social.SocialHandlers.NOT_YOURS, other.Ui.ScreenMatches!.txtMatchesNote!.Content);
        Assert.Null(Replay(other));
    }
}
