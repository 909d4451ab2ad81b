using System.Numerics;
using Thornvale.Engine;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes;

public static partial class MatchHudBuilder
{
    public const string PASS_TURN_HINT = "Take the computer and roll the die when you are ready.";

    // Pass and play: the card that hands the computer to the person whose turn it is, over the board's upper
    // middle, clear of the turn banner and the die. Taps go through it to the board.
    private static void BuildPassTurnCard(GameObject game)
    {
        var card = Panel("imgPassTurn", game, TOP, new Vector2(0, -430), new Vector2(1300, 250), new Vector2(0.5f, 1));
        card.RaycastTarget = false;
        card.Color = new Color(0.04f, 0.05f, 0.09f, 0.88f);
        card.BorderWidth = 8;
        var name = Label("txtPassTurn", card.GameObject, TOP, new Vector2(0, -30), new Vector2(1200, 120), "", 84, bold: true);
        name.RectTransform.Pivot = new Vector2(0.5f, 1);
        name.WordWrap = false;
        name.ShrinkToFit = true;
        var hint = Label("txtPassTurnHint", card.GameObject, BOTTOM, new Vector2(0, 30), new Vector2(1200, 70), PASS_TURN_HINT, 42);
        hint.RectTransform.Pivot = new Vector2(0.5f, 0);
        hint.WordWrap = false;
        hint.ShrinkToFit = true;
    }
}
