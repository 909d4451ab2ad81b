/*
 * Checks how key presses move keyboard focus and act on the UI of a headless world. Each test lays
 * out a canvas, steps the host, then presses keys and reads Focus.Current, the calls a Button has
 * recorded, or a view's offset. Tests share no state, because xUnit builds a new instance, and
 * with it a new host, for each one.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

public sealed class KeyboardFocusTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Records its pointer calls in order, so a test can tell a full down, up, click sequence from
    /// a lone click.
    /// </summary>
    private sealed class Button : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IKeyboardFocusable
    {
        public List<string> got = new();
        public bool blocked;
        public bool CanTakeFocus => !blocked;
        public void OnPointerDown(PointerEventData e) => got.Add("down");
        public void OnPointerUp(PointerEventData e) => got.Add("up");
        public void OnPointerClick(PointerEventData e) => got.Add("click");
    }

    private static Button Make(GameObject parent, string name, float x, float y)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(100, 60));
        return go.AddComponent<Button>();
    }

    private KeyboardFocus Focus => host.World.Events.Keyboard;

    private string? Current => Focus.Current?.GameObject.Name;

    /// <summary>
    /// Shift must be down while Tab is pressed, and is let go afterwards so that later presses are
    /// plain ones.
    /// </summary>
    private void ShiftTab()
    {
        host.HoldKey(Key.LeftShift, true);
        host.PressKey(Key.Tab);
        host.HoldKey(Key.LeftShift, false);
    }

    [Fact]
    public void Tab_walks_the_enabled_buttons_row_by_row_and_Enter_or_Space_clicks_as_the_pointer_does()
    {
        var canvas = Canvas.CreateScreen("screen").GameObject;
        // Made out of order: the walk follows the layout, top row first (canvas y grows upward).
        var lowRight = Make(canvas, "lowRight", 200, -100);
        var topLeft = Make(canvas, "topLeft", -200, 100);
        // Four units below lowRight, yet the walk must treat both as one row and go left to right;
        // a plain sort by y would visit lowRight first.
        var lowLeft = Make(canvas, "lowLeft", -200, -104);
        var topRight = Make(canvas, "topRight", 200, 100);
        topRight.blocked = true;
        host.Step();

        List<string?> walk = [];
        // Three buttons can take the focus, so the fourth Tab shows the walk wrapping round to
        // topLeft; Shift+Tab from there wraps back to lowRight.
        for (int i = 0; i < 4; i++)
        {
            host.PressKey(Key.Tab);
            walk.Add(Current);
        }
        Assert.Equal(["topLeft", "lowLeft", "lowRight", "topLeft"], walk);
        ShiftTab();
        Assert.Equal("lowRight", Current);
        Assert.True(host.World.Find("imgFocusRing")!.ActiveInHierarchy);

        host.PressKey(Key.Enter);
        host.PressKey(Key.Space);
        Assert.Equal(["down", "up", "click", "down", "up", "click"], lowRight.got);
        Assert.Empty(topRight.got);

        // The pointer takes over: the ring goes.
        host.Click(topLeft.GameObject);
        Assert.Null(Focus.Current);
        Assert.False(host.World.Find("imgFocusRing")!.ActiveInHierarchy);
        // With nothing focused Enter clicks nothing, so topLeft holds just the three calls of the
        // pointer's click.
        host.PressKey(Key.Enter);
        Assert.Equal(["down", "up", "click"], topLeft.got);
    }

    [Fact]
    public void A_dialog_on_top_keeps_the_focus_and_a_hidden_button_loses_it()
    {
        var screen = Canvas.CreateScreen("screen").GameObject;
        var under = Make(screen, "under", 0, 0);
        Make(screen, "aside", 400, 0);
        host.Step();
        host.PressKey(Key.Tab);
        Assert.Equal("under", Current);

        var dialog = Canvas.CreateScreen("dialog", 5).GameObject;
        var cover = new GameObject("cover", dialog);
        cover.AddComponent<RectTransform>().Fill();
        cover.AddComponent<Image>();
        var ok = Make(dialog, "ok", 0, -150);
        host.Step();
        // The cover fills the dialog, so the buttons under it are out of reach and the focus is
        // dropped; it does not move to ok until Tab is pressed.
        Assert.Null(Focus.Current);
        Assert.Equal(["ok"], Focus.Reachable().Select(c => c.GameObject.Name));
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        Assert.Contains("click", ok.got);
        Assert.Empty(under.got);

        dialog.SetActive(false);
        // The screen's buttons can be reached again; under comes before aside, as they share a row
        // and x 0 is left of 400.
        host.PressKey(Key.Tab);
        Assert.Equal("under", Current);
        under.GameObject.SetActive(false);
        host.Step();
        Assert.Null(Focus.Current);
    }

    [Fact]
    public void A_focused_text_input_takes_space_and_enter_and_tab_moves_on()
    {
        var canvas = Canvas.CreateScreen("screen").GameObject;
        var go = new GameObject("inpName", canvas);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(300, 60));
        var input = go.AddComponent<TextInput>();
        var submitted = new List<string>();
        input.submitted += submitted.Add;
        var next = Make(canvas, "btnNext", 0, -100);
        host.Step();

        host.PressKey(Key.Tab);
        Assert.Same(input, host.World.Events.Focused);
        host.TypeText("a b");
        // The typed text already holds its space. The Space key adds no second one and Enter
        // submits, so the list gets exactly "a b".
        host.PressKey(Key.Space);
        host.PressKey(Key.Enter);
        Assert.Equal(["a b"], submitted);
        Assert.Empty(next.got);

        host.PressKey(Key.Tab);
        Assert.Null(host.World.Events.Focused);
        Assert.Equal("btnNext", Current);
    }

    [Fact]
    public void Up_and_Down_scroll_the_list_on_top_a_wheel_step_at_a_time_within_its_ends()
    {
        var canvas = Canvas.CreateScreen("screen").GameObject;
        var go = new GameObject("svRows", canvas);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var view = go.AddComponent<ScrollView>();
        var content = new GameObject("content", go);
        view.Content = content.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 500));
        host.Step();

        host.PressKey(Key.Down);
        Assert.Equal(view.WheelStep, view.Offset);
        host.PressKey(Key.Down);
        // Content of 500 in a view of 300 leaves 200 to scroll, so the second step stops there. On
        // the way back the extra Up checks that the offset does not fall below 0.
        Assert.Equal(200f, view.Offset);
        host.PressKey(Key.Up);
        host.PressKey(Key.Up);
        host.PressKey(Key.Up);
        Assert.Equal(0f, view.Offset);
    }
}
