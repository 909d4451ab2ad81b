namespace Thornvale.Engine;

/// <summary>A text element. With RichText set, &lt;color=#RRGGBB&gt;…&lt;/color&gt; tags colour parts of it.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool RichText { get; set; } = true;
    public bool WordWrap { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>Outline colour for legibility over the 3D view (Clear = none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Shrinks the font (down to 60 %) when the text would not fit its rectangle.</summary>
    public bool ShrinkToFit { get; set; }
}
