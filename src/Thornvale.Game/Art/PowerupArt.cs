using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Art;

/// <summary>The four power-up icons (shield, sword, snake bite, roll again), each on a badge of its own colour,
/// and the one pickup picture every kind shows on the board.</summary>
public static partial class PowerupArt
{
    public const int SIZE = 128;

    private static readonly Color[] colours =
    [
        Color.FromBytes(58, 132, 240),   // shield: blue
        Color.FromBytes(226, 64, 50),    // sword: red
        Color.FromBytes(70, 170, 60),    // snake: green
        Color.FromBytes(240, 176, 20),   // roll again: gold
    ];

    private static readonly Color ink = Color.FromBytes(30, 24, 34);
    private static readonly Color cream = Color.FromBytes(255, 250, 232);

    private static readonly Lazy<Texture[]> icons = new(() =>
    [
        Badge("powerup_shield", PowerUpType.Shield, Shield),
        Badge("powerup_sword", PowerUpType.Sword, Sword),
        Badge("powerup_snake", PowerUpType.Stun, Snake),
        Badge("powerup_roll", PowerUpType.Roll, RollAgain),
    ]);

    private static readonly Lazy<Texture> pickup = new(Pickup);

    /// <summary>Icon per <see cref="PowerUpType"/> value.</summary>
    public static Texture[] Icons => icons.Value;

    /// <summary>The board pickup: a glowing blue question mark, the same for every kind.</summary>
    public static Texture PickupImage => pickup.Value;

    /// <summary>The colour of a kind: its badge, its pickup particles.</summary>
    public static Color ColorOf(PowerUpType type) => (int)type is >= 0 and < 4 ? colours[(int)type] : Color.White;

    private static Texture Badge(string name, PowerUpType type, Action<Painter, Color> symbol)
    {
        var p = new Painter(name, SIZE, SIZE);
        var c = ColorOf(type);
        float m = SIZE / 2f;
        p.FillCircle(m, m + 2, 60, Color.Black.WithAlpha(0.35f));
        p.FillCircle(m, m, 60, cream);
        p.FillCircle(m, m, 55, Brush.Radial(new Vector2(m - 18, m - 22), 80, Color.Lerp(c, Color.White, 0.35f), c * 0.7f));
        p.StrokeCircle(m, m, 55, 2.5f, c * 0.5f);
        symbol(p, c);
        return p.Finish();
    }

    private static void Shield(Painter p, Color c)
    {
        Vector2[] outline = [new(64, 22), new(96, 32), new(94, 66), new(82, 90), new(64, 106), new(46, 90), new(34, 66), new(32, 32)];
        p.FillPolygon(outline, ink);
        Vector2[] inner = [new(64, 29), new(89, 37), new(87, 65), new(77, 85), new(64, 98), new(51, 85), new(41, 65), new(39, 37)];
        p.FillPolygon(inner, Brush.Linear(new Vector2(40, 30), cream, new Vector2(90, 100), Color.FromBytes(196, 210, 232)));
        p.FillRect(60, 36, 8, 56, c * 0.85f);
        p.FillRect(45, 52, 38, 8, c * 0.85f);
    }

    private static void Sword(Painter p, Color c)
    {
        // Blade from the lower left to the upper right.
        var tip = new Vector2(96, 28);
        var hilt = new Vector2(50, 74);
        var dir = Vector2.Normalize(tip - hilt);
        var n = new Vector2(-dir.Y, dir.X);
        Vector2[] blade = [hilt + n * 9, tip - dir * 10 + n * 9, tip, tip - dir * 10 - n * 9, hilt - n * 9];
        p.FillPolygon(blade, ink);
        Vector2[] inner = [hilt + n * 5.5f, tip - dir * 11 + n * 5.5f, tip - dir * 4, tip - dir * 11 - n * 5.5f, hilt - n * 5.5f];
        p.FillPolygon(inner, Brush.Linear(hilt + n * 6, Color.FromBytes(240, 244, 250), hilt - n * 6, Color.FromBytes(170, 180, 196)));
        p.Line(hilt + n * 22, hilt - n * 22, 11, ink);
        p.Line(hilt + n * 19, hilt - n * 19, 5, Color.FromBytes(250, 208, 80));
        var grip = hilt - dir * 20;
        p.Line(hilt, grip, 10, ink);
        p.Line(hilt, grip, 5, Color.FromBytes(120, 70, 40));
        p.FillCircle(grip.X - dir.X * 5, grip.Y - dir.Y * 5, 8, ink);
        p.FillCircle(grip.X - dir.X * 5, grip.Y - dir.Y * 5, 4.5f, Color.FromBytes(250, 208, 80));
    }
}
