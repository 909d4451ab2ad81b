using System.Collections.Concurrent;
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The menu's own pictures: the colour-code digits (white, so that a slot tints them), the code arrows,
/// the board previews of the board picker and the pawn portraits of the pawn picker. Made once per run.</summary>
public static partial class MenuArt
{
    public const int DIGIT = 128;
    public const int PREVIEW = 320;

    // Each picture is made once, by whichever thread asks first; different pictures are made side by side.
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> cache = new();
    private static readonly Color OUTLINE = new(0.05f, 0.05f, 0.1f, 0.9f);

    /// <summary>The digits 1 to 4: entry d − 1 is digit d.</summary>
    public static Texture[] Digits => [Digit(1), Digit(2), Digit(3), Digit(4)];

    public static Texture Digit(int d) => Get("digit_" + d, DIGIT, p => DrawDigit(p, d));

    public static Texture ArrowUp => Get("code_arrow_up", 96, p => DrawCodeArrow(p, -1));

    public static Texture ArrowDown => Get("code_arrow_down", 96, p => DrawCodeArrow(p, 1));

    /// <summary>A golden key: joining a room by its password.</summary>
    public static Texture Key => Get("menu_key", 160, DrawKey);

    /// <summary>Board previews indexed by board id (forest, winter).</summary>
    public static Texture[] BoardPreviews => [BoardPreview(0), BoardPreview(1)];

    public static Texture BoardPreview(int board) => board == 0
        ? Get("board_forest", PREVIEW, p => DrawBoard(p, false))
        : Get("board_winter", PREVIEW, p => DrawBoard(p, true));

    /// <summary>Pawn portraits indexed by model index.</summary>
    public static Texture[] PawnPortraits => [.. Enumerable.Range(0, 8).Select(PawnPortrait)];

    public static Texture PawnPortrait(int model) => Get("pawn_portrait_" + model, PREVIEW, p => DrawPawn(p, model));

    private static Texture Get(string name, int size, Action<Painter> draw) =>
        cache.GetOrAdd(name, static (key, made) => new Lazy<Texture>(() =>
        {
            var p = new Painter(key, made.size, made.size);
            made.draw(p);
            return p.Finish();
        }), (size, draw)).Value;

    // Strokes of each digit in a 0..1 box; drawn first wide and dark, then narrower and white.
    private static void DrawDigit(Painter p, int d)
    {
        float s = p.Width;
        Vector2 P(float x, float y) => new(x * s, y * s);
        var strokes = new List<Vector2[]>();
        switch (d)
        {
            case 1:
                strokes.Add([P(0.36f, 0.3f), P(0.54f, 0.16f), P(0.54f, 0.84f)]);
                strokes.Add([P(0.36f, 0.84f), P(0.72f, 0.84f)]);
                break;
            case 2:
                strokes.Add([.. Shapes.ArcPoints(0.5f * s, 0.36f * s, 0.2f * s, -80f, 120f, 16), P(0.3f, 0.84f), P(0.72f, 0.84f)]);
                break;
            case 3:
                strokes.Add(Shapes.ArcPoints(0.49f * s, 0.33f * s, 0.17f * s, -110f, 180f, 16));
                strokes.Add(Shapes.ArcPoints(0.49f * s, 0.66f * s, 0.18f * s, 0f, 250f, 16));
                break;
            default:
                strokes.Add([P(0.6f, 0.84f), P(0.6f, 0.16f), P(0.26f, 0.62f), P(0.76f, 0.62f)]);
                break;
        }
        foreach (var st in strokes) p.Polyline(st, s * 0.2f, OUTLINE);
        foreach (var st in strokes) p.Polyline(st, s * 0.12f, Color.White);
    }

    private static void DrawKey(Painter p)
    {
        var dark = HudIcons.GOLD_DARK;
        p.StrokeCircle(50, 80, 30, 16, dark);
        p.StrokeCircle(50, 80, 30, 10, HudIcons.GOLD);
        p.Line(new Vector2(80, 80), new Vector2(145, 80), 16, dark);
        p.Line(new Vector2(80, 80), new Vector2(143, 80), 10, HudIcons.GOLD);
        foreach (float x in new[] { 118f, 136f })
        {
            p.Line(new Vector2(x, 80), new Vector2(x, 104), 14, dark);
            p.Line(new Vector2(x, 82), new Vector2(x, 102), 8, HudIcons.GOLD);
        }
    }

    private static void DrawCodeArrow(Painter p, int dir)
    {
        float c = p.Width / 2f;
        p.FillCircle(c, c, c - 4, new Color(0.09f, 0.11f, 0.16f, 0.9f));
        p.StrokeCircle(c, c, c - 5, 3f, new Color(1, 1, 1, 0.7f));
        var tip = new Vector2(c, c + dir * 22);
        p.FillPolygon(Shapes.ArrowHead(tip, new Vector2(0, dir), 40, 52), HudIcons.GOLD);
    }
}
