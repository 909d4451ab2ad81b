using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>One loaded font atlas: a face rasterised at one pixel size.</summary>
internal sealed class FontFace(Font font, int size, float spacing)
{
    public Font Font { get; } = font;

    /// <summary>The pixel size the atlas was rasterised at.</summary>
    public int Size { get; } = size;

    /// <summary>Extra pixels between letters at the atlas size (Raylib's built-in font needs some).</summary>
    public float Spacing { get; } = spacing;

    public float SpacingAt(float px) => Spacing * px / Size;

    /// <summary>How far the pen moves over the text, the letter spacing after its last letter included (Raylib's
    /// measure leaves it out, which would butt the next piece of text against this one).</summary>
    public float Measure(string text, float px) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(Font, text, px, SpacingAt(px)).X + SpacingAt(px);
}
