/*
 * Tests drive the screen by clicking named buttons and check three things: the current sub-menu,
 * what is visible, and which messages the server received. Server replies come over the
 * connection, so a test waits with Until or Received before it asserts on their effect. Push plays
 * the server's part by sending a lobby state nobody asked for. The usual path runs from the game
 * types through the settings to a lobby, and ends in a match start that loads a board scene.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>The play screen against the fake social server: the price rule, the sub-menus, rooms, joins, bots,
/// lobby rows, leaving and the match start.</summary>
public sealed class PlayScreenTests
{
    /// <summary>
    /// Gold is set on the server's player before the screen opens, so the price rule already sees
    /// it on the first show. The default of 40 is well above the price of ten.
    /// </summary>
    private static MenuHarness AtPlay(int gold = 40)
    {
        var menu = new MenuHarness();
        menu.Server.AcceptedPlayer.Gold = gold;
        menu.OpenPlay();
        Assert.Equal(SubMenu.GameType, menu.Play.subMenu);
        return menu;
    }

    /// <summary>
    /// Lobby updates use the same message type as the client's own queue request; only the content
    /// differs, a MatchQueueResult here and a MatchRequest there.
    /// </summary>
    private static void Push(MenuHarness menu, MatchQueueResult state) =>
        menu.Server.Send(new ParsedMessage(MessageType.FindGame, WireJson.Write(state)));

    /// <summary>
    /// The avatar index is the position in the list, so Ann, Bob and Cid get 0, 1 and 2.
    /// </summary>
    private static List<PlayerShortInfoVM> Players(params string[] names) => [.. names.Select((n, i) => new PlayerShortInfoVM { Name = n, AvaIdx = i })];

    /// <summary>
    /// The two rows sit on either side of the limit: 9 gold shows the video button and the
    /// short-of-gold colour, 10 shows the quick game and a white price.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_quick_game_is_offered_from_ten_gold_and_a_video_below(int gold, bool offered)
    {
        using var menu = AtPlay(gold);
        Assert.Equal(offered, menu.Shows("btnQuickGame"));
        Assert.Equal(!offered, menu.Shows("btnWatchVideo"));
        var price = menu.Find<Text>("txtPlayCost").Color;
        Assert.Equal(offered ? Color.White : ScreenPlay.PRICE_SHORT, price);
    }

    // A way to play that needs the signed-in server looks blocked (half transparent, no hover, no press) once the
    // connection is gone.
    [Fact]
    public void The_ways_to_play_look_blocked_without_a_signed_in_connection()
    {
        using var menu = AtPlay();
        string[] cards = ["btnQuickGame", "btnFriendGame", "btnJoinGame"];
        Assert.All(cards, c => Assert.False(menu.Find<RegularIcon>(c).blocked, c));

        menu.Server.Stop();
        // The loss is announced when the first reconnection is tried.
        Assert.True(menu.Until(() => menu.Find<RegularIcon>("btnQuickGame").blocked, 15f), "the cards did not block when the connection went");
        foreach (var c in cards)
        {
            var card = menu.Find<RegularIcon>(c);
            Assert.True(card.blocked, c);
            Assert.Equal(RegularIcon.BLOCKED_ALPHA, card.GetComponent<CanvasGroup>()!.Alpha);
        }
        // The press on a blocked card must have no effect, so the sub-menu stays where it was.
        menu.Click("btnQuickGame");
        Assert.Equal(SubMenu.GameType, menu.Play.subMenu);
    }

    [Fact]
    public void A_watched_video_opens_the_quick_game_settings_without_enough_gold()
    {
        using var menu = AtPlay(gold: 3);
        // No advert handler is passed to this harness, and the press leaves the button idle and
        // the screen on the game types.
        menu.Click("btnWatchVideo");
        Assert.False(menu.Find<RegularIcon>("btnWatchVideo").IsLoading);
        Assert.Equal(SubMenu.GameType, menu.Play.subMenu);

        // The settings are opened directly here, with 3 gold, to show that openQM(true) is not
        // held back by the price of ten.
        menu.Play.openQM(true);
        Assert.Equal(SubMenu.QuickGameSettings, menu.Play.subMenu);
        Assert.Equal("FIND GAME", menu.Find<RegularIcon>("btnFindGame").Label!.Content);
    }

    [Fact]
    public void A_quick_game_queues_with_the_picks_and_its_lobby_fills_row_by_row()
    {
        using var menu = AtPlay();
        menu.Click("btnQuickGame");
        Assert.True(menu.Shows("boardSelect"));
        menu.Click(menu.Under<RegularIcon>("pawnSelect", "imgPickRight").GameObject);
        Assert.Equal(3, menu.Play.pawnSelect!.GetSelectedIndex());
        menu.Click("btnFindGame");
        // The content is compared as a whole string, so an added, missing or reordered field in
        // the request fails this as surely as a wrong pawn.
        Assert.True(menu.Received(MessageType.FindGame, m => m.Content == WireJson.Write(new MatchRequest { Host = false, Password = null, Board = 0, Pawns = 3 })));
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.QuickGameLobby), "no quick lobby");
        Assert.True(menu.Play.inGame);
        Assert.False(menu.Shows("btnSGBack"));

        Push(menu, new MatchQueueResult { Players = Players("Ann", "Bob") });
        // Rows count from zero: two players fill rows 0 and 1, and row 2 must stay hidden. With
        // one place still free, no state check may be sent.
        Assert.True(menu.Until(() => menu.Play.quickTeamBars[1].IsShowing));
        Assert.Equal("Bob", menu.Play.quickTeamBars[1].txtTName!.Content);
        Assert.False(menu.Play.quickTeamBars[2].IsShowing);
        Assert.Equal(0, menu.Server.CountOf(MessageType.CheckExistingGame));

        // A full lobby asks after five seconds whether its match started meanwhile.
        Push(menu, new MatchQueueResult { Players = Players("Ann", "Bob", "Cid") });
        Assert.True(menu.Until(() => menu.Play.quickTeamBars[2].IsShowing));
        // Stopping at 4.5 seconds, just short of the five, proves the check isn't sent early; the
        // Received call below then waits for it to arrive.
        menu.Run(4.5);
        Assert.Equal(0, menu.Server.CountOf(MessageType.CheckExistingGame));
        Assert.True(menu.Received(MessageType.CheckExistingGame));

        // The server says no match: the lobby closes back to the quick-game settings.
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.QuickGameSettings), "the empty state check did not close the lobby");
    }

    [Fact]
    public void Leaving_a_quick_lobby_asks_first_and_returns_to_the_settings_on_the_reply()
    {
        using var menu = AtPlay();
        menu.Click("btnQuickGame");
        menu.Click("btnFindGame");
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.QuickGameLobby));
        menu.Host.Step();

        menu.Click("btnCancelFoundGame");
        Assert.True(menu.Shows("imgConfirm"));
        // Answering no only closes the dialog; the count below confirms that the server was told
        // nothing.
        menu.Click("btnConfirmNo");
        Assert.False(menu.Shows("imgConfirm"));
        Assert.Equal(0, menu.Server.CountOf(MessageType.LeaveGame));

        ParsedMessage? held = null;
        // Returning null sends no reply, so the test can look at the dialog while the request is
        // pending. It must stay open with its button loading until the server answers.
        menu.Server.Answer(MessageType.LeaveGame, m => { held = m; return null; });
        menu.Click("btnCancelFoundGame");
        menu.Click("btnConfirmYes");
        Assert.True(menu.Until(() => held is not null));
        Assert.True(menu.Shows("imgConfirm"));
        Assert.True(menu.Find<RegularIcon>("btnConfirmYes").IsLoading);

        // The client leaves on the message type: any text will do as content, and only now do the
        // dialog, the lobby and inGame reset.
        menu.Server.Send(new ParsedMessage(MessageType.LeaveGame, "bye"));
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.QuickGameSettings), "the leave reply did not close the lobby");
        Assert.False(menu.Shows("imgConfirm"));
        Assert.False(menu.Play.inGame);
    }

    [Fact]
    public void A_friend_room_is_joined_by_its_password_only_its_host_adds_bots_and_the_full_room_starts_for_both()
    {
        using var host = AtPlay();
        host.Click("btnFriendGame");
        Assert.Equal("CREATE GAME", host.Find<RegularIcon>("btnFindGame").Label!.Content);
        host.Click("btnFindGame");
        // The host's request carries no password. The one the guest needs is read from the lobby's
        // box once the room exists.
        Assert.True(host.Received(MessageType.FindGame, m => m.Content!.Contains("\"Host\":true,\"Password\":null", StringComparison.Ordinal)));
        Assert.True(host.Until(() => host.Play.subMenu == SubMenu.FriendGameLobby), "no room lobby");
        string password = host.Find<PasswordBox>("pbLobby").Password!;
        Assert.Equal(8, password.Length);
        host.Host.Step();
        Assert.True(host.Shows("btnAddBot"));
        Assert.True(host.Shows("btnRemoveBots"));

        // The guest talks to the host's server, which is why its requests are counted through
        // host.Server. Using declarations are disposed in reverse order, so the guest goes before
        // the host it depends on.
        using var guest = new MenuHarness(sharing: host);
        guest.OpenPlay();
        guest.Click("btnJoinGame");
        Assert.False(guest.Shows("boardSelect"));
        Assert.True(guest.Shows("boardPlaceholder"));
        // When joining, this button only leads on to the password entry. The count of 1 is the
        // host's own request, so nothing has been sent for the guest yet.
        guest.Click("btnFindGame");
        Assert.Equal(SubMenu.JoinGamePassword, guest.Play.subMenu);
        Assert.Equal(1, host.Server.CountOf(MessageType.FindGame));

        // A wrong password keeps the guest at the entry with the notice.
        guest.Click("btnJoinRoom");
        Assert.True(guest.Received(MessageType.FindGame, m => m.Content!.Contains("\"Password\":\"1b1b1b1b\"", StringComparison.Ordinal)));
        Assert.True(guest.Until(() => guest.Shows("txtRoomPasswordError")), "no wrong-password notice");
        Assert.Equal(SubMenu.JoinGamePassword, guest.Play.subMenu);
        Assert.False(guest.Find<RegularIcon>("btnJoinRoom").IsLoading);

        guest.Play.pbJoin!.SetPassword(password);
        guest.Click("btnJoinRoom");
        Assert.True(guest.Until(() => guest.Play.subMenu == SubMenu.FriendGameLobby), "the guest did not join");
        Assert.True(host.Until(() => host.Play.lobbyTeamBars[1].IsShowing), "the host did not see the guest");
        Assert.False(guest.Shows("btnAddBot"));
        Assert.False(guest.Shows("btnRemoveBots"));
        Assert.Equal(password, guest.Find<PasswordBox>("pbLobby").Password);

        // Host, guest and one bot make three, which fills the room and starts the match without a
        // further press.
        host.Click("btnAddBot");
        Assert.True(host.Until(() => host.Play.startingGame), "the full room did not start");
        Assert.True(guest.Until(() => guest.Play.startingGame), "the guest's match did not start");
        foreach (var side in new[] { host, guest })
        {
            Assert.True(side.Net.OnlineGSMode);
            Assert.Equal(host.Server.Port, side.Net.GAME_SERVER_PORT);
        }
    }

    [Fact]
    public void A_bot_can_be_removed_by_the_host_before_the_room_is_full()
    {
        using var menu = AtPlay();
        menu.Click("btnFriendGame");
        menu.Click("btnFindGame");
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.FriendGameLobby));
        menu.Host.Step();
        menu.Click("btnAddBot");
        Assert.True(menu.Until(() => menu.Play.lobbyTeamBars[1].IsShowing), "no bot row");
        menu.Click("btnRemoveBots");
        // Adding and removing share one message type; the content "False" is what marks a removal.
        Assert.True(menu.Received(MessageType.AddBotToFriendGame, m => m.Content == "False"));
        Assert.True(menu.Until(() => !menu.Play.lobbyTeamBars[1].IsShowing), "the bot row stayed");

        // Here the server sends the leave message unasked. A friend room closes to the game types,
        // whereas a quick lobby closes to its settings.
        menu.Server.Send(new ParsedMessage(MessageType.LeaveGame, ""));
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.GameType), "leaving a room did not go back to the game types");
    }

    [Fact]
    public void After_the_match_start_the_screen_freezes()
    {
        using var menu = AtPlay();
        menu.Click("btnQuickGame");
        menu.Click("btnFindGame");
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.QuickGameLobby));
        int boards = 0;
        var screen = menu.Play;
        // The checks hang on loadBoard because that is the moment at which the screen has started
        // the match but the menu still exists.
        screen.loadBoard += _ =>
        {
            // Checked in the frame of the start, before the board scene replaces the menu.
            if (++boards > 1) return;
            Assert.False(menu.Find("btnCancelFoundGame").ActiveSelf);
            Assert.True(menu.Find("txtSGStarting").ActiveSelf);
            screen.UpdateForConnection(false, false);
            Assert.False(menu.Find("txtSGLostConnection").ActiveSelf);
            // This start names port 1 and another player. If it were accepted, the count would
            // pass 1 or the match would hold the wrong port, and both are checked at the end.
            screen.HandleServerMessage(new ParsedMessage(MessageType.FindGame, WireJson.Write(new MatchQueueResult { Players = Players("X"), StartMatch = true, GSAddress = "127.0.0.1", GSPort = 1 })));
            Assert.Equal(SubMenu.QuickGameLobby, screen.subMenu);
        };
        Push(menu, new MatchQueueResult { Players = Players("Ann", "Bob", "Cid"), StartMatch = true, GSAddress = "127.0.0.1", GSPort = menu.Server.Port, Board = 0 });
        Assert.True(menu.Until(() => menu.Host.World.CurrentScene == "ForestLevel"), "the board did not load");
        Assert.Equal(1, boards);
        Assert.Equal(menu.Server.Port, MatchContext.Of(menu.Host.World)!.GameServerPort);
    }

    [Fact]
    public void Hostile_lobby_updates_show_at_most_three_plain_rows_and_a_start_without_a_server_is_dropped()
    {
        using var menu = AtPlay();
        menu.Click("btnQuickGame");
        menu.Click("btnFindGame");
        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.QuickGameLobby));

        // Five players are sent for three rows, the first with markup in the name and two with
        // avatar indexes outside any list.
        var crowd = Players("<color=#FF0000>Eve</color>", "B", "C", "D", "E");
        crowd[1].AvaIdx = int.MaxValue;
        crowd[2].AvaIdx = -7;
        Push(menu, new MatchQueueResult { Players = crowd });
        Assert.True(menu.Until(() => menu.Play.quickTeamBars[2].IsShowing));
        var first = menu.Play.quickTeamBars[0].txtTName!;
        Assert.Contains("Eve", first.Content);
        // With rich text off, the colour tag is shown as plain characters and can't style the row.
        Assert.False(first.RichText);
        // An index without a picture leaves the image empty instead of throwing.
        Assert.Null(menu.Play.quickTeamBars[1].imgTAva!.Sprite);

        menu.Server.Send(new ParsedMessage(MessageType.FindGame, "{not json"));
        // Both halves of the address are unusable: the host is null, and 70000 lies above the
        // highest port, 65535.
        Push(menu, new MatchQueueResult { Players = null, StartMatch = true, GSAddress = null, GSPort = 70000 });
        // Nothing visible is expected to happen, so there is no condition to wait for; the test
        // lets half a second pass and then checks that the lobby is unchanged.
        menu.Run(0.5);
        Assert.False(menu.Play.startingGame);
        Assert.True(menu.Logged("dropped a match start without a game server address and port"));
        Assert.Equal(SubMenu.QuickGameLobby, menu.Play.subMenu);
    }

    [Fact]
    public void The_offline_start_plays_the_picked_pawn_on_the_picked_board()
    {
        using var menu = AtPlay();
        // The lists are deliberately untidy, with an unknown board, a repeated pawn, a negative
        // one and no order. Show is called again afterwards because OpenPlay had already shown the
        // screen before they were set.
        menu.Net.PlayerInfo!.UnlockedBoards = [0, 1, 42];
        menu.Net.PlayerInfo.UnlockedPawns = [3, 0, 3, -1];
        menu.Play.Show();
        menu.Play.PlayOffline();
        menu.Host.Step();
        Assert.False(menu.Shows("btnFindGame"));
        menu.Click(menu.Under<RegularIcon>("boardSelect", "imgPickRight").GameObject);
        menu.Click(menu.Under<RegularIcon>("pawnSelect", "imgPickRight").GameObject);

        // Board 42 has no picture and pawn -1 is none: the pickers offer boards 0 and 1, pawns 0 and 3.
        Assert.False(menu.Under<RegularIcon>("boardSelect", "imgPickRight").GameObject.ActiveSelf);
        Assert.False(menu.Under<RegularIcon>("pawnSelect", "imgPickRight").GameObject.ActiveSelf);
        menu.Click("btnStartGameOffline");
        // The pawn is handed over through the settings. The fallback of 0 differs from the picked
        // 3, so an unwritten key would fail here.
        Assert.Equal(3, menu.Host.World.Settings.GetInt(ScreenPlay.PLAYER_PAWN_KEY, 0));
        Assert.Equal("WinterLevel", menu.Host.World.CurrentScene);
        Assert.False(MatchContext.Of(menu.Host.World)!.Online);
    }

    [Fact]
    public void Game_types_do_nothing_and_leaving_asks_nothing_while_not_signed_in()
    {
        // Without a token, the stored offline choice is what opens the main menu instead of the
        // account screen, and the test needs the main menu for its offline button.
        using var menu = new MenuHarness(token: null, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1));
        menu.WaitForMenu();
        menu.Host.Step();
        menu.Click("btnPlayOffline");
        menu.Host.Step();
        Assert.Equal(SubMenu.OfflineGameSettings, menu.Play.subMenu);
        menu.Click("btnSGBack");
        Assert.True(menu.Shows("screenMenu"));

        menu.Ui.ScreenPlay!.Show();
        menu.Host.Step();
        menu.Click("btnQuickGame");
        Assert.Equal(SubMenu.GameType, menu.Play.subMenu);
        // With no game joined and no signed-in connection there is nothing to leave, so the call
        // must not open the confirm dialog.
        menu.Play.CancelGame();
        Assert.False(menu.Shows("imgConfirm"));
    }
}
