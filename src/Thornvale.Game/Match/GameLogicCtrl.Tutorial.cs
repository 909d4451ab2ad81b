using System.Numerics;
using Thornvale.Game.Helpers;

namespace Thornvale.Game.Match;

// What the tutorial's card says at a step's start: where the first three pawns stood when the step before began.
public sealed partial class GameLogicCtrl
{
    /// <summary>Where the tutorial's first three pawns stood, and how many pawns there were, when the running step began.</summary>
    private TutorialRecap.Start? tutorialStepStart;

    // The first step begins where every match does.
    private TutorialRecap.Start StepStart() => tutorialStepStart ?? new TutorialRecap.Start(
        [.. InteractionsHelper.FOREST_STARTING_POSITIONS.Select(p => new Vector3(p.X, 0f, p.Z))], 3);

    /// <summary>Which of the first three pawns fell during the running step (the recap names them).</summary>
    private readonly bool[] defeatedInStep = new bool[3];
}
