using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;

namespace Thornvale;

/// <summary>--keys: the same person without a mouse. The die is rolled with Space, a square is reached with the
/// arrows and picked with Enter, a fight target attacked with Enter, sleep is S, and every button is reached with
/// Tab and pressed with Enter.</summary>
internal sealed partial class ScriptedPerson
{
    /// <summary>Arrow presses tried toward one square before Enter takes whatever is highlighted.</summary>
    private const int MAX_ARROWS = 16;

    private Key? keyDown;
    private int keyFrame;
    private int arrows;

    public bool ByKeyboard { get; init; }

    // Down on one frame, up on the next.
    private bool KeyStep(World world)
    {
        if (keyDown is not { } key)
            return false;
        world.Input.SetKey(key, keyFrame == 0);
        if (keyFrame++ > 0)
            keyDown = null;
        return true;
    }

    private void PressKey(Key key)
    {
        keyDown = key;
        keyFrame = 0;
        calmSince = double.MaxValue / 2;
        lastSituation = "";
    }

    /// <summary>A tap on the button, or by keyboard: Tab until the focus ring is on it, a look, then Enter. True once
    /// the press itself is under way.</summary>
    private bool Press(World world, Component button)
    {
        if (!ByKeyboard)
        {
            Tap(button.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
            return true;
        }
        if (world.Events.Keyboard.Current != button)
        {
            PressKey(Key.Tab);
            return false;
        }
        if (Shot("k-" + button.GameObject.Name))
        {
            calmSince = world.Time.TotalTimeExact;
            return false;
        }
        PressKey(Key.Enter);
        return true;
    }

    /// <summary>Arrows toward the square as it shows on screen; once the highlight is on it, a look, then Enter.</summary>
    private void KeyToSquare(World world, Camera cam, Tile pick)
    {
        var keys = world.FindObjectOfType<KeyboardPlay>();
        if (keys?.Highlighted is not { } at || at == pick || arrows >= MAX_ARROWS)
        {
            if (Shot("02c-key-highlight"))
            {
                calmSince = world.Time.TotalTimeExact;
                return;
            }
            arrows = 0;
            PressKey(Key.Enter);
            return;
        }
        var from = cam.WorldToScreenPoint(at.Transform.Position);
        var to = cam.WorldToScreenPoint(pick.Transform.Position);
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        arrows++;
        PressKey(MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up));
    }
}
