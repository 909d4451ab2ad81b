/*
 * Exercises the match HUD's leave dialog, chat box and tutorial card on a HUD fixture, without
 * playing a match. Keys, clicks and typed text go in through the fixture's host, and the results
 * are read back from the controls, the current scene and the chat event. The fixture starts with
 * no scene loaded, so a null scene name is the proof that a dialog did not leave the match.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;

namespace Thornvale.Game.Tests.MatchUI;

public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own HUD
    /// and no open dialog or match flag carries over.
    /// </summary>
    private readonly HudFixture f = new();

    /// <summary>
    /// The HUD is given the first participant as its player before any test body runs.
    /// </summary>
    public DialogTests() => f.ui.SetPlayerData(f.Match.Participants[0], f.pawnList, 0);

    public void Dispose() => f.Dispose();

    [Fact]
    public void Back_key_opens_the_leave_dialog_and_stay_closes_it_untouched()
    {
        f.ui.BeginTurn(false);
        f.host.PressKey(Key.Back);
        Assert.True(f.Shown("imgLeaveGame"));
        Assert.False(f.Shown("txtLeaving"));

        f.host.Click(f.Find("btnStay"));
        Assert.False(f.Shown("imgLeaveGame"));
        Assert.Null(f.host.World.CurrentScene);  // no scene change
        // The die still asks for the turn's first roll, so opening and closing the dialog did not
        // use up or alter the turn.
        Assert.Equal(TypeOfRoll.First, f.ui.dice!.currentType);
        Assert.True(f.Shown("gameUI"));
    }

    // Only an online match goes on once the player leaves (a bot takes the seat); offline the match is over.
    [Theory]
    [InlineData(false, false, "The match ends here and you return to the menu.")]
    [InlineData(false, true, "The tutorial ends here and you return to the menu.")]
    [InlineData(true, false, "The match goes on without you and you return to the menu.")]
    public void The_leave_dialog_says_what_leaving_does_to_this_match(bool online, bool tutorial, string body)
    {
        (f.Match.Online, f.Match.TutorialMode) = (online, tutorial);
        // The flags were changed after the HUD was built, so the body must follow the match as it
        // stands when the dialog opens.
        f.host.PressKey(Key.Back);
        Assert.True(f.Shown("imgLeaveGame"));
        Assert.Equal(body, f.host.World.Find("txtLeaveBody")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_second_back_key_closes_the_leave_dialog_as_stay_does()
    {
        f.ui.BeginTurn(false);
        f.host.PressKey(Key.Back);
        Assert.True(f.Shown("imgLeaveGame"));
        f.host.PressKey(Key.Back);
        Assert.False(f.Shown("imgLeaveGame"));
        Assert.Null(f.host.World.CurrentScene);
        // A third press opens the dialog again, so the key keeps toggling and is not spent after
        // one round.
        f.host.PressKey(Key.Back);
        Assert.True(f.Shown("imgLeaveGame"));
    }

    [Fact]
    public void Leave_from_the_tutorial_loads_the_menu_with_the_menus_own_plan()
    {
        MenuScenePlan? given = null;
        // Registering a scene under the menu's name lets the load succeed without building the
        // real menu, and captures the plan handed to it.
        f.host.World.RegisterScene<MenuScenePlan>("Menu", (_, plan) => given = plan);
        f.Match.TutorialMode = true;
        f.host.PressKey(Key.Back);
        f.host.Click(f.Find("btnLeave"));
        Assert.NotNull(given);
        Assert.Equal("Menu", f.host.World.CurrentScene);
        // The same instance is required, not an equal one: the menu gets back the plan the match
        // was carrying.
        Assert.Same(f.Match.Menu, given);
    }

    [Fact]
    public void Chat_dialog_toggles_opens_empty_with_focus_and_sends_the_typed_line_once()
    {
        var box = f.ui.imgMessageBox!;
        var sent = new List<string>();
        box.sendChat += sent.Add;

        box.Toggle();
        Assert.True(box.GameObject.ActiveInHierarchy);
        f.host.TypeText("gg all");
        // Closing by toggle drops the draft: the box reopens empty below, and the list of sent
        // lines at the end holds only the later one.
        box.Toggle();
        Assert.False(box.GameObject.ActiveInHierarchy);

        box.Toggle();
        var input = box.inpChat!;
        Assert.Equal("", input.Content);
        // Focus is checked one frame after opening.
        f.host.Step();
        Assert.True(input.IsFocused);

        f.host.TypeText("nice roll");
        f.host.Click(f.Find("btnSendChat"));
        Assert.Equal(["nice roll"], sent);
        Assert.False(box.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_empty_chat_line_is_sent_as_it_is()
    {
        var sent = new List<string>();
        f.ui.imgMessageBox!.sendChat += sent.Add;
        f.ui.imgMessageBox.Show();
        f.host.Click(f.Find("btnSendChat"));
        // One empty entry is expected, not an empty list: the line is neither filtered out nor
        // trimmed away.
        Assert.Equal([""], sent);
    }

    [Fact]
    public void Tutorial_card_moves_for_the_sleeping_step_and_back()
    {
        var card = f.ui.Tutorial!;
        // Steps count from zero, so 6 is the seventh card. Showing 7 next must undo the shift,
        // since the same card object is reused.
        card.Show(6);
        Assert.True(card.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector2(0, -500), card.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal("Sleeping turn", card.txtTTitle!.Content);
        card.Show(7);
        Assert.Equal(Vector2.Zero, card.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal("Roll the remaining numbers to finish the game.", card.txtTText!.Content);

        Assert.Equal((5, 3), (card.GetRoll(0), card.GetRoll(8)));
        // Board squares become vectors with a height of 0, so the pair (9, -2) is read as (9, 0,
        // -2), in pawn order.
        Assert.Equal([new Vector3(9, 0, -2), new Vector3(4, 0, 0), new Vector3(-5, 0, -3)], card.GetPositions(3));
    }
}
