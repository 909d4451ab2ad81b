/*
 * Each test builds a MenuHarness, which runs the menu against a test server, and reads the result
 * from named objects in the scene. The start tests vary three inputs, whether the server can be
 * reached, whether a token is held and the stored offline choice, then wait for the first
 * connection outcome before they look at a screen. A further test stops and restores the server
 * after that outcome. The last two cover values the menu converts: stored volume steps into source
 * volumes, and a board id into a scene name.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Networking.Tests.Connection;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>The menu scene's start: loader, first connection outcome, volumes, the board a match loads.</summary>
public sealed class MenuStartTests
{
    /// <summary>
    /// The first word names the screen that must be open, the account screen or the main menu, and
    /// the rest names the state checked on it.
    /// </summary>
    public enum Expect { AccountNotConnected, AccountSignUp, MenuOffline, MenuCreateProfile, MenuSignedIn }

    /// <summary>
    /// The offline choice matters in the rows without a token: reachable with 0 gives the sign-up
    /// panel, while reachable with 1 gives the main menu with its create-profile label.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, Expect.AccountNotConnected)]
    [InlineData(false, false, 1, Expect.MenuOffline)]
    [InlineData(true, false, 0, Expect.AccountSignUp)]
    [InlineData(true, false, 1, Expect.MenuCreateProfile)]
    [InlineData(true, true, 0, Expect.MenuSignedIn)]
    public void The_first_outcome_opens_the_screen_the_connection_token_and_offline_choice_call_for(bool reachable, bool token, int setOffline, Expect expect)
    {
        // Holding the lookup keeps the outcome back until Release, so the loader checks below
        // can't race against a fast connection.
        using var menu = new MenuHarness(token: token ? ClientHarness.TOKEN : null, reachable: reachable,
            configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, setOffline), holdLookup: true);

        // Until the outcome: only the loader, every screen hidden.
        Assert.True(menu.Shows("imgIntroLoader"));
        Assert.True(menu.Shows("txtIntroLoader"));
        Assert.False(menu.Shows("screenMenu"));
        Assert.False(menu.Shows("screenIntro"));
        Assert.False(menu.Shows("avatarSelect"));

        menu.Social.Release();
        menu.WaitForOutcome();
        menu.Host.Step(2);
        Assert.False(menu.Shows("imgIntroLoader"));
        Assert.False(menu.Shows("txtIntroLoader"));
        string[] screens = ["screenIntro", "screenMenu", "screenPlay", "screenBoardsPawns", "screenSettings", "screenLeaderboard"];
        // With a predicate, Single fails on no match as well as on several, so exactly one of the
        // six screens may be visible.
        Assert.Single(screens, menu.Shows);
        switch (expect)
        {
            case Expect.AccountNotConnected:
                Assert.True(menu.Shows("panelNotConnected"));
                Assert.False(menu.Shows("panelIntro"));
                Assert.True(menu.Shows("btnContinueOffline"));
                break;
            case Expect.AccountSignUp:
                Assert.True(menu.Shows("panelIntro"));
                Assert.True(menu.Shows("signupBox"));
                Assert.False(menu.Shows("successBox"));
                Assert.False(menu.Shows("panelNotConnected"));
                break;
            case Expect.MenuOffline:
                Assert.Equal(ScreenMenu.TITLE_OFFLINE, menu.Find<Text>("txtPlayOnlineTitle").Content);
                Assert.Equal(ScreenMenu.DESCRIPTION_OFFLINE, menu.Find<Text>("txtPlayOnlineDescription").Content);
                Assert.Equal(ScreenMenu.LABEL_PLAY_ONLINE, menu.Find<RegularIcon>("btnPlayOnline").Label!.Content);
                // ActiveSelf reads the box's own switch, so a hidden parent can't make this pass.
                // The signed-in case reads ActiveInHierarchy instead, because there the box must
                // really be visible.
                Assert.False(menu.Under<ProfileBox>("screenMenu", "profileBox").GameObject.ActiveSelf);
                break;
            case Expect.MenuCreateProfile:
                Assert.Equal(ScreenMenu.TITLE_ONLINE, menu.Find<Text>("txtPlayOnlineTitle").Content);
                Assert.Equal(ScreenMenu.LABEL_CREATE_PROFILE, menu.Find<RegularIcon>("btnPlayOnline").Label!.Content);
                break;
            case Expect.MenuSignedIn:
                Assert.True(menu.Under<ProfileBox>("screenMenu", "profileBox").GameObject.ActiveInHierarchy);
                Assert.False(menu.Shows("txtPlayOnlineDescription"));
                Assert.Equal("Ann", menu.Under<Text>("screenMenu", "txtProfileName").Content);

                // The picker starts on the player's avatar.
                Assert.Equal(12, menu.Ui.AvatarSelect!.SelectedAvaIdx);
                break;
        }
    }

    [Fact]
    public void A_later_connection_change_leaves_the_screen_to_the_screens()
    {
        using var menu = new MenuHarness(token: null);
        menu.WaitForOutcome();
        // Waiting for the sign-up panel proves the first outcome has been handled, so the stop
        // below counts as a later change.
        Assert.True(menu.Until(() => menu.Shows("panelIntro")));

        menu.Server.Stop();
        Assert.True(menu.Until(() => menu.Shows("panelNotConnected")), "the account screen did not notice the loss");
        Assert.True(menu.Shows("screenIntro"));
        Assert.False(menu.Shows("screenMenu"));

        menu.Server.Restore();
        Assert.True(menu.Until(() => menu.Shows("panelIntro"), gameSeconds: 60), "the account screen did not notice the return");
        Assert.True(menu.Shows("screenIntro"));
    }

    /// <summary>
    /// Steps are tenths: 7 gives 0.7. Values outside the range are clamped, 99 to 1 and -4 to 0,
    /// and a missing key gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0.7f, 0f)]
    [InlineData(null, null, 0.5f, 0.5f)]
    [InlineData(99, -4, 1f, 0f)]
    public void Stored_volume_steps_set_the_music_and_the_effects(int? music, int? sfx, float musicVolume, float sfxVolume)
    {
        using var menu = new MenuHarness(configure: s =>
        {
            // A null writes no key at all, which tests the default rather than a stored zero.
            if (music is { } m) s.SetInt(MenuUIManager.MUSIC_VOL_KEY, m);
            if (sfx is { } e) s.SetInt(MenuUIManager.SFX_VOL_KEY, e);
        });
        Assert.Equal(musicVolume, menu.Host.World.MainCamera!.GetComponent<AudioSource>()!.Volume, 3);
        Assert.Equal(sfxVolume, SoundHolder.instance!.Source.Volume, 3);
        Assert.NotNull(menu.Host.World.MainCamera!.GetComponent<MenuCameraZoomer>());
    }

    /// <summary>
    /// Of these ids only 1 leads to the winter board; negative and oversized ids fall back to the
    /// forest scene instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1, "WinterLevel")]
    [InlineData(0, "ForestLevel")]
    [InlineData(2, "ForestLevel")]
    [InlineData(-1, "ForestLevel")]
    [InlineData(int.MaxValue, "ForestLevel")]
    public void A_board_id_loads_its_board_scene(int board, string scene) => Assert.Equal(scene, MenuUIManager.SceneFor(board));
}
