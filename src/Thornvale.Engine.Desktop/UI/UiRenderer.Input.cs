/*
 * Draws single-line text fields with their placeholder, scrolling and blinking caret. DrawInput
 * gets the layout from the shared text cache, shifts it so the caret stays inside, and clips it on
 * screen when it is too long. CaretVisible keeps the blink state in the renderer's fields, one set
 * for all inputs, and restarts it when the field, its text or the caret position changes.
 */
using Raylib_cs;
using RRect = Raylib_cs.Rectangle;

namespace Thornvale.Engine.Desktop;

internal sealed partial class UiRenderer
{
    private const double CARET_BLINK_SECONDS = 0.53;

    // The caret shows solid after every edit or move, then blinks.
    private TextInput? blinkInput;
    private string blinkContent = "";
    private int blinkCaret;
    private double blinkStart;

    // The field's text (or its placeholder) on one line, scrolled so the caret stays in view.
    private void DrawInput(TextInput input, RRect rect, Surface s, float alpha, float scale)
    {
        float px = input.FontSize * s.K * scale;
        if (px < 1f) return;
        float pad = px * 0.45f;
        var inner = new RRect(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - 2 * pad), rect.Height);
        bool empty = input.Content.Length == 0;
        var color = empty ? input.PlaceholderColor : input.TextColor;
        // Wrapping is off, so the width given here has no effect on the layout.
        var layout = texts.Get(input, empty ? input.Placeholder : input.Content, px, float.MaxValue, false, false, color, false, 1f, frame);
        float caretX = 0;
        if (input.IsFocused && !empty)
            caretX = input.Caret >= input.Content.Length ? layout.Width : layout.Face.Measure(input.Content[..input.Caret], px);
        // A caret at 260 in a field 200 wide shifts the text 60 to the left. Without focus caretX
        // stays 0, so the field shows its start.
        float shift = MathF.Max(0, caretX - inner.Width);
        bool overflow = layout.Width > inner.Width;
        // Scissor clipping works in screen pixels, so it is left out for canvases in the 3D pass.
        bool clip = overflow && s.Screen;
        if (clip) PushClip(inner);
        var box = new RRect(inner.X - shift, inner.Y, MathF.Max(inner.Width, layout.Width), inner.Height);
        DrawLayout(layout, box, TextAnchor.MiddleLeft, alpha, default, s.Screen);
        if (input.IsFocused && CaretVisible(input))
        {
            float w = MathF.Max(2f, px * 0.08f);
            float x = inner.X - shift + caretX;
            if (s.Screen) x = MathF.Round(x);
            Raylib.DrawRectangleRec(new RRect(x, rect.Y + (rect.Height - px * 1.1f) / 2f, w, px * 1.1f), input.TextColor.ToRaylib(alpha));
        }
        if (clip) PopClip();
    }

    private bool CaretVisible(TextInput input)
    {
        double now = clock.Elapsed.TotalSeconds;
        // Comparing the string by reference avoids reading the whole text each frame.
        if (input != blinkInput || !ReferenceEquals(input.Content, blinkContent) || input.Caret != blinkCaret)
        {
            blinkInput = input;
            blinkContent = input.Content;
            blinkCaret = input.Caret;
            blinkStart = now;
        }
        // Even intervals show the caret: at 0.6 s the quotient is 1 and it is hidden, at 1.1 s it
        // is 2 and it shows again.
        return (long)((now - blinkStart) / CARET_BLINK_SECONDS) % 2 == 0;
    }
}
