using System.Numerics;

namespace Thornvale.Engine;

/// <summary>What a pointer event carries. Positions are screen pixels (origin top-left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public GameObject? PressTarget { get; internal set; }
    public GameObject? Hovered { get; internal set; }
    public bool Dragging { get; internal set; }
    public float ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>On a 3D object with a <see cref="BoxCollider"/>: called when the player taps it (press and release on
/// it without dragging).</summary>
public interface ITapHandler { void OnTap(); }
