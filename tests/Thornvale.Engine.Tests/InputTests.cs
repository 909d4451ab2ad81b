/*
 * Checks how presses, taps, drags and keys find their receiver. The host plays the user: it sends
 * input at an object or a screen point, and small recording components note what reached them.
 * Screen elements get the first chance at a pointer; a tap that none of them takes goes on to the
 * colliders in the world. Keyboard text goes to the focused input field, while axes are read from
 * the state of the keys.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Records the order of pointer events, so a test can tell a full click from a press released
    /// elsewhere.
    /// </summary>
    private sealed class Button : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> got = new();
        public void OnPointerDown(PointerEventData e) => got.Add("down");
        public void OnPointerUp(PointerEventData e) => got.Add("up");
        public void OnPointerClick(PointerEventData e) => got.Add("click");
    }

    private sealed class TapCounter : Component, ITapHandler
    {
        public int taps;
        public void OnTap() => taps++;
    }

    /// <summary>
    /// The buttons are 200 wide with centres 600 apart, so they do not overlap and a pointer is
    /// over one at most.
    /// </summary>
    private static (Canvas, Button, Button) TwoButtons()
    {
        var canvas = Canvas.CreateScreen("hud");
        Button Make(string name, float x)
        {
            var go = new GameObject(name, canvas.GameObject);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(200, 200));
            return go.AddComponent<Button>();
        }
        return (canvas, Make("left", -300), Make("right", 300));
    }

    [Fact]
    public void Release_reaches_the_pressed_element_even_off_it_but_click_needs_both_on_it()
    {
        var (_, left, right) = TwoButtons();
        host.Press(left.GameObject);
        // The element that took the press also gets the release, though the pointer is now over
        // the other button. Neither gets a click, because press and release were on different
        // elements.
        host.Release(right.GameObject);
        Assert.Equal(["down", "up"], left.got);
        Assert.Empty(right.got);

        host.Click(right.GameObject);
        Assert.Equal(["down", "up", "click"], right.got);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        var (canvas, left, _) = TwoButtons();
        // Created last under the same canvas, the cover lies above both buttons and takes the
        // press.
        var cover = new GameObject("cover", canvas.GameObject);
        cover.AddComponent<RectTransform>().Fill();
        var coverButton = cover.AddComponent<Button>();
        host.Click(left.GameObject);
        Assert.Empty(left.got);
        Assert.Contains("click", coverButton.got);

        // Without blocking raycasts the cover remains in place, but the press passes through to
        // the button below.
        cover.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.Click(left.GameObject);
        Assert.Contains("click", left.got);
    }

    [Fact]
    public void The_nearest_enabled_collider_takes_a_tap()
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Both boxes lie straight ahead of the camera, at depths 5 and 10, so a tap at the centre
        // of the screen meets both and distance decides.
        TapCounter Box(string name, float z)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0, 0, z);
            go.AddComponent<BoxCollider>();
            return go.AddComponent<TapCounter>();
        }
        var near = Box("near", 5);
        var far = Box("far", 10);
        var center = new Vector2(640, 360);

        host.TapScreen(center);
        Assert.Equal((1, 0), (near.taps, far.taps));

        // With its collider off, the near box no longer stops the tap, although its handler is
        // still there.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        host.TapScreen(center);
        Assert.Equal((1, 1), (near.taps, far.taps));

        // Moving 200 pixels makes this a drag, so the far box's count stays at 1.
        host.Drag(center, center + new Vector2(200, 0));
        Assert.Equal(1, far.taps);
        host.Tap(far.GameObject);
        Assert.Equal(2, far.taps);
    }

    [Fact]
    public void A_drag_only_area_lets_taps_through_to_the_world()
    {
        var canvas = Canvas.CreateScreen("hud");
        var zone = new GameObject("zone", canvas.GameObject);
        zone.AddComponent<RectTransform>().Fill();
        // The image covers the whole screen, but its object handles only drags, so a tap finds no
        // taker there and reaches the box behind.
        zone.AddComponent<Image>();
        var dragger = zone.AddComponent<Dragger>();
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var box = new GameObject("box").At(new Vector3(0, 0, 5));
        box.AddComponent<BoxCollider>();
        var taps = box.AddComponent<TapCounter>();

        host.TapScreen(new Vector2(640, 360));
        Assert.Equal(1, taps.taps);
        host.Drag(new Vector2(600, 300), new Vector2(700, 300), 4);
        Assert.Equal(1, taps.taps);
        // The deltas of the single moves add up to the full path: 700 - 600 = 100.
        Assert.Equal(100f, dragger.total.X, 3);
    }

    private sealed class Dragger : Component, IDragHandler
    {
        public Vector2 total;
        public void OnDrag(PointerEventData e) => total += e.Delta;
    }

    [Fact]
    public void Text_input_takes_focus_typing_editing_and_submit()
    {
        var canvas = Canvas.CreateScreen("hud");
        var go = new GameObject("inpChat", canvas.GameObject);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
        var input = go.AddComponent<TextInput>();
        string? sent = null;
        input.submitted += s => sent = s;

        // Nothing has focus yet, so this text is dropped.
        host.TypeText("ignored");
        Assert.Equal("", input.Content);
        host.Click(go);
        Assert.True(input.IsFocused);
        host.TypeText("Здравей");
        // Removes the last letter, leaving six of the seven typed for Enter to submit.
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Enter);
        Assert.Equal("Здраве", sent);

        // A tap in the corner, outside the field, takes the focus away.
        host.TapScreen(new Vector2(5, 5));
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void Named_axes_read_arrows_and_letters()
    {
        var input = host.World.Input;
        input.SetKey(Key.A, true);
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        input.SetKey(Key.Up, true);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        // A known axis with no key held reads 0, whereas an unknown name throws, so a misspelt
        // axis does not pass for an idle one.
        Assert.Equal(0f, input.GetAxis("Fire1"));
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }
}
