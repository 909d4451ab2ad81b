using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Routes the pointer each frame: to the topmost interface element under it (screen-space canvases),
/// else to the nearest 3D collider. The release always goes to the element that took the press. An element that
/// only handles drags (a pan area) lets taps through to the 3D world.</summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer may move before a press becomes a drag.</summary>
    public const float DRAG_THRESHOLD = 10f;

    private readonly World world;
    private readonly PointerEventData data = new();
    private readonly List<Canvas> canvases = new();
    private GameObject? pressed;
    private GameObject? hovered;
    private Component? downHandler;
    private Component? dragHandler;
    private BoxCollider? pressedCollider;
    private bool dragging;
    private TextInput? focused;

    internal EventSystem(World world)
    {
        this.world = world;
        Keyboard = new KeyboardFocus(world, this);
    }

    /// <summary>The keyboard's focus ring over the pressable elements (Tab, Shift+Tab, Enter, Space).</summary>
    public KeyboardFocus Keyboard { get; }

    /// <summary>The element that took the current press, if any.</summary>
    public GameObject? Pressed => pressed;
    public GameObject? Hovered => hovered;
    public TextInput? Focused => focused;
    public bool IsDragging => dragging;

    internal void SetFocus(TextInput? input)
    {
        if (focused == input) return;
        var old = focused;
        focused = input;
        old?.SetFocused(false);
        input?.SetFocused(true);
    }

    /// <summary>Off in worlds nobody points at (simulations): the pointer is not routed at all.</summary>
    public bool Enabled { get; set; } = true;

    internal void Process()
    {
        if (!Enabled) return;
        var input = world.Input;
        var pos = input.PointerPosition;
        data.Position = pos;
        data.Delta = input.PointerDelta;

        if (focused is not null && (focused.IsDestroyed || !focused.IsActiveAndEnabled)) SetFocus(null);

        var over = RaycastUI(pos);
        UpdateHover(over);

        if (input.PointerPressed) Press(over, pos);

        if (input.PointerHeld && pressed is not null || input.PointerHeld && pressedCollider is not null || dragHandler is not null && input.PointerHeld)
        {
            if (!dragging && dragHandler is not null && Vector2.Distance(pos, data.PressPosition) > DRAG_THRESHOLD)
            {
                dragging = data.Dragging = true;
                Call<IBeginDragHandler>(dragHandler, h => h.OnBeginDrag(data));
            }
            if (dragging && input.PointerDelta != Vector2.Zero) Call<IDragHandler>(dragHandler, h => h.OnDrag(data));
            if (!dragging && pressedCollider is not null && Vector2.Distance(pos, data.PressPosition) > DRAG_THRESHOLD) pressedCollider = null;
        }

        if (input.PointerReleased) Release(over, pos);

        if (input.Wheel != 0 && over is not null)
        {
            data.ScrollDelta = input.Wheel;
            var h = FindHandler<IScrollHandler>(over);
            if (h is not null) ((IScrollHandler)h).OnScroll(data);
        }

        Keyboard.Process(input);
        if (focused is not null) focused.HandleKeys(input);
    }

    private void Press(GameObject? over, Vector2 pos)
    {
        data.PressPosition = pos;
        data.Dragging = dragging = false;
        pressed = over;
        data.PressTarget = over;
        downHandler = over is null ? null : FindPressHandler(over);
        dragHandler = over is null ? null : FindHandler<IDragHandler>(over);
        if (focused is not null && (downHandler is null || downHandler != focused)) SetFocus(null);
        if (downHandler is IPointerDownHandler d) d.OnPointerDown(data);
        // Nothing on the interface wants the press itself: it may be a tap on the world.
        pressedCollider = downHandler is null ? RaycastWorld(pos) : null;
    }

    private void Release(GameObject? over, Vector2 pos)
    {
        if (downHandler is IPointerUpHandler up && !downHandler.IsDestroyed) up.OnPointerUp(data);
        if (!dragging && downHandler is not null && !downHandler.IsDestroyed && over is not null && FindPressHandler(over) == downHandler
            && downHandler is IPointerClickHandler click)
            click.OnPointerClick(data);
        if (dragging && dragHandler is not null && !dragHandler.IsDestroyed) Call<IEndDragHandler>(dragHandler, h => h.OnEndDrag(data));
        if (!dragging && pressedCollider is not null)
        {
            var hit = RaycastWorld(pos);
            if (hit == pressedCollider) Tap(hit.GameObject);
        }
        pressed = null;
        downHandler = dragHandler = null;
        pressedCollider = null;
        data.Dragging = dragging = false;
    }

    /// <summary>Delivers a tap to every tap handler of the object (used by routing and by test hosts).</summary>
    public static void Tap(GameObject target)
    {
        foreach (var c in target.GetComponents<ITapHandler>())
            if (c is Component comp && comp.IsActiveAndEnabled) c.OnTap();
    }

    private void UpdateHover(GameObject? over)
    {
        if (over == hovered) return;
        if (hovered is not null && !hovered.IsDestroyed && FindHandler<IPointerExitHandler>(hovered) is IPointerExitHandler ex) ex.OnPointerExit(data);
        hovered = over;
        data.Hovered = over;
        if (over is not null && FindHandler<IPointerEnterHandler>(over) is IPointerEnterHandler en) en.OnPointerEnter(data);
    }

    internal static Component? FindPressHandler(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c.IsActiveAndEnabled && (c is IPointerDownHandler || c is IPointerUpHandler || c is IPointerClickHandler)) return c;
        return null;
    }

    private static Component? FindHandler<T>(GameObject go) where T : class
    {
        for (var o = go; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return c;
        return null;
    }

    private static void Call<T>(Component? c, Action<T> act) where T : class
    {
        if (c is T t) act(t);
    }

    /// <summary>A press at the screen point falls through the interface to the 3D world (as a tap would).</summary>
    public bool LetsTapThrough(Vector2 screenPoint) => RaycastUI(screenPoint) is not { } hit || FindPressHandler(hit) is null;

    /// <summary>The topmost raycast-target element of the screen-space canvases under a screen point.</summary>
    public GameObject? RaycastUI(Vector2 screenPoint)
    {
        canvases.Clear();
        var all = world.ComponentList;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Canvas cv && cv.IsActiveAndEnabled && cv.RenderMode == CanvasRenderMode.ScreenSpace && cv.IsRoot) canvases.Add(cv);
        // Highest sort order first; among equals the later one draws on top.
        for (int pass = canvases.Count - 1; pass >= 0; pass--)
        {
            int best = -1;
            for (int i = 0; i < canvases.Count; i++)
            {
                if (canvases[i] is null) continue;
                if (best < 0 || canvases[i].SortOrder >= canvases[best].SortOrder) best = i;
            }
            if (best < 0) break;
            var canvas = canvases[best];
            canvases[best] = null!;
            var hit = HitTest(canvas.GameObject, screenPoint, null);
            if (hit is not null) return hit;
        }
        return null;
    }

    private GameObject? HitTest(GameObject go, Vector2 p, Rect? clip)
    {
        if (!go.ActiveInHierarchy) return null;
        var rt = go.GetComponent<RectTransform>();
        Rect? childClip = clip;
        if (rt is not null && go.GetComponent<ScrollView>() is { IsActiveAndEnabled: true })
        {
            var r = rt.GetScreenRect();
            childClip = clip is { } c ? c.Intersect(r) : r;
        }
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(go.Transform.GetChild(i).GameObject, p, childClip);
            if (hit is not null) return hit;
        }
        if (rt is null) return null;
        if (clip is { } cl && !cl.Contains(p)) return null;
        foreach (var c in go.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget)
            {
                if (!rt.GetScreenRect().Contains(p)) return null;
                return CanvasGroup.AllowsPointer(go) ? go : null;
            }
        }
        return null;
    }

    /// <summary>The nearest enabled box collider of an active object under a screen point, seen from the main camera.</summary>
    public BoxCollider? RaycastWorld(Vector2 screenPoint)
    {
        var cam = world.MainCamera;
        if (cam is null) return null;
        return Physics.Raycast(world, cam.ScreenPointToRay(screenPoint), out _);
    }
}
