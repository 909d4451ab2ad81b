using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

public sealed partial class UIManager
{
    public static readonly Color DICE_VERIFIED = new(0.6f, 0.92f, 0.55f, 1f);
    public static readonly Color DICE_NOT_VERIFIED = new(1f, 0.55f, 0.45f, 1f);

    /// <summary>Says on the end screen whether the match's dice were verified (it shows with the screen, whichever
    /// comes first).</summary>
    public void ShowDiceVerdict(string text, bool verified)
    {
        if (txtDiceVerdict is null)
            return;
        txtDiceVerdict.Content = text;
        txtDiceVerdict.Color = verified ? DICE_VERIFIED : DICE_NOT_VERIFIED;
        txtDiceVerdict.GameObject.SetActive(true);
    }
}
