using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Art;

/// <summary>The shape each team carries beside its colour, so that a player who cannot tell the colours apart
/// still knows every team: Blue a circle, Red a triangle, Green a square. The same shape is a picture (pawns,
/// turn strip, banner, lobby, end screen) and a letter of the font (the feed's lines).</summary>
public static class TeamMarks
{
    public const int SIZE = 96;

    private static readonly (string Shape, string Glyph)[] table =
    [
        ("circle", "\u25CF"),
        ("triangle", "\u25B2"),
        ("square", "\u25A0"),
    ];

    private static readonly Lazy<Texture[]> images = new(() => [Draw(Teams.Blue), Draw(Teams.Red), Draw(Teams.Green)]);

    private static bool IsTeam(Teams team) => (int)team >= 0 && (int)team < table.Length;

    /// <summary>The team's mark as a picture, or null for no team.</summary>
    public static Texture? ImageOf(Teams team) => IsTeam(team) ? images.Value[(int)team] : null;

    /// <summary>The team's mark as one letter of the font, or "" for no team.</summary>
    public static string GlyphOf(Teams team) => IsTeam(team) ? table[(int)team].Glyph : "";

    /// <summary>The shape's name ("circle", "triangle", "square"), or "" for no team.</summary>
    public static string ShapeOf(Teams team) => IsTeam(team) ? table[(int)team].Shape : "";

    // White with a dark rim: it reads on a team tint, on a dark panel and in greyscale alike.
    private static Texture Draw(Teams team)
    {
        var p = new Painter("team_mark_" + ShapeOf(team), SIZE, SIZE);
        var ink = Color.FromBytes(30, 26, 34);
        switch (team)
        {
            case Teams.Blue:
                p.FillCircle(48, 48, 38, ink);
                p.FillCircle(48, 48, 31, Color.White);
                break;
            case Teams.Red:
                p.FillRegularPolygon(48, 54, 46, 3, 0, ink);
                p.FillRegularPolygon(48, 54, 35, 3, 0, Color.White);
                break;
            default:
                p.FillRoundedRect(12, 12, 72, 72, 8, ink);
                p.FillRoundedRect(19, 19, 58, 58, 5, Color.White);
                break;
        }
        return p.Finish();
    }
}
