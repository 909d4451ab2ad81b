/*
 * Drives the menu's account screens against a freshly started test server, one MenuClient standing
 * for one computer. The first test carries two values from step to step: the colour code shown at
 * sign-up, which the second computer logs in with, and the stored token, which the last client
 * starts with. Each wait pumps frames through Until before the next click, because replies reach
 * the screens only as the game steps.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking;
using Thornvale.Server.Security;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>The game's menu scene against the real server on 127.0.0.1: first outcome, sign-up and log-in through the screens.</summary>
public sealed class MenuAccountTests
{
    [Fact]
    public async Task A_new_player_signs_up_in_the_menu_and_logs_in_with_the_shown_code_on_a_second_computer()
    {
        await using var server = await TestServer.StartAsync();
        string code;
        string token;
        using (var menu = new MenuClient(server))
        {
            Assert.True(menu.Until(() => menu.Shows("panelIntro")), "no account screen");
            menu.Type("inpName", "Al");
            menu.Click("btnCreateAccount");
            Assert.True(menu.Until(() => menu.Shows("imgSignUpError")), "the short name was not refused");
            Assert.Equal(AccountNameRules.TOO_SHORT, menu.Under<Text>("imgSignUpError", "txtError").Content);

            menu.Type("inpName", "Alice");
            menu.Click("btnCreateAccount");
            Assert.True(menu.Until(() => menu.Shows("successBox")), "no new colour code");
            // The code is read from the box before the confirm click, while it is still on screen.
            code = menu.Find<PasswordBox>("passwordBoxRemember").Password!;
            Assert.True(ColourCodes.IsWellFormed(code), code);
            token = menu.World.Credentials.Get(NetworkLogic.TOKEN_KEY)!;
            menu.Click("btnConfirmSignup");
            Assert.True(menu.Until(() => menu.Shows("screenMenu") && menu.Net.PlayerAuthenticated), "the new account did not sign in");
            Assert.True(menu.Until(() => menu.Under<Text>("screenMenu", "txtProfileName").Content == "Alice"), "no profile");
            // Neither side ever logs the colour code or the token.
            List<string> gameLog;
            // The copy is taken under the list's own lock, so the search below runs on a list that
            // cannot change under it.
            lock (menu.Host.LogLines) gameLog = [.. menu.Host.LogLines];
            foreach (var log in new[] { server.Log.Lines, gameLog })
                Assert.DoesNotContain(log, l => l.Contains(code, StringComparison.Ordinal) || l.Contains(token, StringComparison.Ordinal));
        }

        using (var other = new MenuClient(server))
        {
            Assert.True(other.Until(() => other.Shows("panelIntro")));
            other.Click("btnAlreadyHaveAccount");
            // Lower case on purpose: "alice" must reach the account made as "Alice".
            other.Type("inpLoginName", "alice");
            // Picks a well-formed code that cannot be the real one: if the account drew 1b1b1b1b,
            // 4g4g4g4g is entered instead.
            other.Find<PasswordBox>("passwordBox").SetPassword(code == "1b1b1b1b" ? "4g4g4g4g" : "1b1b1b1b");
            other.Click("btnLogin");
            Assert.True(other.Until(() => other.Shows("imgLoginError")), "a wrong code was not refused");
            Assert.Equal(SocialHandlers.WRONG_LOGIN, other.Under<Text>("imgLoginError", "txtError").Content);

            other.Find<PasswordBox>("passwordBox").SetPassword(code);
            other.Click("btnLogin");
            Assert.True(other.Until(() => other.Shows("screenMenu") && other.Net.PlayerAuthenticated), "the shown code did not log in");
            // A log-in issues a token of its own rather than handing out the one from sign-up.
            Assert.NotEqual(token, other.World.Credentials.Get(NetworkLogic.TOKEN_KEY));
        }

        // Starts with the sign-up token, which must still be accepted after the other computer's
        // log-in.
        using var back = new MenuClient(server, token);
        Assert.True(back.Until(() => back.Ui.GameConnectionInit), "no first outcome");
        Assert.True(back.Shows("screenMenu"));
        Assert.True(back.Net.PlayerAuthenticated);
        Assert.Equal("50", back.Under<Text>("screenMenu", "txtProfileGold").Content);
    }

    [Fact]
    public async Task A_token_the_server_does_not_know_opens_the_account_screen()
    {
        await using var server = await TestServer.StartAsync();
        using var menu = new MenuClient(server, "not-a-token-the-server-made");
        Assert.True(menu.Until(() => menu.Ui.GameConnectionInit), "no first outcome");
        // The first outcome arrives for a refused token too, with the intro screen already active;
        // its panel is waited for separately.
        Assert.True(menu.Shows("screenIntro"));
        Assert.True(menu.Until(() => menu.Shows("panelIntro")));
    }
}
