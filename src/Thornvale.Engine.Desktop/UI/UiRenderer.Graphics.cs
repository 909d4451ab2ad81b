/*
 * Paints the graphics of one interface node: an image as a sprite or a plain, possibly rounded
 * rectangle, and text as laid-out lines with an optional outline. DrawGraphics reaches DrawImage
 * through the backdrop check and then calls DrawText, both with a rectangle already in drawing
 * space. DrawText settles on a size, asks the text cache for a layout at that size and hands it to
 * DrawLayout, which places and draws the segments. On the screen, text and plain rectangles are
 * rounded to whole pixels; in the 3D pass they keep their fractions.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Thornvale.Engine.Desktop;

internal sealed partial class UiRenderer
{
    private void DrawImage(Image image, RRect rect, Surface s, float alpha)
    {
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        var tint = image.Color.ToRaylib(alpha);
        if (image.Sprite is { } sprite)
        {
            if (tint.A == 0) return;
            var tex = textures.Get(sprite, frame);
            var dest = rect;
            if (image.PreserveAspect)
            {
                // The smaller ratio makes both sides fit: a 200x100 sprite in a 100x100 box gives
                // k = 0.5, so 100x50 with 25 left free above and below.
                float k = MathF.Min(rect.Width / sprite.Width, rect.Height / sprite.Height);
                float w = sprite.Width * k, h = sprite.Height * k;
                dest = new RRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
            }
            // Source and destination are cut by the same fraction, so a partly filled sprite loses
            // its right side instead of being squeezed.
            var src = new RRect(0, 0, sprite.Width * fill, sprite.Height);
            dest.Width *= fill;
            Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
            return;
        }
        var r = rect;
        r.Width *= fill;
        if (s.Screen) r = Snap(r);
        float radius = image.CornerRadius * s.K;
        // Raylib takes roundness as a share of half the shorter side, up to 1: a radius of 10 on a
        // 40 pixel side gives 0.5.
        float roundness = radius <= 0 ? 0 : MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        if (tint.A > 0)
        {
            if (roundness > 0) Raylib.DrawRectangleRounded(r, roundness, 0, tint);
            else Raylib.DrawRectangleRec(r, tint);
        }
        float border = image.BorderWidth * s.K;
        if (border > 0 && image.BorderColor.A > 0)
        {
            var bc = image.BorderColor.ToRaylib(alpha);
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(Inset(r, border / 2), roundness, 0, border, bc);
            else Raylib.DrawRectangleLinesEx(r, border, bc);
        }
    }

    private void DrawText(Text text, RRect rect, Surface s, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(text.Content) || text.Color.A * alpha <= 0.002f) return;
        float px = text.FontSize * s.K * scale;
        if (px < 1f) return;
        var layout = Layout(text, text.Content, px, rect.Width, text.RichText);
        if (text.ShrinkToFit)
        {
            // Shrinks in steps of 8%, breaking the lines anew each time, and stops at 60% even if
            // the text still overflows: 20 pixels can go down to 12.
            float min = px * 0.6f;
            while (px > min && (layout.Height > rect.Height + 0.5f || layout.Width > rect.Width + 0.5f))
            {
                px = MathF.Max(min, px * 0.92f);
                layout = Layout(text, text.Content, px, rect.Width, text.RichText);
            }
        }
        var outline = text.OutlineColor.A > 0 ? text.OutlineColor.ToRaylib(alpha) : default;
        DrawLayout(layout, rect, text.Alignment, alpha, outline, s.Screen);
    }

    private TextLayout Layout(Text text, string content, float px, float width, bool rich) =>
        texts.Get(text, content, px, width, text.WordWrap, rich, text.Color, text.Bold, text.LineSpacing, frame);

    private static void DrawLayout(TextLayout layout, RRect rect, TextAnchor anchor, float alpha, RColor outline, bool snap)
    {
        var (h, v) = Split(anchor);
        float top = v switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - layout.Height) / 2f,
            _ => rect.Y + rect.Height - layout.Height,
        };
        var font = layout.Face.Font;
        float spacing = layout.Face.SpacingAt(layout.Px);
        float o = MathF.Max(1f, layout.Px * 0.06f);
        // Segment places and line widths were measured at the built size and need this factor;
        // LineHeight and Height already contain it.
        float k = layout.Scale;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float left = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width * k) / 2f,
                _ => rect.X + rect.Width - line.Width * k,
            };
            float y = top + li * layout.LineHeight;
            for (int si = line.First; si < line.First + line.Count; si++)
            {
                var seg = layout.Segments[si];
                var pos = new Vector2(left + seg.X * k, y);
                if (snap) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                if (outline.A > 0)
                {
                    // Eight copies, 45 degrees apart on a circle of radius o, go down before the
                    // segment itself, which then covers their middle.
                    for (int n = 0; n < 8; n++)
                    {
                        float a = n * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, seg.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, layout.Px, spacing, outline);
                    }
                }
                Raylib.DrawTextEx(font, seg.Text, pos, layout.Px, spacing, seg.Color.ToRaylib(alpha));
            }
        }
    }

    /// <summary>
    /// Reads the anchor as a cell of a three-column grid, counted row by row from the top left: 5
    /// gives column 2, row 1, so right and middle.
    /// </summary>
    private static (int H, int V) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);

    /// <summary>
    /// Rounds the edges and derives the size from them, so two rectangles that share an edge still
    /// meet after rounding.
    /// </summary>
    private static RRect Snap(RRect r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        return new RRect(x0, y0, MathF.Round(r.X + r.Width) - x0, MathF.Round(r.Y + r.Height) - y0);
    }

    private static RRect Inset(RRect r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));
}
