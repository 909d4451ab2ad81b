namespace Thornvale.Engine;

/// <summary>A picture, or a flat (optionally rounded, bordered) panel when it has no sprite; tinted by Color.</summary>
public sealed class Image : Graphic
{
    public Texture? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public float CornerRadius { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; }

    /// <summary>A dimming layer over the whole view (under a dialog or an advert): while it covers the window nearly
    /// opaque, what lies behind it — the 3D view and the interface drawn before it — may be shown as it stood a moment
    /// ago instead of being drawn anew each frame, since little of it shows through.</summary>
    public bool Backdrop { get; set; }

    /// <summary>0..1, the drawn part of the image from the left (1 = whole).</summary>
    public float FillAmount { get; set; } = 1f;
}
