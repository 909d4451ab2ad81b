using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.MatchUI;

/// <summary>Plays a match from the keyboard through the very paths a tap takes: Space or Enter presses the die,
/// the arrows move a highlight over the marked squares (or the enemies a fight offers) and Enter taps the
/// highlighted one, S presses the sleep icon. Nothing here decides a rule: a key does only what the tap it stands
/// for would do at that moment. Silent while a text input types or the focus ring is on a button.</summary>
public sealed partial class KeyboardPlay : Component
{
    /// <summary>The highlight's outline: the gold of the game's accents, apart from the green of a marked square.</summary>
    public static readonly Color HIGHLIGHT_COLOR = new(1f, 0.78f, 0.1f, 1f);

    /// <summary>Side of the outline's square: its stroke lies over the edge of the square's face and rim.</summary>
    public const float HIGHLIGHT_SIZE = 1.12f;

    /// <summary>Just above the square's face.</summary>
    public const float HIGHLIGHT_HEIGHT = 0.016f;

    private static readonly Lazy<Texture> OUTLINE = new(Thornvale.Game.Art.TileArt.Outline);

    /// <summary>The square's rounded outline the highlight draws, shared by every match.</summary>
    public static Texture Outline => OUTLINE.Value;

    public UIManager? ui;

    /// <summary>The square or enemy pawn the highlight is on.</summary>
    public Component? Highlighted { get; private set; }

    /// <summary>The outline drawn under the highlighted piece.</summary>
    public SpriteRenderer? Marker { get; private set; }

    // Shown only once the player has played by keyboard in this match: a mouse player sees no highlight.
    private bool keyboardUsed;
    private List<Tile>? tiles;
    private GameLogicCtrl? ctrl;

    public override void Start() => ui ??= GetComponent<UIManager>();

    public override void Update()
    {
        var input = Input;
        if (Highlighted is not null && !IsCandidate(Highlighted)) Highlighted = null;
        if (World.Events.Focused is null && World.Events.Keyboard.Current is null)
        {
            if (input.GetKeyDown(Key.Space)) RollByKey();
            else if (input.GetKeyDown(Key.Enter)) Pick();
            if (input.GetKeyDown(Key.S)) Sleep();
            if (input.GetKeyDown(Key.Left)) Step(new Vector2(-1, 0));
            else if (input.GetKeyDown(Key.Right)) Step(new Vector2(1, 0));
            else if (input.GetKeyDown(Key.Up)) Step(new Vector2(0, -1));
            else if (input.GetKeyDown(Key.Down)) Step(new Vector2(0, 1));
        }
        if (keyboardUsed && Highlighted is null) Highlighted = NearestToPawnOnTurn(Candidates());
        ShowMarker();
    }

    private void RollByKey()
    {
        keyboardUsed = true;
        if (ui?.dice is { } die && World.Events.Keyboard.CanReach(die)) World.Events.Keyboard.Press(die);
    }

    /// <summary>Enter taps the highlighted piece when something is marked, else it stands for the die.</summary>
    private void Pick()
    {
        if (Highlighted is null && keyboardUsed) Highlighted = NearestToPawnOnTurn(Candidates());
        if (Highlighted is null)
        {
            RollByKey();
            return;
        }
        keyboardUsed = true;
        var target = Highlighted;
        if (target is ITapHandler tap && TapReaches(target)) tap.OnTap();
    }

    private void Sleep()
    {
        keyboardUsed = true;
        if (ui?.iconSleepTurn is { } icon && World.Events.Keyboard.CanReach(icon)) World.Events.Keyboard.Press(icon);
    }

    private void Step(Vector2 direction)
    {
        keyboardUsed = true;
        var all = Candidates();
        if (Highlighted is null)
        {
            Highlighted = NearestToPawnOnTurn(all);
            return;
        }
        var from = ScreenOf(Highlighted);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in all)
        {
            if (c == Highlighted) continue;
            var d = ScreenOf(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.01f) continue;
            // Straight ahead wins over a nearer piece far off to the side.
            float score = along + 2f * MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (score < bestScore) (best, bestScore) = (c, score);
        }
        if (best is not null) Highlighted = best;
    }
}
