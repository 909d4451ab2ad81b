using System.Numerics;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Collects Raylib's input after every poll of the window's events and hands it to the world once a frame.
/// Raylib keeps only button states, so a click that goes down and up within one poll is invisible; polling several
/// times a frame keeps that window short, and <see cref="ButtonEdges"/> keeps every press and release in order.</summary>
internal sealed class DesktopInput : IDisposable
{
    private readonly X11RawPresses? rawPresses = X11RawPresses.TryOpen();
    private readonly RawClickMatcher matcher = new();
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly ButtonEdges primary = new();
    private readonly ButtonEdges secondary = new();
    private readonly Action<bool> setPrimary;
    private readonly Action<bool> setSecondary;
    private Input? target;
    private readonly List<Key> pressedKeys = new();
    private readonly List<Key> repeatedKeys = new();
    private readonly System.Text.StringBuilder typed = new();
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length + 1];
    private float wheel;
    private Vector2 pointer;

    public DesktopInput()
    {
        setPrimary = d => target!.SetPointerButton(d);
        setSecondary = d => target!.SetSecondaryButton(d);
    }

    /// <summary>True once the window's close button (or the window manager) asked the window to close. Raylib clears
    /// its own flag on every poll, and the window is polled several times a frame, so the request is kept here.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads what the last poll of window events brought. Call right after each poll.</summary>
    public void Collect()
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        pointer = Raylib.GetMousePosition();
        bool wasDown = primary.IsDown;
        Track(MouseButton.Left, primary);
        if (rawPresses is not null) CatchShortClicks(wasDown);
        Track(MouseButton.Right, secondary);
        wheel += Raylib.GetMouseWheelMove();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.Find((KeyboardKey)k);
            if (key != Key.None) pressedKeys.Add(key);
            if ((KeyboardKey)k == KeyboardKey.V && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))) Paste();
        }
        foreach (var (r, key) in KeyMap.Keys)
            if (KeyMap.Repeats(key) && Raylib.IsKeyPressedRepeat(r)) repeatedKeys.Add(key);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        }
    }

    // Ctrl+V types the clipboard's first line, as a text field expects.
    private void Paste()
    {
        var text = Raylib.GetClipboardText_();
        if (string.IsNullOrEmpty(text)) return;
        int end = text.IndexOfAny(['\r', '\n']);
        typed.Append(end >= 0 ? text[..end] : text);
    }

    /// <summary>Polls the window's events once more and collects them (between passes of a long frame).</summary>
    public void PollNow()
    {
        Raylib.PollInputEvents();
        Collect();
    }

    private static void Track(MouseButton button, ButtonEdges edges) => edges.Observe(Raylib.IsMouseButtonDown(button));

    // A press and its release that one poll brings together leave the button's state as it was, so no edge shows;
    // the X server's device-level presses still count it. Only presses made over this window while it has the
    // focus are paired, so a click in another window never reaches the game.
    private void CatchShortClicks(bool wasDown)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (!wasDown && primary.IsDown) matcher.WindowPress(now);
        int presses = rawPresses!.TakePresses();
        bool ours = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        for (int i = 0; i < presses; i++)
            if (ours) matcher.DevicePress(now);
        for (int missed = matcher.TakeMissed(now); missed > 0 && !primary.IsDown; missed--)
        {
            primary.Observe(true);
            primary.Observe(false);
        }
    }

    public void Dispose() => rawPresses?.Dispose();

    /// <summary>Hands this frame's input to the world's input.</summary>
    public void ApplyTo(Input input)
    {
        input.SetPointer(pointer);
        target = input;
        primary.Drain(setPrimary);
        secondary.Drain(setSecondary);
        if (wheel != 0) input.AddWheel(wheel);
        wheel = 0;
        // A key tapped within one poll still counts as pressed this frame.
        foreach (var key in pressedKeys) input.SetKey(key, true);
        foreach (var key in repeatedKeys)
        {
            // A held key repeating counts as pressed again.
            input.SetKey(key, false);
            input.SetKey(key, true);
        }
        Array.Clear(held);
        foreach (var (r, key) in KeyMap.Keys)
            if (Raylib.IsKeyDown(r)) held[(int)key] = true;
        foreach (var (_, key) in KeyMap.Keys) input.SetKey(key, held[(int)key]);
        pressedKeys.Clear();
        repeatedKeys.Clear();
        if (typed.Length > 0)
        {
            input.AddText(typed.ToString());
            typed.Clear();
        }
    }
}
