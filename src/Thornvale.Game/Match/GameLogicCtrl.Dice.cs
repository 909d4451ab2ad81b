using Thornvale.Game.Networking.Dice;

namespace Thornvale.Game.Match;

// Online, the dice are judged once the server reveals them at the end (off the frame's work: once per match); the
// end screen says the verdict, the log says why.
public sealed partial class GameLogicCtrl
{
    /// <summary>The verdict on this match's dice, once judged.</summary>
    public DiceVerdict? DiceVerdict => serverMessages?.Dice.Verdict;

    private void OnDiceJudged(DiceVerdict verdict) => ui.ShowDiceVerdict(verdict.Shown, verdict.Verified);
}
