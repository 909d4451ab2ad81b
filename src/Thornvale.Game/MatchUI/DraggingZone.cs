using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>The pan area behind the HUD: reports each drag movement in screen pixels, up positive as in the board's
/// own screen convention (the window's pixels grow downward), and turns the mouse wheel into zoom steps. It
/// handles drags only, so taps fall through to the board.</summary>
public sealed class DraggingZone : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float wheel;

    // Where the last reported movement ended: the first report of a drag starts at the press, so the few pixels
    // the pointer travels before a press counts as a drag still move the board.
    private Vector2 last;

    public event Action<Vector2>? panBy;

    /// <summary>A zoom step per wheel notch: −1 (in) for the wheel turned away from the player, +1 (out) toward.</summary>
    public event Action<int>? zoomBy;

    public void OnBeginDrag(PointerEventData e) => last = e.PressPosition;

    public void OnDrag(PointerEventData e)
    {
        var delta = e.Position - last;
        last = e.Position;
        panBy?.Invoke(new Vector2(delta.X, -delta.Y));
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e)
    {
        // Touchpads send fractions of a notch: they add up to whole steps.
        wheel += e.ScrollDelta;
        while (wheel >= 1f)
        {
            wheel -= 1f;
            zoomBy?.Invoke(-1);
        }
        while (wheel <= -1f)
        {
            wheel += 1f;
            zoomBy?.Invoke(1);
        }
    }
}
