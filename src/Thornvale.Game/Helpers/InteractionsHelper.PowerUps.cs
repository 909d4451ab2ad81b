using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Helpers;

public static partial class InteractionsHelper
{
    public const int POWERUP_MIN_RANK = 6;
    public const int POWERUP_MAX_RANK = 88;

    private static readonly PowerUpType[] placedKinds = [PowerUpType.Shield, PowerUpType.Sword, PowerUpType.Stun];

    /// <summary>Power-ups for an offline match, drawn with a generator from the tiles' world.</summary>
    public static List<PowerupLocation> SpawnPowerUps(Tile[] allTiles)
    {
        var factory = allTiles.Length > 0 ? allTiles[0].World.Random : new RandomFactory();
        return SpawnPowerUps(allTiles, factory.Create());
    }

    public static List<PowerupLocation> SpawnPowerUps(GameObject[] allTiles) =>
        SpawnPowerUps(allTiles.Select(t => t.GetComponent<Tile>()).OfType<Tile>().ToArray());

    /// <summary>
    /// Up to ten power-ups (never a Roll): each on a random square that is no claim square, has
    /// a rank of 6–88, and is neither on nor next to one placed before. The square is drawn
    /// before the kind.
    /// </summary>
    public static List<PowerupLocation> SpawnPowerUps(Tile[] allTiles, Random random)
    {
        var placed = new List<PowerupLocation>();
        var candidates = new List<Tile>(allTiles.Length);
        for (int n = 0; n < POWERUPS_PER_BOARD; n++)
        {
            candidates.Clear();
            foreach (var tile in allTiles)
            {
                if (!tile.claimZone && tile.proximityToFinish is >= POWERUP_MIN_RANK and <= POWERUP_MAX_RANK && !Crowded(placed, tile.X, tile.Z))
                    candidates.Add(tile);
            }

            if (candidates.Count == 0)
                break;
            var pick = candidates[random.Next(candidates.Count)];
            var kind = placedKinds[random.Next(placedKinds.Length)];
            placed.Add(new PowerupLocation { Type = kind, TileX = pick.X, TileZ = pick.Z });
        }

        return placed;
    }

    private static bool Crowded(List<PowerupLocation> placed, int x, int z)
    {
        foreach (var p in placed)
        {
            if (Math.Abs(p.TileX - x) + Math.Abs(p.TileZ - z) <= 1)
                return true;
        }

        return false;
    }
}
