using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Thornvale.Engine.Desktop;

/// <summary>Conversions between the engine's types and Raylib's.</summary>
internal static class RaylibConvert
{
    public static RColor ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static RColor ToRaylib(this Color c, float alpha) => new(c.R8, c.G8, c.B8, ToByte(c.A * alpha));

    /// <summary>Raylib keeps matrices for column vectors; System.Numerics multiplies row vectors.</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
