/*
 * Walks the menu with key presses alone, from the main menu into a loaded board, in a headless
 * world. Both tests begin without a token and with the offline setting stored, then alternate
 * TabTo, which brings the focus to a named control, with Enter, Space or typing. A Step after a
 * press gives the next screen a frame to come up before the focus moves again. Slower changes,
 * such as the die being offered, are awaited through the harness's bounded Until.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;

namespace Thornvale.Networking.Tests.Menu;

public sealed class KeyboardMenuTests
{
    /// <summary>Tabs until the focus ring is on the named button (at most once round the screen).</summary>
    private static void TabTo(MenuHarness menu, string name)
    {
        var focus = menu.Host.World.Events.Keyboard;
        int reachable = focus.Reachable().Count;
        Assert.True(reachable > 0, "nothing to tab to");
        // The count is taken once and the bound is inclusive, so 3 reachable controls allow up to
        // 4 presses. A null focus also differs from the name, so the loop starts from no focus at
        // all.
        for (int i = 0; i <= reachable && focus.Current?.GameObject.Name != name; i++)
            menu.Host.PressKey(Key.Tab);
        Assert.Equal(name, focus.Current?.GameObject.Name);
        Assert.True(menu.Find("imgFocusRing").ActiveInHierarchy);
    }

    [Fact]
    public void Pass_and_play_is_set_up_and_started_by_keyboard()
    {
        using var menu = new MenuHarness(token: null, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1));
        menu.WaitForMenu();
        menu.Host.Step();
        TabTo(menu, "btnPlayOffline");
        menu.Host.PressKey(Key.Enter);
        menu.Host.Step();
        TabTo(menu, "btnPassAndPlay");
        menu.Host.PressKey(Key.Enter);
        menu.Host.Step();
        Assert.Equal(SubMenu.PassAndPlaySettings, menu.Play.subMenu);

        // The third seat becomes a person; each name field takes the focus and the typing.
        TabTo(menu, "btnSeatKind2");
        menu.Host.PressKey(Key.Enter);
        menu.Host.Step();
        foreach (var (field, name) in new[] { ("inpSeatName0", "Ann"), ("inpSeatName1", "Bob"), ("inpSeatName2", "Cid") })
        {
            TabTo(menu, field);
            menu.Host.TypeText(name);
        }

        TabTo(menu, "btnStartPassAndPlay");
        menu.Host.PressKey(Key.Enter);
        Assert.True(menu.Until(() => menu.Host.World.CurrentScene == "ForestLevel"), "the board did not load");
        // Comparing the whole list also proves the seat order and that no fourth participant
        // joined.
        Assert.Equal(["Ann", "Bob", "Cid"], MatchContext.Of(menu.Host.World)!.Participants.Select(p => p.Name));
    }

    [Fact]
    public void The_menu_leads_to_an_offline_match_that_is_played_by_keyboard()
    {
        using var menu = new MenuHarness(token: null, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1));
        menu.WaitForMenu();
        menu.Host.Step();

        TabTo(menu, "btnPlayOffline");
        menu.Host.PressKey(Key.Enter);
        menu.Host.Step();
        Assert.Equal(SubMenu.OfflineGameSettings, menu.Play.subMenu);
        // Esc is still back, and the focus never rests on a button of a screen that has gone.
        menu.Host.PressKey(Key.Back);
        Assert.True(menu.Until(() => menu.Shows("screenMenu")));
        TabTo(menu, "btnPlayOffline");
        // Space here and Enter above show that either key presses the focused button.
        menu.Host.PressKey(Key.Space);
        menu.Host.Step();
        TabTo(menu, "btnStartGameOffline");
        menu.Host.PressKey(Key.Enter);
        Assert.Equal("ForestLevel", menu.Host.World.CurrentScene);

        var world = menu.Host.World;
        var ctrl = world.FindObjectOfType<GameLogicCtrl>()!;
        var die = DiceRoller.Of(world)!;
        // The single Space below must land on the die, so the wait covers the turn, the roll type
        // and the keyboard's reach together.
        Assert.True(menu.Until(() => ctrl.gameInit && ctrl.playerOnTurn == 0 && die.currentType == TypeOfRoll.First && die.IsActiveAndEnabled
            && world.Events.Keyboard.CanReach(die)), "the player's roll was never offered");
        menu.Host.PressKey(Key.Space);
        // A roll either leaves a square to choose or passes the turn on; both prove that it
        // happened, and only the first leads into the branch below.
        Assert.True(menu.Until(() => ctrl.WaitsForSquare || ctrl.playerOnTurn != 0), "the die did not roll");
        if (ctrl.WaitsForSquare)
        {
            menu.Host.PressKey(Key.Right);
            menu.Host.PressKey(Key.Enter);
            Assert.True(menu.Until(() => !ctrl.WaitsForSquare), "Enter picked nothing");
        }
    }
}
