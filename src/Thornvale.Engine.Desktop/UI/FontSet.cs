using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>The interface's fonts: a TTF (regular and bold) rasterised lazily at a few pixel sizes so text stays
/// crisp at any window size, or Raylib's built-in font when no TTF can be found.</summary>
internal sealed class FontSet : IDisposable
{
    public const string FONT_SETTING = "font_path";

    private static readonly int[] sizes = [14, 18, 24, 32, 44, 60, 80, 110];

    private static readonly string[] candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private string? regularPath;
    private readonly string? boldPath;
    // The checked bytes are what the rasteriser gets: the file is never read twice, so it cannot change in between.
    private readonly byte[]? regularBytes;
    private readonly byte[]? boldBytes;
    private readonly Dictionary<(bool Bold, int Size), FontFace> faces = new();
    private readonly FontFace fallback;
    private readonly int[] codepoints = Codepoints();

    public FontSet(string? configuredPath)
    {
        fallback = new FontFace(Raylib.GetFontDefault(), 10, 1f);
        (regularPath, regularBytes) = Resolve(configuredPath);
        if (regularPath is null)
        {
            Log.Write("No usable TTF font found (looked for DejaVu Sans; set \"font_path\" to choose one): using Raylib's built-in font");
            return;
        }
        var bold = Path.Combine(Path.GetDirectoryName(regularPath)!, Path.GetFileNameWithoutExtension(regularPath) + "-Bold.ttf");
        (boldPath, boldBytes) = (regularPath, regularBytes);
        if (File.Exists(bold))
        {
            var (bytes, problem) = TrueTypeCheck.Load(bold);
            if (bytes is not null) (boldPath, boldBytes) = (bold, bytes);
            else Log.Write($"Bold font '{bold}' is not usable ({problem}): bold text uses '{regularPath}'");
        }
    }

    public bool HasTrueType => regularPath is not null;

    /// <summary>The face to draw <paramref name="px"/>-pixel text with: the smallest atlas at least that big.</summary>
    public FontFace Get(float px, bool bold)
    {
        if (regularPath is null) return fallback;
        int size = sizes[^1];
        foreach (var s in sizes)
        {
            if (s >= px) { size = s; break; }
        }
        if (faces.TryGetValue((bold, size), out var face)) return face;
        var font = Raylib.LoadFontFromMemory(".ttf", bold ? boldBytes! : regularBytes!, size, codepoints, codepoints.Length);
        // Raylib answers a font it cannot load with its own built-in one.
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == fallback.Font.Texture.Id)
        {
            Log.Write($"Could not load the font '{(bold ? boldPath : regularPath)}': using Raylib's built-in font");
            regularPath = null;
            return fallback;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        face = new FontFace(font, size, 0f);
        faces[(bold, size)] = face;
        return face;
    }

    // Raylib keeps a picture of every glyph beside the atlas; text is drawn and measured from the atlas alone.
    private static unsafe void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    // The configured font, else the first system font found; each is checked before the rasteriser sees it.
    private static (string? Path, byte[]? Bytes) Resolve(string? configured)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            var (bytes, problem) = TrueTypeCheck.Load(configured);
            if (bytes is not null) return (configured, bytes);
            Log.Write($"Font '{configured}' from the setting \"{FONT_SETTING}\" is not usable ({problem}); looking for DejaVu Sans instead");
        }
        foreach (var c in candidates)
        {
            if (!File.Exists(c)) continue;
            var (bytes, problem) = TrueTypeCheck.Load(c);
            if (bytes is not null) return (c, bytes);
            Log.Write($"Font '{c}' is not usable ({problem})");
        }
        return (null, null);
    }

    // Latin with Latin-1, Cyrillic, and the punctuation and symbols game texts use (the square, triangle and
    // circle are the team marks).
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25A0, 0x25B2, 0x25CF, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in faces.Values) Raylib.UnloadFont(f.Font);
        faces.Clear();
    }
}
