using System.Numerics;
using Thornvale.Game.Helpers;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Match;

// The tutorial's script, as the turn cycle follows it: until its last step every turn end shows the next card,
// puts the first three pawns on that step's squares and gives the player's pawn the turn again.
public sealed partial class GameLogicCtrl
{
    /// <summary>The turn closing now was slept away.</summary>
    private bool sleptTurn;

    /// <summary>Where the tutorial's first three pawns stood, and how many pawns there were, when the running step began.</summary>
    private TutorialRecap.Start? tutorialStepStart;

    // The first step begins where every match does.
    private TutorialRecap.Start StepStart() => tutorialStepStart ?? new TutorialRecap.Start(
        [.. InteractionsHelper.FOREST_STARTING_POSITIONS.Select(p => new Vector3(p.X, 0f, p.Z))], 3);

    /// <summary>The tutorial still runs its scripted steps: a turn end moves to the next one.</summary>
    private bool TutorialScriptRunning => match.TutorialMode && match.TutorialStep < TutorialBox.MAX_IDX;

    /// <summary>At a turn end below the script's last step: the next step (or, after a sleep on a tower step, the
    /// same one again), its card, its pawn squares, and the player's turn.</summary>
    private void AdvanceTutorial(bool slept)
    {
        // The tower's three targets are the rolls of three steps; sleeping through one of them would leave the
        // tower a number that no later roll brings, and the tutorial could never end.
        // The step is the match's own: its plan gave only where it starts.
        if (!(slept && TowerAwaitsScriptedRoll()))
            match.TutorialStep++;

        if (ui.Tutorial is { } tutorial)
        {
            var positions = tutorial.GetPositions(match.TutorialStep);
            var recap = TutorialRecap.Of(StepStart(), pawnInstances, positions, ReturnSquare);
            tutorial.Show(match.TutorialStep, recap);
            for (int i = 0; i < 3 && i < pawnInstances.Count && i < positions.Length; i++)
                pawnInstances[i].Transform.Position = positions[i];
            tutorialStepStart = new TutorialRecap.Start([.. pawnInstances.Take(3).Select(p => p.Transform.Position)], pawnInstances.Count);
        }

        BeginTurn();
    }

    /// <summary>The pawn on turn stands on the tower's claim square and the tower still wants this step's roll.</summary>
    private bool TowerAwaitsScriptedRoll()
    {
        if (ui.Tutorial is not { } tutorial)
            return false;
        var pos = PawnOnTurn.Transform.Position;
        return TileAtWorld(pos.X, pos.Z) is { claimZone: true, claimTarget: { finishClaim: true } tower }
            && tower.targetRolls.Contains(tutorial.GetRoll(match.TutorialStep));
    }

    /// <summary>A Stun makes its carrier miss its next turn, except the player's in the tutorial: there the turn
    /// the Stun was collected in has already ended on its card, and missing the next one as well would skip a
    /// whole step of the script (and with the step that rolls the tower's 1, the end of the tutorial).</summary>
    private bool StunMissesTurn(PlayerPawnCtrl pawn) => !(match.TutorialMode && !ParticipantOf(pawn).IsBot);
}
