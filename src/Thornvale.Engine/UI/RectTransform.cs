using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Layout of an interface element inside its parent's rectangle, in canvas units (origin bottom-left,
/// y up): anchors as fractions of the parent, a pivot as a fraction of the element, the pivot's offset from the
/// anchor point, and the size beyond the anchors' span. The object's local scale scales about the pivot and
/// applies to the children too.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets everything at once; returns this for chaining.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Anchored to one point of the parent (fractions), with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Set(anchor, anchor, pivot ?? anchor, position, size);

    /// <summary>Stretched over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Fill(float inset = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>This element's rectangle within a parent rectangle (both in the parent's unscaled space).</summary>
    public Rect RectIn(Rect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>The canvas this element belongs to (the nearest one up the hierarchy).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle in canvas units after the scales of it and its ancestors.</summary>
    public Rect GetCanvasRect()
    {
        Layout(out var rect, out var offset, out var scale);
        return new Rect(offset.X + scale.X * rect.X, offset.Y + scale.Y * rect.Y, scale.X * rect.Width, scale.Y * rect.Height);
    }

    /// <summary>The element's rectangle in screen pixels (origin top-left) for screen-space canvases.</summary>
    public Rect GetScreenRect()
    {
        var r = GetCanvasRect();
        var canvas = Canvas;
        float k = canvas?.ScaleFactor ?? 1f;
        float h = World.Screen.Height;
        return new Rect(r.X * k, h - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
    }

    /// <summary>Unscaled rectangle plus the accumulated mapping (canvas = offset + scale * local).</summary>
    internal void Layout(out Rect rect, out Vector2 offset, out Vector2 scale)
    {
        var parentRt = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot || parentRt is null)
        {
            rect = canvas is not null && canvas.IsRoot && canvas.RenderMode == CanvasRenderMode.ScreenSpace
                ? new Rect(0, 0, canvas.CanvasSize.X, canvas.CanvasSize.Y)
                : new Rect(-SizeDelta.X * Pivot.X, -SizeDelta.Y * Pivot.Y, SizeDelta.X, SizeDelta.Y);
            offset = Vector2.Zero;
            scale = Vector2.One;
            return;
        }
        parentRt.Layout(out var prect, out var poff, out var pscale);
        rect = RectIn(prect);
        var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var pivotPt = new Vector2(rect.X + Pivot.X * rect.Width, rect.Y + Pivot.Y * rect.Height);
        // Scale about the pivot, then through the parent's mapping.
        offset = poff + pscale * (pivotPt - s * pivotPt);
        scale = pscale * s;
    }
}
