using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Helpers;

public static partial class InteractionsHelper
{
    /// <summary>
    /// What moving to <paramref name="tile"/> leads to. A house's claim square claims even with an
    /// enemy on it; otherwise an enemy on the square is killed outright, and enemies beside it
    /// can be fought. Enemies are taken participant by participant, pawns in creation order.
    /// </summary>
    public static InteractionType GetInteractionType(Tile tile, List<PlayerPawnTeam> enemies, out List<PlayerPawnCtrl> targetableEnemies)
    {
        targetableEnemies = [];
        if (tile.claimZone && tile.claimTarget is { finishClaim: false })
            return InteractionType.Claim;

        int x = tile.X, z = tile.Z;
        foreach (var enemy in enemies)
        {
            foreach (var pawn in enemy.Pawns)
            {
                if (pawn.X == x && pawn.Z == z)
                {
                    targetableEnemies.Add(pawn);
                    return InteractionType.InstantKill;
                }
            }
        }

        foreach (var enemy in enemies)
        {
            foreach (var pawn in enemy.Pawns)
            {
                int dx = Math.Abs(pawn.X - x), dz = Math.Abs(pawn.Z - z);
                if (dx + dz == 1)
                    targetableEnemies.Add(pawn);
            }
        }

        return targetableEnemies.Count > 0 ? InteractionType.RollKill : InteractionType.None;
    }
}
