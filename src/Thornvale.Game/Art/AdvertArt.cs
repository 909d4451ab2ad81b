/*
 * Paints the house adverts' pictures in code, each into a texture that is kept for later reads.
 * HouseAdvertPosters reads the properties, first from a pool thread through Warm and later when a
 * view is built; the first read of each runs its paint method through a Lazy. A paint method makes
 * a Painter, lays shapes from back to front and returns what Finish gives. Coordinates are pixels
 * with y growing downwards, so a smaller y is higher up.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;

namespace Thornvale.Game.Art;

/// <summary>The pictures of the house adverts: the winter board from above, three of the shop's pawns, the
/// gold of an online match, and the adverts' close button. Made once, on first use.</summary>
public static class AdvertArt
{
    /// <summary>
    /// Side of the three poster pictures. The shapes are placed with plain numbers chosen for 640,
    /// so changing this alone does not scale the drawings.
    /// </summary>
    public const int SIZE = 640;

    /// <summary>
    /// Lazy's default mode lets one thread paint while others wait, so a view opened during Warm
    /// gets the same texture. An exception thrown while painting is kept and thrown again on every
    /// later read.
    /// </summary>
    private static readonly Lazy<Texture> winterBoard = new(WinterBoard);
    private static readonly Lazy<Texture> pawns = new(Pawns);
    private static readonly Lazy<Texture> onlineGold = new(OnlineGold);
    private static readonly Lazy<Texture> close = new(Close);

    public static Texture WinterBoardImage => winterBoard.Value;
    public static Texture PawnsImage => pawns.Value;
    public static Texture OnlineGoldImage => onlineGold.Value;
    public static Texture CloseImage => close.Value;

    private static Texture WinterBoard()
    {
        var pal = BoardPalette.Snow;
        var p = new Painter("advert_winter_board", SIZE, SIZE);
        p.FillRect(0, 0, SIZE, SIZE, Brush.Vertical(0, pal.Grass, SIZE, pal.GrassAlt));
        p.FillEllipse(500, 520, 110, 70, pal.WaterDeep);
        // Smaller and 4 px higher than the dark ellipse beneath, which leaves a rim of about 6 px
        // at the top and 14 px at the bottom.
        p.FillEllipse(500, 516, 98, 60, pal.Water);
        p.Line(new Vector2(440, 500), new Vector2(520, 490), 4, Color.White.WithAlpha(0.6f));

        // A ring of tiles round the tower, as the board is laid out.
        const float tile = 58, gap = 8, x0 = 110, y0 = 90;
        for (int row = 0; row < 7; row++)
        {
            for (int col = 0; col < 7; col++)
            {
                // Keeps the outer ring and the middle row and column, then skips the centre for
                // the tower: 32 of the 49 cells. Row 1, column 3 is drawn; row 1, column 2 is not.
                bool ring = row is 0 or 6 || col is 0 or 6 || row == 3 || col == 3;
                if (!ring || row == 3 && col == 3) continue;
                float x = x0 + col * (tile + gap), y = y0 + row * (tile + gap);
                p.FillRoundedRect(x + 3, y + 5, tile, tile, 10, Color.Black.WithAlpha(0.18f));
                p.FillRoundedRect(x, y, tile, tile, 10, pal.TileRim);
                p.FillRoundedRect(x + 4, y + 4, tile - 8, tile - 8, 8, Color.FromBytes(246, 240, 226));
            }
        }
        // Centre of the skipped cell: 110 + 3 * 66 + 29 = 337 across and 90 + 198 + 29 = 317 down.
        // The tower and flag are placed from it, so they follow the grid if it moves.
        float cx = x0 + 3 * (tile + gap) + tile / 2, cy = y0 + 3 * (tile + gap) + tile / 2;
        p.FillRoundedRect(cx - 34, cy - 34, 68, 68, 10, Color.FromBytes(150, 90, 200));

        // The tower seen from above: stone ring, slate roof, a flag.
        p.FillCircle(cx + 6, cy + 8, 64, Color.Black.WithAlpha(0.2f));
        p.FillCircle(cx, cy, 62, pal.Rock);
        // An octagon's corners are 45 degrees apart; the half step of 22.5 turns flat sides, not
        // corners, towards the picture's edges.
        p.FillRegularPolygon(cx, cy, 52, 8, 22.5f, Brush.Radial(new Vector2(cx - 14, cy - 14), 70, Color.FromBytes(120, 138, 178), Color.FromBytes(60, 70, 104)));
        p.Line(new Vector2(cx, cy), new Vector2(cx, cy - 80), 5, Color.FromBytes(90, 70, 50));
        p.FillTriangle(new Vector2(cx, cy - 80), new Vector2(cx + 44, cy - 68), new Vector2(cx, cy - 56), Color.FromBytes(214, 60, 52));

        // Pines with snow on them, around the edge.
        var pines = new (float X, float Y, float R)[] { (50, 60, 36), (580, 70, 42), (40, 300, 30), (600, 300, 34), (60, 560, 40), (330, 600, 30), (200, 600, 26), (590, 410, 28) };
        foreach (var (x, y, r) in pines) Pine(p, x, y, r, pal);
        return p.Finish();
    }

    /// <summary>
    /// Draws one tree from above as three shrinking seven-pointed stars, the last one the snow. The
    /// shadow goes down and right, the snow slightly up and left, so the light seems to come from
    /// the top left. With r = 40 the stars reach 40, 24.8 and 16.8.
    /// </summary>
    private static void Pine(Painter p, float x, float y, float r, BoardPalette pal)
    {
        p.FillCircle(x + r * 0.25f, y + r * 0.3f, r, Color.Black.WithAlpha(0.16f));
        p.FillStar(x, y, r, r * 0.6f, 7, pal.Leaves);
        p.FillStar(x, y, r * 0.62f, r * 0.38f, 7, pal.LeavesAlt);
        p.FillStar(x - r * 0.1f, y - r * 0.1f, r * 0.42f, r * 0.24f, 7, Color.White.WithAlpha(0.92f));
    }

    private static Texture Pawns()
    {
        var p = new Painter("advert_pawns", SIZE, SIZE);
        p.FillRect(0, 0, SIZE, SIZE, Brush.Radial(new Vector2(320, 260), 460, Color.FromBytes(255, 236, 190), Color.FromBytes(196, 132, 62)));
        // Twelve rays, one every 30 degrees, each 16 degrees wide with 14 between. The radius of
        // 520 carries them past the farthest corner, about 505 from the centre, so no ray ends
        // inside the picture.
        for (int i = 0; i < 12; i++)
        {
            var a = Shapes.OnCircle(320, 250, 40, i * 30f);
            var b = Shapes.OnCircle(320, 250, 520, i * 30f + 8f);
            var c = Shapes.OnCircle(320, 250, 520, i * 30f - 8f);
            p.FillTriangle(a, b, c, Color.White.WithAlpha(0.12f));
        }
        // A wooden plinth and three pawns on it, each team with its own hat.
        p.FillRoundedRect(60, 470, 520, 70, 20, Color.FromBytes(120, 78, 44));
        p.FillRoundedRect(60, 460, 520, 40, 20, Color.FromBytes(160, 108, 64));
        Pawn(p, 170, 440, 0.9f, Teams.Red, Hat.Horns);
        Pawn(p, 470, 440, 0.9f, Teams.Green, Hat.Hood);
        // Drawn last and larger, so the middle pawn lies over its neighbours where their shadows
        // meet.
        Pawn(p, 320, 450, 1.1f, Teams.Blue, Hat.Crown);
        return p.Finish();
    }

    private enum Hat
    {
        Crown,
        Horns,
        Hood,
    }

    /// <summary>
    /// Draws a pawn standing at (x, baseY), the middle of its foot. Lengths are multiplied by s, so
    /// the figure keeps its proportions at any scale.
    /// </summary>
    private static void Pawn(Painter p, float x, float baseY, float s, Teams team, Hat hat)
    {
        var body = InteractionsHelper.GetPlayerColorByIndex(team).WithAlpha(1f);
        var dark = body * 0.6f;
        var skin = Color.FromBytes(244, 206, 170);
        p.FillEllipse(x, baseY + 6, 90 * s, 18 * s, Color.Black.WithAlpha(0.25f));
        // The body narrows from 140 to 80 (times s) and shades from the team's colour at the left
        // to the darker tone at the right.
        p.FillPolygon([new(x - 70 * s, baseY), new(x + 70 * s, baseY), new(x + 40 * s, baseY - 150 * s), new(x - 40 * s, baseY - 150 * s)],
            Brush.Linear(new Vector2(x - 70 * s, 0), body, new Vector2(x + 70 * s, 0), dark));
        p.FillRoundedRect(x - 72 * s, baseY - 24 * s, 144 * s, 28 * s, 12 * s, dark);
        // Centre of the head, from which the face and hats are placed: with baseY 450 and s 1.1 it
        // is 450 - 214.5 = 235.5.
        float hy = baseY - 195 * s;
        p.FillCircle(x, hy, 52 * s, skin);
        p.FillCircle(x - 18 * s, hy + 2 * s, 7 * s, Color.FromBytes(40, 30, 30));
        p.FillCircle(x + 18 * s, hy + 2 * s, 7 * s, Color.FromBytes(40, 30, 30));
        p.FillEllipse(x, hy + 22 * s, 14 * s, 7 * s, Color.FromBytes(170, 64, 56));
        var gold = HudIcons.GOLD;
        // Hats come after the head because they cover part of it; a new Hat value needs its own
        // case, or the pawn goes bareheaded.
        switch (hat)
        {
            case Hat.Crown:
                p.FillPolygon([new(x - 50 * s, hy - 30 * s), new(x + 50 * s, hy - 30 * s), new(x + 58 * s, hy - 90 * s), new(x + 28 * s, hy - 60 * s),
                    new(x, hy - 100 * s), new(x - 28 * s, hy - 60 * s), new(x - 58 * s, hy - 90 * s)], gold);
                p.FillCircle(x, hy - 48 * s, 9 * s, Color.FromBytes(220, 40, 60));
                break;
            case Hat.Horns:
                // With y growing downwards, 180 to 360 degrees is the upper half of the circle, so
                // the helmet leaves the face open.
                p.Arc(x, hy - 10 * s, 56 * s, 180, 360, 26 * s, Color.FromBytes(150, 150, 160));
                p.FillTriangle(new(x - 52 * s, hy - 30 * s), new(x - 90 * s, hy - 100 * s), new(x - 30 * s, hy - 50 * s), Color.FromBytes(236, 228, 206));
                p.FillTriangle(new(x + 52 * s, hy - 30 * s), new(x + 90 * s, hy - 100 * s), new(x + 30 * s, hy - 50 * s), Color.FromBytes(236, 228, 206));
                break;
            case Hat.Hood:
                p.StrokeCircle(x, hy, 58 * s, 18 * s, dark);
                p.FillTriangle(new(x - 40 * s, hy - 40 * s), new(x + 40 * s, hy - 40 * s), new(x, hy - 110 * s), dark);
                break;
        }
        // A team without an emblem keeps a plain body. The stamp is 60 * s wide and starts 30 * s
        // left of x, which centres it.
        if (PawnArt.EmblemOf(team) is { } emblem) p.Stamp(emblem, x - 30 * s, baseY - 110 * s, 60 * s, 60 * s, Color.White);
    }

    private static Texture OnlineGold()
    {
        var p = new Painter("advert_online_gold", SIZE, SIZE);
        p.FillRect(0, 0, SIZE, SIZE, Brush.Radial(new Vector2(320, 300), 460, Color.FromBytes(70, 90, 160), Color.FromBytes(24, 28, 60)));
        // Painted before the trophy so that it shines from behind it.
        p.Glow(320, 300, 280, HudIcons.GOLD.WithAlpha(0.45f));
        p.Stamp(HudIcons.Trophy, 190, 90, 260, 260, Color.White);
        // Left, top and size of each coin. Later entries overlap earlier ones, so the order
        // decides which lie in front.
        var coins = new (float X, float Y, float S)[] { (90, 380, 150), (220, 420, 170), (380, 410, 160), (470, 360, 130), (150, 470, 120), (300, 480, 140) };
        foreach (var (x, y, s) in coins) p.Stamp(HudIcons.Coin, x, y, s, s, Color.White);
        // Indexes 5 and 2 need LightFaces to hold at least six faces.
        p.Stamp(DiceArt.LightFaces[5], 460, 150, 120, 120, Color.White);
        p.Stamp(DiceArt.LightFaces[2], 70, 170, 100, 100, Color.White);
        return p.Finish();
    }

    private static Texture Close()
    {
        var p = new Painter("advert_close", 160, 160);
        // Radius 74 plus the 5 px outline makes 79, just inside the 80 px from the centre to the
        // edge, so the rim is not cut off.
        p.FillCircle(80, 80, 74, Color.FromBytes(250, 250, 250));
        p.StrokeCircle(80, 80, 74, 5, Color.Black.WithAlpha(0.35f));
        p.Line(new Vector2(52, 52), new Vector2(108, 108), 14, Color.FromBytes(40, 40, 48));
        p.Line(new Vector2(108, 52), new Vector2(52, 108), 14, Color.FromBytes(40, 40, 48));
        return p.Finish();
    }
}
