/*
 * Drives the game's menu through MenuHarness: clicks, keys and text go in, Host.Step, Run or Until
 * lets the game take frames, and the tests then read what is visible, what is stored and which
 * messages the fake server counted. The restart tests build two harnesses in turn over one
 * temporary config folder, dispose the first before the second starts, and delete the folder in a
 * finally. OfflineMenu and SignedInSettings bring a menu to a known starting point, while tests
 * that need another login state or special server data build their own harness. A prepared server
 * answer has to be in place before the menu asks for it.
 */
using System.Text.Json.Nodes;
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Networking.Tests.Connection;
using Thornvale.Networking.Tests.Fakes;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>What the settings screen keeps across a restart, the log-out and the new colour code that are asked
/// first, and the tutorial offered again from the main menu and on a computer where it never ran.</summary>
public sealed class ProfileSettingsTests
{
    [Fact]
    public void Volumes_set_on_the_screen_are_in_the_file_and_back_after_a_restart()
    {
        // A new Guid in the name gives each run its own folder, so settings left by another test
        // can't change the result.
        string config = Path.Combine(Path.GetTempPath(), "thornvale-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first menu before the file is read and before a second menu opens
            // the same folder, as a restart would.
            using (var menu = OfflineMenu(config))
            {
                menu.Click("btnSettings");
                menu.Host.Step();
                menu.Click("imgMVRight");
                menu.Click("imgMVRight");
                // Two clicks up on the music and one down on the effects end at 7 and 4, which
                // fits a start of 5 for both with one step for each click.
                menu.Click("imgSVLeft");
            }

            var file = JsonNode.Parse(File.ReadAllText(Path.Combine(config, "settings.json")))!.AsObject();
            Assert.Equal((7, 4), ((int)file[MenuUIManager.MUSIC_VOL_KEY]!, (int)file[MenuUIManager.SFX_VOL_KEY]!));

            using var again = OfflineMenu(config);
            // The file holds whole steps and the audio source a tenth of them: a stored 7 plays at
            // 0.7 and a stored 4 at 0.4. This is checked before the settings screen opens, so the
            // volumes must be applied at the start and not by that screen.
            Assert.Equal(0.7f, again.Host.World.MainCamera!.GetComponent<AudioSource>()!.Volume, 4);
            Assert.Equal(0.4f, SoundHolder.Of(again.Host.World)!.Source.Volume, 4);
            again.Click("btnSettings");
            again.Host.Step();
            var screen = again.Find<ScreenSettings>("screenSettings");
            Assert.Equal(("7", "4"), (screen.txtMusicVolumeVal!.Content, screen.txtSFXVolumeVal!.Content));
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }

    /// <summary>
    /// With null the pick made by the click stays stored and comes back as 3. The planted 5 is a
    /// pawn the player doesn't own and -7 can't be an index, and both fall back to pawn 0.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(5, 0)]
    [InlineData(-7, 0)]
    public void The_play_screens_pawn_pick_is_stored_and_shown_again_at_the_next_start_when_still_owned(int? planted, int shownAfter)
    {
        string config = Path.Combine(Path.GetTempPath(), "thornvale-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var menu = new MenuHarness(config: config))
            {
                menu.OpenPlay();
                menu.Click("btnQuickGame");
                menu.Host.Step();
                // The fake player owns pawns 0 and 3.
                menu.Click(menu.Under<RegularIcon>("pawnSelect", "imgPickRight").GameObject);
                // One click to the right lands on 3, so the arrow passes over pawns 1 and 2, which
                // the player doesn't own.
                Assert.Equal(3, menu.Play.pawnSelect!.GetSelectedIndex());
                // The planting comes after the click because the click stores its own pick, which
                // would otherwise overwrite the planted number. For null the pattern doesn't match
                // and the stored pick is left alone.
                if (planted is { } p)
                {
                    menu.Host.World.Settings.SetInt(ScreenPlay.PLAYER_PAWN_KEY, p);
                    menu.Host.World.Settings.Save();
                }
            }

            using var again = new MenuHarness(config: config);
            again.OpenPlay();
            again.Click("btnQuickGame");
            again.Host.Step();
            again.Host.Step();
            Assert.Equal(shownAfter, again.Play.pawnSelect!.GetSelectedIndex());
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }

    [Fact]
    public void Log_out_is_asked_first_then_forgets_the_token_and_the_name_and_opens_the_welcome_screen()
    {
        using var menu = SignedInSettings();
        // The name is written by hand so that its absence after the log-out proves a removal and
        // not merely that it was never stored.
        menu.Host.World.Settings.SetString(NetworkLogic.PLAYER_NAME_KEY, "Ann");
        Assert.True(menu.Shows("btnLogOut"));

        // Cancelled, then Esc: nothing is forgotten.
        menu.Click("btnLogOut");
        Assert.True(menu.Shows("imgSettingsConfirm"));
        Assert.Equal(ScreenSettings.LOG_OUT_TITLE, menu.Under<Text>("imgSettingsConfirm", "txtConfirmTitle").Content);
        // The button is looked up under its dialog because the shop's dialog uses the same child
        // names, so the name alone would not say which one is meant.
        menu.Click(menu.Under<RegularIcon>("imgSettingsConfirm", "btnConfirmNo").GameObject);
        Assert.False(menu.Shows("imgSettingsConfirm"));
        menu.Click("btnLogOut");
        // Esc is handled in the next frame, hence the step. It must close only the question: the
        // settings screen behind it stays open.
        menu.Host.PressKey(Key.Back);
        menu.Host.Step();
        Assert.False(menu.Shows("imgSettingsConfirm"));
        Assert.True(menu.Shows("screenSettings"));
        // Checked after both ways of refusing, so neither the No button nor Esc may touch the
        // stored token.
        Assert.Equal(ClientHarness.TOKEN, menu.Host.World.Credentials.Get(NetworkLogic.TOKEN_KEY));

        menu.Click("btnLogOut");
        menu.Click(menu.Under<RegularIcon>("imgSettingsConfirm", "btnConfirmYes").GameObject);
        // The token lives in the credentials and the name in the settings, two separate stores,
        // and the log-out has to clear both.
        Assert.Null(menu.Host.World.Credentials.Get(NetworkLogic.TOKEN_KEY));
        Assert.False(menu.Host.World.Settings.HasKey(NetworkLogic.PLAYER_NAME_KEY));
        Assert.False(menu.Net.PlayerAuthenticated);
        Assert.Null(menu.Net.PlayerInfo);
        Assert.True(menu.Shows("screenIntro"));
        Assert.False(menu.Shows("screenSettings"));

        // A fresh connection, without a token this time: the welcome screen's sign-up panel is usable.
        Assert.True(menu.Until(() => menu.Net.IsConnected && menu.Shows("panelIntro")), "the welcome screen did not come back connected");
        Assert.True(menu.Shows("signupBox"));
        // Another second of running gives a late authentication time to show itself; without it
        // the next check could pass too early.
        menu.Run(1);
        Assert.False(menu.Net.PlayerAuthenticated);
    }

    [Fact]
    public void Without_a_stored_profile_there_is_nothing_to_log_out_of()
    {
        // No token is given and the server can't be reached, so there is no profile and the
        // log-out button has to stay hidden.
        using var menu = OfflineMenu(null);
        menu.Click("btnSettings");
        menu.Host.Step();
        Assert.False(menu.Shows("btnLogOut"));
    }

    [Fact]
    public void A_new_colour_code_is_asked_first_and_only_a_yes_sends_the_request()
    {
        using var menu = SignedInSettings();
        var button = menu.Find<RegularIcon>("btnRequestPassword");
        menu.Click(button.GameObject);
        Assert.True(menu.Shows("imgSettingsConfirm"));
        Assert.Equal(ScreenSettings.NEW_PASSWORD_BODY, menu.Under<Text>("imgSettingsConfirm", "txtConfirmBody").Content);
        Assert.Equal(ScreenSettings.NEW_PASSWORD_YES, menu.Under<RegularIcon>("imgSettingsConfirm", "btnConfirmYes").Label!.Content);
        menu.Click(menu.Under<RegularIcon>("imgSettingsConfirm", "btnConfirmNo").GameObject);
        // Half a second is run so that a request sent in spite of the No would have time to arrive
        // before the count is read as zero.
        menu.Run(0.5);
        Assert.Equal(0, menu.Server.CountOf(MessageType.RequestPassword));
        Assert.False(button.IsLoading);

        menu.Click(button.GameObject);
        menu.Click(menu.Under<RegularIcon>("imgSettingsConfirm", "btnConfirmYes").GameObject);
        Assert.False(menu.Shows("imgSettingsConfirm"));
        Assert.True(menu.Received(MessageType.RequestPassword));
        // Exactly one request covers both rounds: the refused question adds nothing and the
        // accepted one isn't sent twice.
        Assert.Equal(1, menu.Server.CountOf(MessageType.RequestPassword));
    }

    [Fact]
    public void The_main_menus_tutorial_button_offers_it_again_and_esc_or_not_now_closes_the_offer()
    {
        using var menu = OfflineMenu(null);
        // The offer is closed at the start, so the one seen below comes from the click on the
        // tutorial button.
        Assert.False(menu.Shows("imgRunTutorial"));
        menu.Click("btnTutorial");
        Assert.True(menu.Shows("imgRunTutorial"));
        Assert.Equal(ScreenMenu.PROMPT_AGAIN_TITLE, menu.Find<Text>("txtTutorialTitle").Content);
        Assert.Equal(ScreenMenu.SKIP_AGAIN_LABEL, menu.Find<RegularIcon>("btnSkipTutorial").Label!.Content);
        menu.Host.PressKey(Key.Back);
        menu.Host.Step();
        Assert.False(menu.Shows("imgRunTutorial"));
        Assert.True(menu.Shows("screenMenu"));

        menu.Click("btnTutorial");
        menu.Click("btnStartTutorial");
        // With no match context the expression is null, and Assert.True fails on null as it does
        // on false.
        Assert.True(Game.Match.MatchContext.Of(menu.Host.World)?.TutorialMode);
        Assert.Equal("ForestLevel", menu.Host.World.CurrentScene);
    }

    [Fact]
    public void A_log_in_on_a_computer_where_the_tutorial_never_ran_is_offered_it()
    {
        // Without a token the welcome screen opens and the player has to log in by hand;
        // tutorialAnswered: false leaves the tutorial question open on this computer.
        using var menu = new MenuHarness(token: null, tutorialAnswered: false);
        menu.WaitForOutcome();
        Assert.True(menu.Until(() => menu.Shows("panelIntro")));
        menu.Host.Step();
        menu.Click("btnAlreadyHaveAccount");
        menu.Type("inpLoginName", "Ann");
        var box = menu.Find<PasswordBox>("passwordBox");
        box.SetPassword(FakeServer.COLOUR_PASSWORD);
        menu.Click("btnLogin");
        menu.WaitForMenu();
        Assert.True(menu.Until(() => menu.Net.PlayerAuthenticated), "the log-in did not authenticate");
        menu.Host.Step();
        Assert.True(menu.Shows("imgRunTutorial"));
        // The title tells the two offers apart: this one comes by itself after the log-in and uses
        // the first-time wording, not the one behind the main menu's button.
        Assert.Equal(ScreenMenu.PROMPT_FIRST_TITLE, menu.Find<Text>("txtTutorialTitle").Content);
    }

    [Fact]
    public void A_sign_up_error_goes_away_once_the_name_is_changed()
    {
        using var menu = new MenuHarness(token: null);
        // The answer refuses every sign-up whatever the name, so it is the edit alone, and no
        // later success, that can take the error away.
        menu.Server.Answer(MessageType.SignUp, m => new ParsedMessage(m.Type, WireJson.Write(new StatusResponse { OK = false, Message = "The name needs at least 3 characters." })));
        menu.WaitForOutcome();
        Assert.True(menu.Until(() => menu.Shows("panelIntro")));
        menu.Host.Step();
        menu.Type("inpName", "Al");
        menu.Click("btnCreateAccount");
        Assert.True(menu.Until(() => menu.Shows("imgSignUpError")), "no sign-up error");
        menu.Click("inpName");
        // The create button isn't clicked again: changing the text is enough to hide the old
        // message.
        menu.Host.TypeText("ice");
        Assert.False(menu.Shows("imgSignUpError"));
    }

    [Fact]
    public void A_purchase_says_what_it_spends_and_only_a_yes_buys_and_the_shop_says_how_gold_is_earned()
    {
        using var menu = new MenuHarness();
        // Pawn 1 costs 20, the price the dialog must quote, and the win, play, house and quick
        // game figures all differ so that a mix-up would show in the sentence below.
        var prices = new PricesVM { BoardPrices = [0, 300], PawnPrices = [0, 20], Win = 40, Play = 20, PerHouse = 5, QuickGamePrice = 10 };
        menu.Server.Answer(MessageType.GetPrices, m => new ParsedMessage(m.Type, WireJson.Write(prices)));
        menu.SignedInMenu();
        menu.Host.Step();
        menu.Click("btnAccount");
        var shop = menu.Find<ScreenBoardsPawns>("screenBoardsPawns");
        // The prices come from the server, so the text and the dialog can be checked only once
        // they have arrived and the content is shown.
        Assert.True(menu.Until(() => shop.prices is not null && menu.Shows("allContent")), "no prices");
        Assert.Equal("Earn gold online: 40 for a win, 20 for a match played to its end, +5 for each house you hold at the end. A quick game costs 10.",
            menu.Find<Text>("txtBPHowToEarn").Content);
        Assert.True(menu.Shows("txtBPHowToEarn"));
        menu.Host.Step();
        // One step to the right shows pawn 1, the Wizard. The shop stops at pawns that aren't
        // owned, unlike the pick on the play screen.
        menu.Click(shop.pawnSelect!.imgPickRight!.GameObject);
        menu.Host.Step();

        // The fake player has 40 gold.
        var unlock = menu.Under<RegularIcon>("unlockPawns", "btnUnlock");
        menu.Click(unlock.GameObject);
        Assert.True(menu.Shows("imgShopConfirm"));
        // The dialog works out the rest before anything is bought: 40 gold less the price of 20
        // leaves 20.
        Assert.Equal(("Unlock Wizard?", "This spends 20 of your 40 gold; 20 are left."),
            (menu.Under<Text>("imgShopConfirm", "txtConfirmTitle").Content, menu.Under<Text>("imgShopConfirm", "txtConfirmBody").Content));
        menu.Host.PressKey(Key.Back);
        menu.Host.Step();
        Assert.False(menu.Shows("imgShopConfirm"));
        Assert.True(menu.Shows("screenBoardsPawns"));
        Assert.False(unlock.IsLoading);
        menu.Click(unlock.GameObject);
        menu.Click(menu.Under<RegularIcon>("imgShopConfirm", "btnConfirmNo").GameObject);
        menu.Run(0.5);
        Assert.Equal(0, menu.Server.CountOf(MessageType.BuyPawnBoard));
        Assert.False(unlock.IsLoading);

        menu.Click(unlock.GameObject);
        menu.Click(menu.Under<RegularIcon>("imgShopConfirm", "btnConfirmYes").GameObject);
        // The content is False, the pawn's index 1 and 32 lower-case hex digits, the shape of a
        // Guid written with the N format. The digits aren't known beforehand, so a pattern is
        // matched; null content counts as no match and doesn't throw.
        Assert.True(menu.Received(MessageType.BuyPawnBoard, m => System.Text.RegularExpressions.Regex.IsMatch(m.Content ?? "", "^False-1-[0-9a-f]{32}$")));
        // A price list that carries no earning figures gives the general sentence, so the player
        // isn't promised amounts of zero.
        Assert.Equal(ScreenBoardsPawns.EARN_GENERAL, ScreenBoardsPawns.HowToEarn(new PricesVM { BoardPrices = [0] }));
    }

    /// <summary>
    /// Gives a menu that has settled offline: no token, an unreachable server and the offline
    /// setting switched on. With the same config folder a second call acts as a restart, because
    /// configure writes only the offline key and leaves the other settings as they were. The caller
    /// disposes the menu.
    /// </summary>
    private static MenuHarness OfflineMenu(string? config)
    {
        var menu = new MenuHarness(token: null, reachable: false, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1), config: config);
        menu.WaitForMenu();
        menu.Host.Step();
        return menu;
    }

    /// <summary>
    /// Gives a signed-in menu with the settings screen open; the steps let the menu and then the
    /// screen take a frame before a test looks for anything on them. The caller disposes it.
    /// </summary>
    private static MenuHarness SignedInSettings()
    {
        var menu = new MenuHarness();
        menu.SignedInMenu();
        menu.Host.Step();
        menu.Click("btnSettings");
        menu.Host.Step();
        return menu;
    }
}
