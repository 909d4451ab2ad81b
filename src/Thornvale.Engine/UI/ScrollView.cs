using System.Numerics;

namespace Thornvale.Engine;

/// <summary>A vertical scroll area: its own rectangle is the viewport (children are clipped to it) and
/// <see cref="Content"/>, anchored to the top, moves up and down by wheel or drag.</summary>
public sealed class ScrollView : Graphic, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>How far the content is scrolled down from the top, in canvas units.</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (Content is null) return;
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(value, 0f, MaxOffset));
        }
    }

    public float MaxOffset
    {
        get
        {
            if (Content is null) return 0f;
            float view = RectTransform.GetCanvasRect().Height;
            float content = Content.GetCanvasRect().Height;
            return MathF.Max(0f, content - view);
        }
    }

    public void ScrollToTop() => Offset = 0f;

    public void OnScroll(PointerEventData e) => Offset -= e.ScrollDelta * WheelStep;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var canvas = RectTransform.Canvas;
        float k = canvas?.ScaleFactor ?? 1f;
        // Screen y grows downward; dragging down reveals what lies above.
        Offset += e.Delta.Y / k;
    }

    public void OnEndDrag(PointerEventData e) { }
}
