/*
 * Drives the sign-up and log-in panels through MenuHarness with clicks, typing and stepped time,
 * then checks what is shown, what the server received and what was stored. Most tests start from
 * AtSignUp; one that needs another reply replaces the server's answer before the click that sends
 * the request. Replies travel over a real connection, so their effects are awaited with Until,
 * while effects of a click alone are asserted directly.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Networking.Tests.Fakes;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>Sign-up, log-in and going on offline, against the fake social server.</summary>
public sealed class AccountScreenTests
{
    /// <summary>
    /// Without a stored token the menu stops at the intro panel, and this returns one step after
    /// that panel shows. The caller owns the harness and disposes it.
    /// </summary>
    private static MenuHarness AtSignUp(Action<SettingsStore>? configure = null)
    {
        var menu = new MenuHarness(token: null, configure: configure);
        menu.WaitForOutcome();
        Assert.True(menu.Until(() => menu.Shows("panelIntro")));
        menu.Host.Step();
        return menu;
    }

    [Fact]
    public void A_sign_up_shows_the_new_colour_code_once_and_the_confirmation_signs_in()
    {
        using var menu = AtSignUp();
        menu.Type("inpName", "Ann");
        menu.Click("btnCreateAccount");
        Assert.True(menu.Received(MessageType.SignUp, m => m.Content == "Ann"));
        Assert.True(menu.Until(() => menu.Shows("successBox")), "no success box");
        Assert.False(menu.Shows("signupBox"));

        var shown = menu.Find<PasswordBox>("passwordBoxRemember");
        // The reply carries the token in Message and the colour code in Data. The eight characters
        // fill four slots of two, which the next assert reads one by one.
        Assert.Equal(FakeServer.COLOUR_PASSWORD, shown.Password);
        Assert.Equal(["1b", "2g", "3b", "4g"], Enumerable.Range(0, 4).Select(shown.CodeAt));
        // With the arrows hidden, the player cannot change the code that is to be remembered.
        Assert.All(shown.arrowsUp.Concat(shown.arrowsDown), a => Assert.False(a.GameObject.ActiveInHierarchy));
        // The token is already stored at this point, before the confirmation is clicked.
        Assert.Equal(FakeServer.SIGNUP_TOKEN, menu.Host.World.Credentials.Get(NetworkLogic.TOKEN_KEY));
        Assert.False(menu.Find<RegularIcon>("btnCreateAccount").IsLoading);

        menu.Click("btnConfirmSignup");
        menu.WaitForMenu();
        Assert.True(menu.Until(() => menu.Net.PlayerAuthenticated), "the new token did not authenticate");
        Assert.True(menu.Until(() => menu.Under<ProfileBox>("screenMenu", "profileBox").GameObject.ActiveInHierarchy));

        // Neither the token nor the colour code ever reaches the log.
        Assert.False(menu.Logged(FakeServer.SIGNUP_TOKEN));
        Assert.False(menu.Logged(FakeServer.COLOUR_PASSWORD));
    }

    /// <summary>
    /// With no text from the server, the panel falls back to the fixed no-reply text, so a refusal
    /// never shows an empty error.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>Name taken</color>", "Name taken")]
    [InlineData(null, ScreenIntro.NO_REPLY_TEXT)]
    public void A_refused_sign_up_shows_the_servers_text_as_written_and_gives_the_button_back(string? message, string shown)
    {
        using var menu = AtSignUp();
        menu.Server.Answer(MessageType.SignUp, m => new ParsedMessage(m.Type, WireJson.Write(new StatusResponse { OK = false, Message = message })));
        menu.Type("inpName", "Ann");
        menu.Click("btnCreateAccount");
        Assert.True(menu.Until(() => menu.Shows("imgSignUpError")), "no sign-up error");
        var text = menu.Under<Text>("imgSignUpError", "txtError");
        // Markup (what of it the wire lets through) is shown as written, never applied.
        Assert.Contains(shown, text.Content);
        Assert.False(text.RichText);
        Assert.False(menu.Find<RegularIcon>("btnCreateAccount").IsLoading);
        // The typed name stays, so the player can change it and try again.
        Assert.Equal("Ann", menu.Find<TextInput>("inpName").Content);
        Assert.True(menu.Shows("signupBox"));
        Assert.Null(menu.Host.World.Credentials.Get(NetworkLogic.TOKEN_KEY));
    }

    /// <summary>
    /// OK alone is not enough to sign in: the first reply says true but brings no token in Message.
    /// The second cannot be parsed at all. Both end in the same text, and the intro screen stays
    /// open.
    /// </summary>
    [Theory]
    [InlineData("{\"OK\":true,\"Message\":null}", ScreenIntro.NO_REPLY_TEXT)]
    [InlineData("not json at all", ScreenIntro.NO_REPLY_TEXT)]
    public void An_unusable_log_in_reply_is_a_refusal_that_stores_no_token(string content, string shown)
    {
        using var menu = AtSignUp();
        menu.Server.Answer(MessageType.Login, m => new ParsedMessage(m.Type, content));
        menu.Click("btnAlreadyHaveAccount");
        menu.Click("btnLogin");
        Assert.True(menu.Until(() => menu.Shows("imgLoginError")), "no log-in error");
        Assert.Equal(shown, menu.Under<Text>("imgLoginError", "txtError").Content);
        Assert.Null(menu.Host.World.Credentials.Get(NetworkLogic.TOKEN_KEY));
        Assert.True(menu.Shows("screenIntro"));
    }

    [Fact]
    public void A_huge_refusal_text_is_cut_to_what_the_panel_holds()
    {
        using var menu = AtSignUp();
        menu.Server.Answer(MessageType.SignUp, m => new ParsedMessage(m.Type, WireJson.Write(new StatusResponse { OK = false, Message = new string('x', 10_000) })));
        menu.Click("btnCreateAccount");
        Assert.True(menu.Until(() => menu.Shows("imgSignUpError")), "no sign-up error");
        // 10,000 characters come in; the panel shows ERROR_MAX_LENGTH of them at most, plus one
        // more character for the cut.
        Assert.Equal(ScreenIntro.ERROR_MAX_LENGTH + 1, menu.Under<Text>("imgSignUpError", "txtError").Content.Length);
    }

    [Fact]
    public void Without_a_sign_up_reply_the_button_comes_back_after_five_seconds_and_a_late_reply_still_counts()
    {
        using var menu = AtSignUp();
        ParsedMessage? held = null;
        // A null reply sends nothing back, but the server records a message before it runs the
        // handler, so the request still counts as received. The handler runs on the network
        // thread, and Until polls the variable it sets.
        menu.Server.Answer(MessageType.SignUp, m => { held = m; return null; });
        menu.Click("btnCreateAccount");
        var button = menu.Find<RegularIcon>("btnCreateAccount");
        Assert.True(button.IsLoading);
        Assert.True(menu.Until(() => held is not null), "no sign-up sent");
        // The two runs bracket the limit: at 4.5 seconds the button is still loading, at 5.2 it is
        // back.
        menu.Run(4.5);
        Assert.True(button.IsLoading);
        menu.Run(0.7);
        Assert.False(button.IsLoading);
        // Giving the button back does not send the request a second time.
        Assert.Equal(1, menu.Server.CountOf(MessageType.SignUp));

        // The code differs from the fake server's usual one, so the box can only have it from this
        // late reply.
        menu.Server.Send(new ParsedMessage(MessageType.SignUp, WireJson.Write(new StatusResponse { OK = true, Message = FakeServer.SIGNUP_TOKEN, Data = "2r3g1b4r" })));
        Assert.True(menu.Until(() => menu.Shows("successBox")), "the late reply was dropped");
        Assert.Equal("2r3g1b4r", menu.Find<PasswordBox>("passwordBoxRemember").Password);
    }

    [Fact]
    public void A_log_in_with_the_wrong_code_is_refused_and_the_right_code_stores_the_token_before_the_menu_opens()
    {
        using var menu = AtSignUp();
        menu.Click("btnAlreadyHaveAccount");
        Assert.True(menu.Shows("panelLogin"));
        Assert.False(menu.Shows("panelIntro"));
        menu.Type("inpLoginName", "Ann");

        // Every slot shows "1b" until changed: a wrong code.
        menu.Click("btnLogin");
        Assert.True(menu.Until(() => menu.Shows("imgLoginError")), "no log-in error");
        Assert.Equal("Wrong name or password", menu.Under<Text>("imgLoginError", "txtError").Content);
        Assert.False(menu.Find<RegularIcon>("btnLogin").IsLoading);

        // 1b 2g 3b 4g: slot 1 up five times, slot 2 up six, slot 3 up eleven (or down once).
        var box = menu.Find<PasswordBox>("passwordBox");
        // Counted from 0 at "1b", the codes wanted are 5 (2g), 6 (3b) and 11 (4g) in a ring of
        // twelve. Slot 0 already shows "1b" and needs no click.
        foreach (var (slot, ups) in new[] { (1, 5), (2, 6) })
            for (int i = 0; i < ups; i++) menu.Click(box.arrowsUp[slot].GameObject);
        // One step down from 0 wraps round to 11, which also tests the other arrow.
        menu.Click(box.arrowsDown[3].GameObject);
        Assert.Equal(FakeServer.COLOUR_PASSWORD, box.Password);

        bool tokenAtOpen = false;
        // The token is looked up inside the event, because a check after the menu has opened could
        // not tell which came first. If the event is never raised, the flag stays false and the
        // test fails.
        menu.Ui.ScreenIntro!.accountCreated += _ => tokenAtOpen = menu.Host.World.Credentials.Get(NetworkLogic.TOKEN_KEY) == FakeServer.SIGNUP_TOKEN;
        menu.Click("btnLogin");
        menu.WaitForMenu();
        Assert.True(tokenAtOpen);
        Assert.True(menu.Until(() => menu.Net.PlayerAuthenticated));
        Assert.False(menu.Logged(FakeServer.COLOUR_PASSWORD));
        Assert.False(menu.Logged(FakeServer.SIGNUP_TOKEN));
    }

    [Fact]
    public void Going_on_without_an_account_is_remembered_and_opens_the_main_menu()
    {
        using var menu = AtSignUp();
        menu.Click("btnContinueOffline");
        menu.WaitForMenu();
        Assert.Equal(1, menu.Host.World.Settings.GetInt(MenuUIManager.SET_OFFLINE_KEY, 0));
        // Reads the file itself: the choice must be on disk, not just in memory, to outlast the
        // process.
        Assert.Contains("set_offline", File.ReadAllText(menu.Host.World.Settings.FilePath));
    }

    [Fact]
    public void Signing_up_while_not_connected_goes_on_offline()
    {
        // AtSignUp is not used here, as this menu has to be built with a server it cannot reach.
        using var menu = new MenuHarness(token: null, reachable: false);
        menu.WaitForOutcome();
        menu.Host.Step();
        // Calls the screen's method directly instead of clicking. With no connection it takes the
        // same way as going on offline: the main menu opens and the offline setting becomes 1.
        menu.Ui.ScreenIntro!.CreateAccountAndLogin();
        menu.Host.Step();
        Assert.True(menu.Shows("screenMenu"));
        Assert.Equal(1, menu.Host.World.Settings.GetInt(MenuUIManager.SET_OFFLINE_KEY, 0));
        // Nothing was sent, so no sign-up is left waiting for a reply.
        Assert.Equal(0, menu.Server.CountOf(MessageType.SignUp));
    }
}
