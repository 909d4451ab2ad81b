using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Match;

// A state laid out on a board that showed a later moment of the match (a replay's slider going back): pawns the
// state does not have yet go, and the pickups it lists that the board lacks lie again.
public sealed partial class GameLogicCtrl
{
    private void MatchBoardTo(List<GSPawn> statePawns, List<PowerupLocation> placements)
    {
        // Only a replay goes back in time; a game server's state never has fewer pawns or more pickups than a device.
        if (match.Replay is null)
            return;
        for (int k = pawnInstances.Count - 1; k >= statePawns.Count && k >= Participants.Count; k--)
        {
            var pawn = pawnInstances[k];
            pawnInstances.RemoveAt(k);
            Participants[(int)pawn.Team].Pawns.Remove(pawn);
            GameObject.Destroy(pawn.GameObject);
        }

        var lying = new List<Powerup>(powerUps.Length + placements.Count);
        foreach (var pickup in powerUps)
            if (!pickup.IsDestroyed && !pickup.destroyed)
                lying.Add(pickup);
        bool added = false;
        foreach (var loc in placements)
        {
            if (loc is null || !Enum.IsDefined(loc.Type) || powerupTemplate is null
                || lying.Exists(p => (int)p.Transform.Position.X == loc.TileX && (int)p.Transform.Position.Z == loc.TileZ))
                continue;
            if (PathFinder.TileAt(allTiles, loc.TileX, loc.TileZ) is not { } tile)
                continue;
            var pickup = World.Instantiate(powerupTemplate.GameObject, tile.Transform.Position).GetComponent<Powerup>()!;
            pickup.Type = loc.Type;
            pickup.pickedUp += OnPowerupPickedUp;
            tile.powerup = pickup;
            lying.Add(pickup);
            added = true;
        }

        if (added)
            powerUps = [.. lying];
    }
}
