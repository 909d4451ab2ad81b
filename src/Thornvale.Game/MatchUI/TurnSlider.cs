using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>A track with a handle over the turns of a replay: pressing or dragging moves the handle (and says which
/// turn it is over); letting go picks that turn.</summary>
public sealed class TurnSlider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? handle;

    /// <summary>Turns on the track (at least one).</summary>
    public int Count { get; set; } = 1;

    public int Value { get; private set; }

    /// <summary>The handle is over another turn while it is dragged.</summary>
    public event Action<int>? moved;

    /// <summary>The turn the handle was let go on.</summary>
    public event Action<int>? picked;

    private bool pressed;

    /// <summary>Puts the handle on <paramref name="value"/> without picking it (the replay moved on).</summary>
    public void Show(int value)
    {
        if (pressed)
            return;
        Value = Math.Clamp(value, 0, Math.Max(0, Count - 1));
        PlaceHandle();
    }

    public void OnPointerDown(PointerEventData e)
    {
        pressed = true;
        MoveTo(e.Position);
    }

    public void OnDrag(PointerEventData e) => MoveTo(e.Position);

    public void OnPointerUp(PointerEventData e)
    {
        if (!pressed)
            return;
        pressed = false;
        MoveTo(e.Position);
        picked?.Invoke(Value);
    }

    private void MoveTo(Vector2 pointer)
    {
        if (GetComponent<RectTransform>() is not { } track)
            return;
        var r = track.GetScreenRect();
        float at = r.Width > 0 ? Math.Clamp((pointer.X - r.X) / r.Width, 0f, 1f) : 0f;
        int value = (int)MathF.Round(at * Math.Max(0, Count - 1));
        if (value == Value)
            return;
        Value = value;
        PlaceHandle();
        moved?.Invoke(Value);
    }

    private void PlaceHandle()
    {
        if (handle is null)
            return;
        float at = Count > 1 ? Value / (float)(Count - 1) : 0f;
        handle.AnchorMin = handle.AnchorMax = new Vector2(at, 0.5f);
        handle.AnchoredPosition = Vector2.Zero;
    }
}
