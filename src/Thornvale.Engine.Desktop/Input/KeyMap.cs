/*
 * One table pairs Raylib keys with engine keys, and DesktopInput uses it in two ways: Find
 * translates queued key presses, while loops over Keys poll held and repeating keys.
 */
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Which keyboard key feeds which engine key. Escape is the platform back key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Two rows may share an engine key, as Enter and KpEnter do; DesktopInput merges their held
    /// states first, so letting go of one while the other is down keeps Key.Enter pressed.
    /// </summary>
    public static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Back),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Q, Key.Q),
        (KeyboardKey.E, Key.E),
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>Editing keys that repeat while held, as text fields expect.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;

    public static Key Find(KeyboardKey key)
    {
        foreach (var (r, k) in Keys)
            if (r == key) return k;
        // A key without a row, such as V, gives Key.None, which DesktopInput does not queue.
        return Key.None;
    }
}
