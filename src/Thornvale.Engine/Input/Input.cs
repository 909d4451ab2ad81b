using System.Numerics;

namespace Thornvale.Engine;

/// <summary>This frame's input, filled by the host before the frame runs. Pointer positions are screen pixels,
/// origin top-left, y down.</summary>
public sealed class Input
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly System.Text.StringBuilder typed = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool SecondaryHeld { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => typed.ToString();
    internal bool HasTypedText => typed.Length > 0;
    /// <summary>
    /// The live builder, not a copy: its contents vanish at EndFrame, whereas TypedText builds a
    /// separate string on each read.
    /// </summary>
    internal System.Text.StringBuilder TypedBuffer => typed;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKeyUp(Key key) => up.Contains(key);

    /// <summary>Marks this frame's press of <paramref name="key"/> as handled: later readers no longer see it go down.</summary>
    public void Consume(Key key) => down.Remove(key);

    /// <summary>The named axes: "Horizontal" and "Vertical" in −1..1 (arrows or WASD), "Fire1" (primary button or
    /// left control) and "Fire2" (secondary button or left alt) as 0 or 1.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f),
        "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f),
        "Fire1" => PointerHeld || GetKey(Key.LeftControl) ? 1f : 0f,
        "Fire2" => SecondaryHeld || GetKey(Key.LeftAlt) ? 1f : 0f,
        _ => throw new ArgumentException($"Unknown input axis '{name}'", nameof(name)),
    };

    // ---- fed by hosts ----

    public void SetPointer(Vector2 position)
    {
        // Adds rather than assigns, so several moves in one frame sum up: 10 to 14 to 20 gives a
        // delta of 10.
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetPointerButton(bool isDown)
    {
        // Repeated reports of the same state raise no new edge. A press and release within one
        // frame leaves both flags set and PointerHeld false.
        if (isDown == PointerHeld) return;
        PointerHeld = isDown;
        if (isDown) PointerPressed = true;
        else PointerReleased = true;
    }

    public void SetSecondaryButton(bool isDown) => SecondaryHeld = isDown;

    public void AddWheel(float steps) => Wheel += steps;

    public void SetKey(Key key, bool isDown)
    {
        if (isDown)
        {
            // Add returns false for a key already held, so key repeat does not count as a fresh
            // press.
            if (held.Add(key)) down.Add(key);
        }
        else if (held.Remove(key)) up.Add(key);
    }

    public void AddText(string text) => typed.Append(text);

    internal void EndFrame()
    {
        PointerPressed = PointerReleased = false;
        PointerDelta = Vector2.Zero;
        Wheel = 0;
        if (down.Count > 0) down.Clear();
        if (up.Count > 0) up.Clear();
        if (typed.Length > 0) typed.Clear();
    }
}
