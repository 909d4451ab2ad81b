namespace Thornvale.Engine;

/// <summary>An RGBA picture made in code (8 bits a channel, rows top to bottom). Bump <see cref="Version"/> after
/// changing pixels so the backend uploads it again.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Draw with linear filtering (false: nearest, for pixel art).</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Blends a colour over a pixel with the given coverage (0..1).</summary>
    public void BlendPixel(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0f) return;
        Pixels[i] = Mix(Pixels[i], c.R, a, da, oa);
        Pixels[i + 1] = Mix(Pixels[i + 1], c.G, a, da, oa);
        Pixels[i + 2] = Mix(Pixels[i + 2], c.B, a, da, oa);
        Pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, c);
    }

    private static byte Mix(byte dst, float src, float a, float da, float oa)
    {
        float d = dst / 255f;
        float v = (src * a + d * da * (1 - a)) / oa;
        return (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
