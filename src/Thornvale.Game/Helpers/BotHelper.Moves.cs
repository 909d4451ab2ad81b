using Thornvale.Game.Match;

namespace Thornvale.Game.Helpers;

public static partial class BotHelper
{
    /// <summary>
    /// The reachable tile closest to the tower, if it is closer than where the bot stands
    /// (any tile when it stands on none); ties go to the first in search order.
    /// </summary>
    public static Tile? MoveByRoll(List<Tile> availableTiles, Tile? tileOnPos)
    {
        Tile? best = null;
        foreach (var tile in availableTiles)
        {
            if (tileOnPos is not null && tile.proximityToFinish >= tileOnPos.proximityToFinish)
                continue;
            if (best is null || tile.proximityToFinish < best.proximityToFinish)
                best = tile;
        }

        return best;
    }
}
