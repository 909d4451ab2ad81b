/*
 * Gives the tutorial its content as parallel tables with one entry per step, indexed 0 to MAX_IDX.
 * Each card clones them into its own fields, so a change to a card's copy leaves these untouched.
 * Show reads the title, text and offset of a step, while GetRoll and GetPositions hand out its
 * roll and pawn squares. The tables must keep the same length and order, since a missing entry
 * throws when its step is read.
 */
using System.Numerics;

namespace Thornvale.Game.MatchUI;

/// <summary>The nine steps of the tutorial.</summary>
public sealed partial class TutorialBox
{
    private static readonly string[] TITLES =
    [
        "Moving on the board",
        "Defeating enemies",
        "Battling enemies",
        "Spawning pawns",
        "Getting power-ups",
        "Winning the game",
        "Sleeping turn",
        "Finishing the game",
        "One roll to victory",
    ];

    private static readonly string[] TEXTS =
    [
        "Every turn in Thornvale starts with a roll. Tap on the dice below to roll, then tap a green square to move.",
        "Roll the dice to an exact enemy position to defeat them instantly. Tap to roll now and then tap on an enemy position.",
        "Landing on a tile next to an enemy will let you fight them. Tap to roll, move next to an enemy and roll again to fight.",
        "Having more pawns on the board is key to victory. To spawn a pawn, claim a house by landing on the magenta tile in front.",
        "Power-ups appear as blue question marks on the board and can give you special bonuses. Land on one to get the bonus.",
        "To win the game, capture the Treasure tower at the end of the board. Roll all specified dice numbers to capture.",
        "Sometimes, when you can't match a dice roll or simply want to skip your turn, use the Sleep icon above.",
        "Roll the remaining numbers to finish the game.",
        "Only the tower's 3 is left. Roll it to capture the Treasure tower and win the game.",
    ];

    /// <summary>
    /// Each roll has to fit the step's text and squares. At index 1 pawn 0 stands at x 1 and pawn 1
    /// at x 4, so the 3 lands exactly on the enemy; at index 2 the 2 stops at x 3, right beside it.
    /// </summary>
    private static readonly int[] ROLLS = [5, 3, 2, 3, 3, 1, 4, 2, 3];

    /// <summary>
    /// Becomes the card's anchored Y, where lower values sit further down: index 6 drops the card
    /// by 500 while its text points to the icon above.
    /// </summary>
    private static readonly float[] Y_POS = [0f, 0f, 0f, 0f, 0f, 0f, -500f, 0f, 5f];

    // Squares of pawns 0, 1 and 2 (Blue player, Red bot, Green bot); y is always 0.
    private static readonly Vector3[][] POSITIONS =
    [
        [new(-8, 0, 0), new(-5, 0, 3), new(-5, 0, -3)],
        [new(1, 0, 0), new(4, 0, 0), new(-5, 0, -3)],
        [new(1, 0, 0), new(4, 0, 0), new(-5, 0, -3)],
        [new(9, 0, -2), new(4, 0, 0), new(-5, 0, -3)],
        [new(10, 0, 0), new(4, 0, 0), new(-5, 0, -3)],
        [new(10, 0, 20), new(4, 0, 0), new(-5, 0, -3)],
        [new(10, 0, 20), new(4, 0, 0), new(-5, 0, -3)],
        [new(10, 0, 20), new(4, 0, 0), new(-5, 0, -3)],
        [new(10, 0, 20), new(4, 0, 0), new(-5, 0, -3)],
    ];
}
