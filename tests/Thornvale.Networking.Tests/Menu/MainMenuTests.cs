/*
 * Clicks through the main menu in a headless world and checks what is shown, stored and sent. A
 * test first shapes its MenuHarness, through stored settings, the fake server's player record or
 * scripted answers, and only then lets the menu open or sign in, because the record and answers
 * are used from that point on. Tests without a profile wait with WaitForMenu, while signed-in ones
 * go through SignedInMenu or OpenPlay. Replies arrive over real sockets, so their effects are
 * awaited with Until or Received before they are asserted.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Networking.Tests.Connection;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>The main menu: the tutorial prompt, creating a profile, resuming a running match, the profile box and the avatar change.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// Two harnesses run one after the other on the same config directory, so the second sees what
    /// the first stored. Both pass tutorialAnswered as false, since the harness would otherwise
    /// write the done flag itself and hide the prompt.
    /// </summary>
    [Fact]
    public void The_tutorial_prompt_shows_until_skipped_and_never_again()
    {
        string config = Path.Combine(Path.GetTempPath(), "thornvale-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var menu = new MenuHarness(reachable: false, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1), config: config, tutorialAnswered: false))
            {
                menu.WaitForMenu();
                menu.Host.Step();
                Assert.True(menu.Shows("imgRunTutorial"));
                menu.Click("btnSkipTutorial");
                Assert.False(menu.Shows("imgRunTutorial"));
                Assert.Equal(1, menu.Host.World.Settings.GetInt(ScreenMenu.TUTORIAL_DONE_KEY, 0));
            }

            // Neither the offline setting nor the tutorial flag is given here; both can only come
            // from the shared directory.
            using (var again = new MenuHarness(reachable: false, config: config, tutorialAnswered: false))
            {
                again.WaitForMenu();
                again.Host.Step();
                Assert.False(again.Shows("imgRunTutorial"));
            }
        }
        finally
        {
            // The harnesses are disposed before this runs, and it runs after a failed assertion
            // too.
            Directory.Delete(config, true);
        }
    }

    [Fact]
    public void Starting_the_tutorial_sets_the_flag_and_loads_the_forest_board()
    {
        using var menu = new MenuHarness(reachable: false, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1), tutorialAnswered: false);
        menu.WaitForMenu();
        menu.Host.Step();
        // The text belongs to the menu scene, which is gone once the click has loaded the board,
        // so it is checked while the event is being raised.
        menu.Ui.ScreenMenu!.startTutorial += () => Assert.True(menu.Shows("txtTStarting"));
        menu.Click("btnStartTutorial");
        Assert.True(menu.Host.World.ScenePlan is MatchScenePlan { TutorialMode: true, Online: false });
        Assert.True(MatchContext.Of(menu.Host.World)?.TutorialMode);
        Assert.Equal(1, menu.Host.World.Settings.GetInt(ScreenMenu.TUTORIAL_DONE_KEY, 0));
        Assert.Equal("ForestLevel", menu.Host.World.CurrentScene);
    }

    [Fact]
    public void Connected_without_a_profile_the_play_button_opens_the_account_screen()
    {
        // A null token leaves the credentials unset while the server stays reachable: the client
        // connects but has no profile to sign in with.
        using var menu = new MenuHarness(token: null, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1));
        menu.WaitForMenu();
        menu.Host.Step();
        Assert.Equal(ScreenMenu.LABEL_CREATE_PROFILE, menu.Find<RegularIcon>("btnPlayOnline").Label!.Content);
        menu.Click("btnPlayOnline");
        Assert.True(menu.Shows("screenIntro"));
        Assert.False(menu.Shows("screenMenu"));
    }

    /// <summary>
    /// Signs in a player whose record names a running match on board 1. ActiveGame has to be set
    /// before SignedInMenu, because signing in is what brings the record to the client. The caller
    /// owns the returned harness and disposes it.
    /// </summary>
    private static MenuHarness WithRunningMatch()
    {
        var menu = new MenuHarness();
        menu.Server.AcceptedPlayer.ActiveGame = new ActiveMatchVM { GSAddress = "127.0.0.1", GSPort = 4711, Board = 1 };
        menu.SignedInMenu();
        menu.Host.Step();
        Assert.Equal(ScreenMenu.LABEL_RESUME, menu.Find<RegularIcon>("btnPlayOnline").Label!.Content);
        return menu;
    }

    [Fact]
    public void A_match_that_ended_meanwhile_is_forgotten_and_the_next_tap_opens_the_play_screen()
    {
        using var menu = WithRunningMatch();
        menu.Click("btnPlayOnline");
        // The check request carries no content. No answer is scripted in this test, so the outcome
        // rests on the fake server's default reply.
        Assert.True(menu.Received(MessageType.CheckExistingGame, m => m.Content == ""));
        Assert.True(menu.Until(() => menu.Net.PlayerInfo!.ActiveGame is null), "the running match was not cleared");
        Assert.Equal(ScreenMenu.LABEL_PLAY_ONLINE, menu.Find<RegularIcon>("btnPlayOnline").Label!.Content);
        // The first tap only cleared the match; with the label back to play online, the same
        // button now opens the play screen.
        menu.Click("btnPlayOnline");
        Assert.True(menu.Shows("screenPlay"));
    }

    [Fact]
    public void A_running_match_on_the_winter_board_resumes_with_the_game_server_of_the_players_record()
    {
        using var menu = WithRunningMatch();

        // The reply names another server: the player's record is what counts.
        menu.Server.Answer(MessageType.CheckExistingGame, m => new ParsedMessage(m.Type,
            WireJson.Write(new ActiveMatchVM { GSAddress = "127.0.0.2", GSPort = 9, Board = 1 })));
        // Recorded inside playGame because the menu's objects do not outlive the scene change. It
        // starts as false, so an event that is never raised fails the test as well.
        bool hiddenAtLoad = false;
        menu.Ui.ScreenMenu!.playGame += (_, _) => hiddenAtLoad = !menu.Shows("btnPlayOnline") && !menu.Shows("btnRankings") && menu.Shows("txtGameResuming");
        menu.Click("btnPlayOnline");
        Assert.True(menu.Until(() => menu.Host.World.CurrentScene == "WinterLevel"), "the winter board did not load");
        Assert.True(hiddenAtLoad);
        var match = MatchContext.Of(menu.Host.World)!;
        Assert.Equal("127.0.0.1", match.GameServerIp);
        Assert.Equal(4711, match.GameServerPort);
        Assert.True(match.Online);
        // A return: the match greets it with no interstitial.
        Assert.True(MatchContext.Of(menu.Host.World)?.Resumed);
    }

    [Fact]
    public void A_running_match_without_a_game_server_is_not_resumed_and_the_menu_comes_back()
    {
        using var menu = new MenuHarness();
        // The record still holds a match, so the button tries to resume, but with a null address
        // and port 0 there is nothing to connect to. The scripted reply names no server either.
        menu.Server.AcceptedPlayer.ActiveGame = new ActiveMatchVM { GSAddress = null, GSPort = 0, Board = 0 };
        menu.Server.Answer(MessageType.CheckExistingGame, m => new ParsedMessage(m.Type, WireJson.Write(new ActiveMatchVM { Board = 0 })));
        menu.SignedInMenu();
        menu.Host.Step();
        menu.Click("btnPlayOnline");
        Assert.True(menu.Until(() => menu.Logged("cannot resume")), "the resume was not refused");
        // The log line marks the refusal; one more frame lets the menu's buttons return before
        // they are checked.
        menu.Host.Step();
        Assert.Equal("Menu", menu.Host.World.CurrentScene);
        Assert.True(menu.Shows("btnPlayOnline"));
        Assert.False(menu.Shows("txtGameResuming"));
        Assert.False(menu.Net.OnlineGSMode);
    }

    [Fact]
    public void The_profile_box_shows_games_wins_and_plain_gold()
    {
        using var menu = new MenuHarness();
        menu.Server.AcceptedPlayer.Games = 12;
        menu.Server.AcceptedPlayer.Wins = 5;
        menu.Server.AcceptedPlayer.Gold = 12500;
        // Markup in the name tests that the box treats it as text. Only "Ann" is looked for, since
        // the brackets may be dropped on the way, and RichText must be off.
        menu.Server.AcceptedPlayer.Name = "<b>Ann</b>";
        menu.SignedInMenu();
        Assert.Equal("Games: 12 Won: 5", menu.Under<Text>("screenMenu", "txtProfileInfo").Content);
        Assert.Equal("12500", menu.Under<Text>("screenMenu", "txtProfileGold").Content);
        var name = menu.Under<Text>("screenMenu", "txtProfileName");
        Assert.Contains("Ann", name.Content);
        Assert.False(name.RichText);
    }

    /// <summary>
    /// The table has 36 avatars, 0 to 35: a step right from 35 gives 0, and a step left from 0
    /// gives 35.
    /// </summary>
    [Theory]
    [InlineData(35, true, 0)]
    [InlineData(0, false, 35)]
    public void The_avatar_picker_wraps_around(int from, bool right, int to)
    {
        using var menu = new MenuHarness();
        menu.SignedInMenu();
        var picker = menu.Ui.AvatarSelect!;
        // The picker is opened directly instead of through the profile picture, and gets a frame
        // to start before its arrows are clicked.
        picker.GameObject.SetActive(true);
        menu.Host.Step();
        picker.UpdateSelected(from);
        menu.Click(right ? "btnPickRight" : "btnPickLeft");
        Assert.Equal(to, picker.SelectedAvaIdx);
        Assert.Same(picker.avatars[to], menu.Under<Image>("avatarSelect", "imgProfileAva").Sprite);
    }

    /// <summary>
    /// Out-of-range values go to the opposite end and are not reduced modulo the size: int.MaxValue
    /// modulo 36 would be 19, yet 0 is expected. Below zero, -1 gives the last entry, 35.
    /// </summary>
    [Theory]
    [InlineData(36, 0)]
    [InlineData(-1, 35)]
    [InlineData(int.MaxValue, 0)]
    public void A_preselected_index_outside_the_table_wraps(int given, int kept)
    {
        using var menu = new MenuHarness(reachable: false);
        menu.Ui.AvatarSelect!.UpdateSelected(given);
        Assert.Equal(kept, menu.Ui.AvatarSelect.SelectedAvaIdx);
    }

    [Fact]
    public void An_avatar_change_sends_the_index_and_the_reply_refreshes_both_profile_boxes_even_from_the_play_screen()
    {
        using var menu = new MenuHarness();
        menu.OpenPlay();
        // The picture's name occurs on both the play screen and the main menu, so it is looked up
        // below its own screen.
        menu.Click(menu.Under<RegularIcon>("screenPlay", "imgProfileAva").GameObject);
        Assert.True(menu.Shows("avatarSelect"));
        menu.Host.Step();
        menu.Click("btnPickRight");
        menu.Click("btnConfirmAvatar");
        // The player starts with avatar 12, so one step right sends 13.
        Assert.True(menu.Received(MessageType.SetAvatar, m => m.Content == "13"));
        // The picker closes when the reply is handled, so the record and the pictures are read
        // only after this wait.
        Assert.True(menu.Until(() => !menu.Shows("avatarSelect")), "the picker stayed open");
        Assert.Equal(13, menu.Net.PlayerInfo!.AvaIdx);
        var picture = menu.Ui.AvatarSelect!.avatars[13];
        Assert.Same(picture, menu.Under<Image>("screenPlay", "imgProfileAva").Sprite);
        Assert.Same(picture, menu.Under<Image>("screenMenu", "imgProfileAva").Sprite);
        Assert.False(menu.Find<RegularIcon>("btnConfirmAvatar").IsLoading);
    }

    /// <summary>
    /// The replies cover text, a number too large for an int and empty content. The picker must
    /// close on them all, and the avatar must stay 12 instead of falling back to a default such as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("thirteen")]
    [InlineData("99999999999999999999")]
    [InlineData("")]
    public void An_avatar_reply_that_is_no_number_closes_the_picker_and_keeps_the_avatar(string reply)
    {
        using var menu = new MenuHarness();
        menu.Server.Answer(MessageType.SetAvatar, m => new ParsedMessage(m.Type, reply));
        menu.SignedInMenu();
        menu.Host.Step();
        menu.Click(menu.Under<RegularIcon>("screenMenu", "imgProfileAva").GameObject);
        menu.Host.Step();
        menu.Click("btnConfirmAvatar");
        Assert.True(menu.Until(() => !menu.Shows("avatarSelect")), "the picker stayed open");
        Assert.Equal(12, menu.Net.PlayerInfo!.AvaIdx);
    }

    [Fact]
    public void The_rankings_do_nothing_offline_and_quit_quits()
    {
        using var menu = new MenuHarness(reachable: false, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1));
        menu.WaitForMenu();
        menu.Host.Step();
        // Goes to the host directly, skipping the harness's assertion that the button is showing,
        // so the click is tried whatever state the button has offline.
        menu.Host.Click(menu.Find("btnRankings"));
        Assert.True(menu.Shows("screenMenu"));
        menu.Click("btnSettings");
        Assert.True(menu.Shows("screenSettings"));
        menu.Click(menu.Under<RegularIcon>("screenSettings", "btnSBack").GameObject);
        Assert.True(menu.Shows("screenMenu"));
        menu.Click("btnQuit");
        // Quitting only raises a flag on the world, so the test can go on to read it.
        Assert.True(menu.Host.World.QuitRequested);
    }

    [Fact]
    public void The_back_key_closes_what_is_on_top_and_steps_back()
    {
        using var menu = new MenuHarness();
        menu.OpenPlay();
        menu.Click("btnFriendGame");
        Assert.Equal(SubMenu.FriendGameSettings, menu.Play.subMenu);
        // The first Back leaves only the friend settings for the choice of game type; the second
        // leaves the play screen.
        menu.Host.PressKey(Key.Back);
        Assert.Equal(SubMenu.GameType, menu.Play.subMenu);
        menu.Host.PressKey(Key.Back);
        Assert.True(menu.Shows("screenMenu"));

        menu.Click(menu.Under<RegularIcon>("screenMenu", "imgProfileAva").GameObject);
        Assert.True(menu.Shows("avatarSelect"));
        menu.Host.PressKey(Key.Back);
        Assert.False(menu.Shows("avatarSelect"));
        Assert.True(menu.Shows("screenMenu"));
        // Closing the picker with Back cancels: the selection is not sent.
        Assert.Equal(0, menu.Server.CountOf(MessageType.SetAvatar));
    }
}
