/*
 * Computes the showcase's textures pixel by pixel and its sounds sample by sample, so they need no
 * asset files. The texture methods measure each pixel's distance from a shape, turn it into a
 * colour and an opacity, and call MarkChanged after the last write. Coin also asks InStar which
 * pixels its star covers. The sound methods fill an array with sine waves under a fading envelope.
 * Nothing is cached, so each call builds a new object.
 */
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>The gallery's pictures and sounds, drawn and synthesised in code.</summary>
internal static class ShowcaseArt
{
    public static readonly Color GOLD = Color.FromHex("#F2B93B")!.Value;
    public static readonly Color GOLD_DARK = Color.FromHex("#B07A16")!.Value;

    /// <summary>A gold coin with a rim and a five-pointed star.</summary>
    public static Texture Coin(int size = 128)
    {
        var t = new Texture("Coin", size, size);
        float c = (size - 1) / 2f, r = size * 0.47f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage falls from 1 to 0 across one pixel at the radius, which smooths the
                // outline; the same half-pixel ramp is used for the ring and the pips.
                float edge = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (edge <= 0) continue;
                // The outer 18 % of the radius is the dark rim. Inside it the gold lightens toward
                // smaller y: the blend is 0.3 at the centre and reaches 0 at half a radius the
                // other way.
                var col = d > r * 0.82f ? GOLD_DARK : Color.Lerp(GOLD, Color.FromHex("#FFE08A")!.Value, Math.Clamp(-dy / r * 0.6f + 0.3f, 0f, 1f));
                // Dividing by 0.62 r brings the pixel into InStar's unit space, so the star's tips
                // end at 0.62 of the radius, well inside the rim.
                if (d <= r * 0.82f && InStar(dx / (r * 0.62f), dy / (r * 0.62f))) col = Color.FromHex("#FFF4C8")!.Value;
                t.BlendPixel(x, y, col, edge);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A ring with a bright head fading to its tail, for a spinner.</summary>
    public static Texture Ring(int size = 96)
    {
        var t = new Texture("Ring", size, size);
        float c = (size - 1) / 2f, outer = size * 0.46f, inner = size * 0.33f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                // The smaller of the distances to the outer and inner edge decides, so both edges
                // are smoothed.
                float cover = Math.Clamp(MathF.Min(outer - d, d - inner) + 0.5f, 0f, 1f);
                if (cover <= 0) continue;
                // Maps the angle to 0–1, with the jump on the −x side, where the opaque head meets
                // the faint tail. Straight along +x it is 0.5, giving an opacity of 0.575.
                float a = (MathF.Atan2(dy, dx) + MathF.PI) / MathF.Tau;
                t.BlendPixel(x, y, Color.White.WithAlpha(0.15f + 0.85f * a), cover);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A white four-point sparkle on transparency.</summary>
    public static Texture Sparkle(int size = 64)
    {
        var t = new Texture("Sparkle", size, size);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - c) / c, dy = MathF.Abs(y - c) / c;
                // Adding square roots pinches the shape into four points: a quarter of the way out
                // along an axis v is 0.5, but at (0.25, 0.25) it is already 0.
                float v = MathF.Max(0, 1 - (MathF.Sqrt(dx) + MathF.Sqrt(dy)));
                // A faint round glow fills in the middle and ends at 0.625 of the half-width.
                float glow = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy) * 1.6f) * 0.5f;
                float a = Math.Clamp(v * 2.2f + glow, 0, 1);
                if (a > 0) t.SetPixel(x, y, new Color(1, 1, 0.92f, a));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A die face: ivory with rounded corners and black pips (the five).</summary>
    public static Texture DieFace(int size = 96)
    {
        var t = new Texture("DieFace", size, size);
        t.Fill(Color.FromHex("#FBF6EA")!.Value);
        float pip = size * 0.09f;
        float[] at = [0.25f, 0.5f, 0.75f];
        (int X, int Y)[] five = [(0, 0), (2, 0), (1, 1), (0, 2), (2, 2)];
        foreach (var (px, py) in five)
        {
            float cx = at[px] * size, cy = at[py] * size;
            // Visits only a box around the pip, with 2 pixels to spare for its soft edge.
            for (int y = (int)(cy - pip - 2); y <= cy + pip + 2; y++)
                for (int x = (int)(cx - pip - 2); x <= cx + pip + 2; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    t.BlendPixel(x, y, Color.FromHex("#1E1E24")!.Value, Math.Clamp(pip - d + 0.5f, 0f, 1f));
                }
        }
        // A soft darker rim reads as a rounded edge.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance to the nearest side in units of the rim's width: 0 on the outermost
                // pixels, which take the full rim colour, and 1 where the rim ends.
                float e = MathF.Min(MathF.Min(x, size - 1 - x), MathF.Min(y, size - 1 - y)) / (size * 0.08f);
                if (e < 1) t.BlendPixel(x, y, Color.FromHex("#CFC6B2")!.Value, 1 - e);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Expects coordinates scaled so that the star's outer tips lie at distance 1 from the origin.
    /// </summary>
    private static bool InStar(float x, float y)
    {
        // Point-in-polygon against the star's ten corners.
        Span<float> px = stackalloc float[10];
        Span<float> py = stackalloc float[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners step by 36° from (0, −1), alternating between tips at radius 1 and notches
            // at 0.45.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? 1f : 0.45f;
            px[i] = MathF.Cos(a) * rad;
            py[i] = MathF.Sin(a) * rad;
        }
        bool inside = false;
        // Counts the edges crossed on the way toward +x; an odd count means inside. Starting j at
        // 9 closes the outline, and the first test skips level edges, which would otherwise divide
        // by zero.
        for (int i = 0, j = 9; i < 10; j = i++)
            if ((py[i] > y) != (py[j] > y) && x < (px[j] - px[i]) * (y - py[i]) / (py[j] - py[i]) + px[i]) inside = !inside;
        return inside;
    }

    /// <summary>A short wooden tick for presses.</summary>
    public static AudioClip Tick()
    {
        const int rate = 44100;
        // A twentieth of a second, 2205 samples.
        var s = new float[rate / 20];
        uint noise = 12345;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Relies on uint overflow wrapping round. The fixed seed makes every tick identical.
            noise = noise * 1664525 + 1013904223;
            // The top 23 bits become a value from −1 up to just below 1.
            float n = (noise >> 9) / (float)(1 << 23) * 2 - 1;
            // The decay leaves about 1 % at the end, so the clip stops without a click, and the
            // peak stays under 0.68.
            s[i] = (MathF.Sin(MathF.Tau * 1750 * t) * 0.6f + n * 0.25f) * MathF.Exp(-t * 90) * 0.8f;
        }
        return new AudioClip("click", s, rate);
    }

    /// <summary>A gentle eight-second loop of four soft chords.</summary>
    public static AudioClip Music()
    {
        const int rate = 22050;
        float[][] chords = [[261.6f, 329.6f, 392.0f], [220.0f, 261.6f, 329.6f], [174.6f, 220.0f, 261.6f], [196.0f, 246.9f, 293.7f]];
        var s = new float[rate * 8];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Each chord lasts two seconds: t = 5 falls in chord 2, one second in.
            int bar = (int)(t / 2) % 4;
            float local = t % 2;
            // Quarter-second ramps bring each chord up from silence and back to it, so neither the
            // chord changes nor the loop point click.
            float env = MathF.Min(1, local * 4) * MathF.Min(1, (2 - local) * 4) * MathF.Exp(-local * 0.9f);
            float v = 0;
            foreach (var f in chords[bar]) v += MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2 * t);
            // Three notes with their overtones sum to at most 3.9, so dividing by 4 keeps the
            // result below 1 before the volume is applied.
            s[i] = v / 4f * env * 0.35f;
        }
        return new AudioClip("music_showcase", s, rate) { IsMusic = true };
    }
}
