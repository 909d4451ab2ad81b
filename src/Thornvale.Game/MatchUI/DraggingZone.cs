using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>The pan area behind the HUD: reports each drag movement in screen pixels. It handles drags only, so
/// taps fall through to the board.</summary>
public sealed class DraggingZone : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<Vector2>? panBy;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) => panBy?.Invoke(e.Delta);

    public void OnEndDrag(PointerEventData e) { }
}
