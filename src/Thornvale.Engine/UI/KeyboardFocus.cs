using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Moves a visible focus ring over the pressable elements of the screen-space canvases with Tab and
/// Shift+Tab, in layout order (rows top to bottom, then left to right), and presses the focused one with Enter or
/// Space exactly as a pointer click on it would. Only elements a click at their centre would reach take the focus,
/// so a dialog on top keeps it to itself. A focused text input takes the typing; Tab leaves it. Up and Down scroll
/// the list on top.</summary>
public sealed class KeyboardFocus
{
    /// <summary>Ring padding around the element, canvas units.</summary>
    public const float RING_PAD = 10f;
    public const float RING_WIDTH = 6f;

    /// <summary>Elements whose tops differ by less than this many pixels count as one row.</summary>
    public const float ROW_TOLERANCE = 12f;

    private readonly World world;
    private readonly EventSystem events;
    private readonly PointerEventData data = new();
    private readonly List<(Component Handler, Rect Rect)> candidates = new();
    private Image? ring;

    internal KeyboardFocus(World world, EventSystem events)
    {
        this.world = world;
        this.events = events;
    }

    /// <summary>The element the keyboard focus is on, if any.</summary>
    public Component? Current { get; private set; }

    /// <summary>White: it shows on the coloured buttons (gold ones included) and on the dark panels alike.</summary>
    public Color RingColor { get; set; } = Color.White;

    /// <summary>The pressable elements the focus can reach now, in the order Tab walks them.</summary>
    public IReadOnlyList<Component> Reachable()
    {
        Collect();
        return candidates.Select(c => c.Handler).ToList();
    }

    /// <summary>Puts the focus on an element (null clears it); text inputs also take the typing.</summary>
    public void Focus(Component? element)
    {
        Current = element;
        if (element is TextInput input) events.SetFocus(input);
        else if (events.Focused is not null) events.SetFocus(null);
        UpdateRing();
    }

    internal void Process(Input input)
    {
        // The pointer takes over from the keyboard.
        if (input.PointerPressed || Current is not null && !CanReach(Current)) Current = null;
        if (input.GetKeyDown(Key.Tab))
        {
            input.Consume(Key.Tab);
            Move(input.GetKey(Key.LeftShift) ? -1 : 1);
        }
        else if (Current is not null and not TextInput && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            Press(Current);
        }
        else if (events.Focused is null && (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down)) && TopScrollView() is { } view)
        {
            // The arrows scroll the list on top by a wheel step, as the wheel would.
            bool down = input.GetKeyDown(Key.Down);
            input.Consume(Key.Up);
            input.Consume(Key.Down);
            view.Offset += down ? view.WheelStep : -view.WheelStep;
        }
        UpdateRing();
    }

    private void Move(int step)
    {
        Collect();
        if (candidates.Count == 0)
        {
            Focus(null);
            return;
        }
        int at = Current is null ? -1 : candidates.FindIndex(c => c.Handler == Current);
        int next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : (at + step + candidates.Count) % candidates.Count;
        Focus(candidates[next].Handler);
    }

    /// <summary>Down, up and click on the element, as a pointer press and release at its centre deliver them.</summary>
    public void Press(Component element)
    {
        var rt = element.GetComponent<RectTransform>();
        if (rt is not null) data.Position = data.PressPosition = rt.GetScreenRect().Center;
        data.PressTarget = element.GameObject;
        data.Dragging = false;
        if (element is IPointerDownHandler down) down.OnPointerDown(data);
        if (!element.IsDestroyed && element is IPointerUpHandler up) up.OnPointerUp(data);
        if (!element.IsDestroyed && element is IPointerClickHandler click) click.OnPointerClick(data);
    }

    private void Collect()
    {
        candidates.Clear();
        var all = world.ComponentList;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is not (IPointerDownHandler or IPointerUpHandler or IPointerClickHandler)) continue;
            if (!CanReach(c)) continue;
            candidates.Add((c, c.GetComponent<RectTransform>()!.GetScreenRect()));
        }
        candidates.Sort((a, b) =>
        {
            float dy = a.Rect.Y - b.Rect.Y;
            if (MathF.Abs(dy) >= ROW_TOLERANCE) return dy < 0 ? -1 : 1;
            return a.Rect.X.CompareTo(b.Rect.X);
        });
    }

    /// <summary>A pointer click at the element's centre would reach it now (and it takes the focus).</summary>
    public bool CanReach(Component c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return false;
        if (c is IKeyboardFocusable f && !f.CanTakeFocus) return false;
        var rt = c.GetComponent<RectTransform>();
        if (rt?.Canvas is not { RenderMode: CanvasRenderMode.ScreenSpace }) return false;
        var hit = events.RaycastUI(rt.GetScreenRect().Center);
        return hit is not null && EventSystem.FindPressHandler(hit) == c;
    }

    /// <summary>The scroll area that a wheel turned over its centre would scroll.</summary>
    private ScrollView? TopScrollView()
    {
        var all = world.ComponentList;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not ScrollView { IsActiveAndEnabled: true } view) continue;
            var hit = events.RaycastUI(view.RectTransform.GetScreenRect().Center);
            for (var o = hit; o is not null; o = o.Parent)
                if (o == view.GameObject) return view;
        }
        return null;
    }

    private void UpdateRing()
    {
        if (Current?.GetComponent<RectTransform>() is not { } rt)
        {
            if (ring is { IsDestroyed: false }) ring.GameObject.SetActive(false);
            return;
        }
        if (ring is null || ring.IsDestroyed) ring = MakeRing();
        var r = rt.GetCanvasRect();
        ring.BorderColor = RingColor;
        // Follows the element's own rounding, so a pill-shaped button gets a pill-shaped ring.
        ring.CornerRadius = (Current.GetComponent<Image>()?.CornerRadius ?? 0f) + RING_PAD;
        ring.GameObject.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new Vector2(r.X - RING_PAD, r.Y - RING_PAD), new Vector2(r.Width + 2 * RING_PAD, r.Height + 2 * RING_PAD));
        ring.GameObject.SetActive(true);
    }

    private Image MakeRing()
    {
        var canvas = Canvas.CreateScreen("KeyboardFocusRing", short.MaxValue);
        var go = new GameObject("imgFocusRing", canvas.GameObject);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = Color.Clear;
        image.BorderWidth = RING_WIDTH;
        return image;
    }
}
