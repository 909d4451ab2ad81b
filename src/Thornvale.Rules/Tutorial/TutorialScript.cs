namespace Thornvale.Rules;

/// <summary>The tutorial's script, the rules' part of it: per step the roll that replaces the player's, and the
/// squares of the first three pawns when the step begins. Its texts are the card's.</summary>
public static class TutorialScript
{
    /// <summary>The last step; from it on, turns pass as in any match.</summary>
    public const int LAST_STEP = 8;

    /// <summary>The player's seat (Blue); the other two are bots.</summary>
    public const int PLAYER_SEAT = 0;

    /// <summary>The tower's target rolls in the tutorial: the rolls of steps 5, 7 and 8.</summary>
    public static readonly IReadOnlyList<int> TOWER_ROLLS = [1, 2, 3];

    private static readonly int[] rolls = [5, 3, 2, 3, 3, 1, 4, 2, 3];

    private static readonly (int X, int Z)[][] squares =
    [
        [(-8, 0), (-5, 3), (-5, -3)],
        [(1, 0), (4, 0), (-5, -3)],
        [(1, 0), (4, 0), (-5, -3)],
        [(9, -2), (4, 0), (-5, -3)],
        [(10, 0), (4, 0), (-5, -3)],
        [(10, 20), (4, 0), (-5, -3)],
        [(10, 20), (4, 0), (-5, -3)],
        [(10, 20), (4, 0), (-5, -3)],
        [(10, 20), (4, 0), (-5, -3)],
    ];

    public static int Roll(int step) => rolls[Math.Clamp(step, 0, LAST_STEP)];

    /// <summary>Squares of pawns 0, 1 and 2 when <paramref name="step"/> begins (step 0's are the start squares).</summary>
    public static IReadOnlyList<(int X, int Z)> Squares(int step) => squares[Math.Clamp(step, 0, LAST_STEP)];

    /// <summary>The script walks row 0 and needs a power-up on (13, 0): a Shield unless another bonus lies there.</summary>
    public static void AdjustPickups(List<Pickup> pickups)
    {
        pickups.RemoveAll(p => p.Z == 0 && (p.X is 1 or 2 or 3 or 4 or 10 || p.Kind == PowerUpType.Stun));
        if (!pickups.Exists(p => p.X == 13 && p.Z == 0))
            pickups.Add(new Pickup(PowerUpType.Shield, 13, 0));
    }
}
