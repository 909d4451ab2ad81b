namespace Thornvale.Engine;

/// <summary>Keys the game reads. <see cref="Back"/> is the platform back key (Escape on desktop).</summary>
public enum Key
{
    None = 0,
    Back,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    W,
    A,
    S,
    D,
    Q,
    E,
    LeftControl,
    LeftAlt,
    LeftShift,
    F11,
    F12,
}
