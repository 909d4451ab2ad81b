using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Helpers;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const float WALK_SPEED = 3f;
    public const float ARRIVAL_DISTANCE = 0.05f;

    /// <summary>Makes every square not reachable.</summary>
    public void ClearReachableTiles()
    {
        foreach (var tile in tiles)
            tile.SetReachable(false);
    }

    /// <summary>The player tapped a green square: played here, a decision of the player; online it goes to the
    /// server, and the pawn walks with its echo.</summary>
    private void OnTileTargeted(Tile tile)
    {
        if (enemyTurn || !readyToMove)
            return;
        if (authority is not null)
        {
            Decide(R.Decision.Square(DecidingSeatNow, tile.X, tile.Z));
            return;
        }

        if (IsOnline)
            network?.PickSquare(new GSTile { X = tile.X, Z = tile.Z });
    }

    /// <summary>Per frame while a walk is shown: turn toward the current waypoint, then walk to it.</summary>
    public void ManageMovement()
    {
        if (targetTiles.Count == 0 || holdForAction)
            return;

        var pawn = PawnOnTurn;
        var transform = pawn.Transform;
        var waypoint = targetTiles[targetTileIdx];
        var wp = waypoint.Transform.Position;
        var aim = new Vector3((int)wp.X, transform.Position.Y, (int)wp.Z);

        if (!facingTargetPos)
            facingTargetPos = FacingHelper.FacePoint(transform, aim, Time.DeltaTime);
        else
            transform.Position = MoveTowards(transform.Position, aim, WALK_SPEED * Time.DeltaTime);

        if (Vector3.Distance(aim, transform.Position) >= ARRIVAL_DISTANCE)
            return;

        facingTargetPos = false;
        targetTileIdx++;
        transform.Position = aim;
        if (targetTileIdx < targetTiles.Count)
            return;

        // The walk showed a move the rules made; what it led to are the events after it.
        targetTiles.Clear();
        pawn.SetState("Idle");
        ShowNext();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float dist = delta.Length();
        if (dist <= maxStep || dist < 1e-9f)
            return to;
        return from + delta / dist * maxStep;
    }

    /// <summary>Per frame during a fight: the attacker turns to the defender, then the defender to the attacker.</summary>
    public void ManageFacing()
    {
        if (fightingEnemyIdx is not { } defenderIdx || facingEnemy)
            return;
        var attacker = PawnOnTurn.Transform;
        var defender = pawnInstances[defenderIdx].Transform;
        if (FacingHelper.FacePoint(attacker, defender.Position, Time.DeltaTime))
            facingEnemy = FacingHelper.FacePoint(defender, attacker.Position, Time.DeltaTime);
        else
            facingEnemy = false;
    }
}
