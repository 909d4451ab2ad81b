/*
 * Hands out the interface pictures by property, drawing each on first use and keeping it in a
 * dictionary. Each property gives Get() a key, a drawing routine and, where it differs from ICON,
 * a canvas size. Reading All therefore draws whatever is still missing.
 */
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The match interface's pictures: round icon buttons, markers, the loader, the coin and trophy.
/// Made once per run and shared.</summary>
public static partial class HudIcons
{
    public const int ICON = 160;

    /// <summary>
    /// Keyed by name alone: two pictures under one name would both return whichever was drawn
    /// first.
    /// </summary>
    private static readonly Dictionary<string, Texture> cache = new();

    public static Texture Sleep => Get("icon_sleep", DrawSleep);
    public static Texture World => Get("icon_world", p => DrawWorld(p, false));
    public static Texture WorldToggled => Get("icon_world_on", p => DrawWorld(p, true));
    public static Texture ZoomIn => Get("icon_zoom_in", p => DrawZoom(p, true));
    public static Texture ZoomOut => Get("icon_zoom_out", p => DrawZoom(p, false));
    public static Texture Chat => Get("icon_chat", DrawChat);
    public static Texture Offline => Get("icon_offline", DrawOffline);
    public static Texture Loader => Get("icon_loader", DrawLoader);
    public static Texture Coin => Get("icon_coin", DrawCoin);
    /// <summary>
    /// The size must match the coordinates fixed in the drawing routine.
    /// </summary>
    public static Texture Trophy => Get("icon_trophy", DrawTrophy, 256);
    public static Texture TurnChip => Get("icon_turn_chip", DrawTurnChip, 96);
    public static Texture Clock => Get("icon_clock", DrawClock, 200);
    public static Texture ArrowLeft => Get("icon_arrow_left", p => DrawArrow(p, -1));
    public static Texture ArrowRight => Get("icon_arrow_right", p => DrawArrow(p, 1));

    /// <summary>Every picture, for galleries and checks.</summary>
    public static IReadOnlyList<Texture> All =>
    [
        Sleep, World, WorldToggled, ZoomIn, ZoomOut, Chat, Offline, Loader, Coin, Trophy, TurnChip, Clock, ArrowLeft, ArrowRight,
    ];

    private static Texture Get(string name, Action<Painter> draw, int size = ICON)
    {
        // Held while drawing too, so a picture is not painted twice; other threads wait meanwhile.
        lock (cache)
        {
            if (cache.TryGetValue(name, out var t)) return t;
            var p = new Painter(name, size, size);
            draw(p);
            t = p.Finish();
            // Stored only once finished, so a draw that throws leaves no entry and the next read
            // tries again.
            cache[name] = t;
            return t;
        }
    }
}
