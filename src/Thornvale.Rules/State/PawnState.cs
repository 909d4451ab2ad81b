namespace Thornvale.Rules;

/// <summary>One pawn: its team, its square and the power-up it carries (null: none).</summary>
public readonly record struct PawnState(Teams Team, int X, int Z, PowerUpType? PowerUp = null)
{
    public bool IsAt(int x, int z) => X == x && Z == z;
}
