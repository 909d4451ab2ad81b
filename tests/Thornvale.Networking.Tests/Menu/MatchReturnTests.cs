/*
 * Takes the menu into an offline match and back again, to show that both exits lead to a working
 * menu. InOfflineMatch starts the match and waits until it is set up, a test then leaves in its
 * own way, and BackInTheMenu checks the reloaded scene. The last test also follows one plan object
 * through the whole round trip.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>A match started from the menu comes back to the menu: by the leave dialog and by the end screen.</summary>
public sealed class MatchReturnTests
{
    /// <summary>
    /// Does nothing by itself; the test only needs an instance it can recognise again by reference.
    /// </summary>
    private sealed class NoLocalServer : ILocalServer
    {
        public bool IsStarting => false;

        public string? SocialUrl => null;
    }

    private static MenuHarness InOfflineMatch(MenuScenePlan? plan = null)
    {
        var menu = new MenuHarness(reachable: false, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1), plan: plan);
        menu.WaitForMenu();
        menu.Host.Step();
        menu.Click("btnPlayOffline");
        menu.Host.Step();
        menu.Click("btnStartGameOffline");
        Assert.Equal("ForestLevel", menu.Host.World.CurrentScene);
        // The board's scene is current before its pawns exist, so leaving has to wait for them.
        Assert.True(menu.Until(() => menu.Host.World.FindObjectOfType<GameLogicCtrl>() is { } c && c.pawnInstances.Count > 0), "the match did not set up");
        return menu;
    }

    private static void BackInTheMenu(MenuHarness menu)
    {
        Assert.True(menu.Until(() => menu.Host.World.CurrentScene == "Menu"), "the menu did not load");
        // Looked up afresh, because the harness's Ui still refers to the manager of the first menu
        // scene.
        var ui = menu.Host.World.FindObjectOfType<MenuUIManager>();
        Assert.NotNull(ui);
        Assert.True(menu.Until(() => ui.GameConnectionInit && ui.ScreenMenu!.GameObject.ActiveInHierarchy), "the main menu did not open");
        Assert.False(menu.Logged("Unknown scene"));
        // The menu comes back from its own plan, its connection offline again.
        Assert.IsType<MenuScenePlan>(menu.Host.World.ScenePlan);
        Assert.False(ui.Network!.OnlineGSMode);
    }

    [Fact]
    public void Leaving_a_match_by_its_dialog_returns_to_the_menu()
    {
        using var menu = InOfflineMatch();
        menu.Host.PressKey(Key.Back);
        menu.Click("btnLeave");
        BackInTheMenu(menu);
    }

    [Fact]
    public void The_end_screens_continue_returns_to_the_menu()
    {
        using var menu = InOfflineMatch();
        // Shows the end screen by hand instead of playing a match to its end; the frame after it
        // lets the screen start before its button is clicked.
        menu.Find("endUI").SetActive(true);
        menu.Host.Step();
        menu.Click("btnContinue");
        BackInTheMenu(menu);
    }

    [Fact]
    public void The_menus_plan_goes_into_the_match_and_comes_back_with_it()
    {
        var plan = new MenuScenePlan { AutoPlay = true, LocalServer = new NoLocalServer() };
        using var menu = InOfflineMatch(plan);
        var match = MatchContext.Of(menu.Host.World)!;
        Assert.True(match.AutoPlay);
        // AutoPlay in the plan turns the first seat into a bot.
        Assert.True(match.Participants[0].IsBot);
        Assert.Same(plan, match.Menu);

        menu.Host.PressKey(Key.Back);
        menu.Click("btnLeave");
        BackInTheMenu(menu);
        // The same object must return, not an equal one, so that its local server reaches the new
        // menu's network too.
        Assert.Same(plan, menu.Host.World.ScenePlan);
        Assert.Same(plan.LocalServer, menu.Host.World.FindObjectOfType<MenuUIManager>()!.Network!.LocalServer);
    }
}
