/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. The arithmetic
 * does not clamp its results, so channels may leave 0..1 until the byte properties force them into
 * range.
 */
using System.Globalization;

namespace Thornvale.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; null when the text is not such a colour.</summary>
    public static Color? FromHex(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#') return null;
        if (!uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: "#FF8000"
        // becomes 0xFF8000FF, the same layout as eight digits.
        if (hex.Length == 7) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Leaves alpha out, so a translucent colour comes back opaque through FromHex.
    /// </summary>
    public string ToHex() => $"#{R8:X2}{G8:X2}{B8:X2}";

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales brightness only; alpha stays as it was, unlike the colour-by-colour product.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    /// <summary>
    /// Rounding lets a byte survive the trip through FromBytes, and the clamp stops 1.2 (306) from
    /// wrapping round in the cast.
    /// </summary>
    private static byte ToByte(float f) => (byte)System.Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
