using System.Numerics;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Collects Raylib's input after every poll of the window's events and hands it to the world once a frame.
/// Raylib keeps only button states, so a click that goes down and up within one poll is invisible; polling several
/// times a frame keeps that window short, and queued transitions keep a press and its release in order (a press and
/// release seen in one frame are both delivered; a second click waits for the next frame).</summary>
internal sealed class DesktopInput
{
    private readonly Queue<bool> primary = new();
    private readonly Queue<bool> secondary = new();
    private readonly List<Key> pressedKeys = new();
    private readonly List<Key> repeatedKeys = new();
    private readonly System.Text.StringBuilder typed = new();
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length + 1];
    private bool primaryDown, secondaryDown;
    private float wheel;
    private Vector2 pointer;

    /// <summary>Reads what the last poll of window events brought. Call right after each poll.</summary>
    public void Collect()
    {
        pointer = Raylib.GetMousePosition();
        Track(MouseButton.Left, primary, ref primaryDown);
        Track(MouseButton.Right, secondary, ref secondaryDown);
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

    private static void Track(MouseButton button, Queue<bool> queue, ref bool down)
    {
        // Queue every change of the button once, whichever of Raylib's flags shows it.
        bool now = Raylib.IsMouseButtonDown(button);
        if (Raylib.IsMouseButtonPressed(button) && !down) { queue.Enqueue(true); down = true; }
        if (Raylib.IsMouseButtonReleased(button) && down) { queue.Enqueue(false); down = false; }
        if (now != down) { queue.Enqueue(now); down = now; }
    }

    /// <summary>Hands this frame's input to the world's input.</summary>
    public void ApplyTo(Input input)
    {
        input.SetPointer(pointer);
        if (primary.Count > 0) input.SetPointerButton(primary.Dequeue());
        // A press and its release may share a frame; a release followed by a new press may not.
        if (primary.Count > 0 && input.PointerHeld && input.PointerPressed && !primary.Peek()) input.SetPointerButton(primary.Dequeue());
        if (secondary.Count > 0) input.SetSecondaryButton(secondary.Dequeue());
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
