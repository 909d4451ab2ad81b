using System.Globalization;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const float WALK_SPEED = 3f;
    public const float ARRIVAL_DISTANCE = 0.05f;
    public const float INSTANT_KILL_DISTANCE = 1f;

    /// <summary>Handles a movement roll: the tower gets it first, else the reachable squares turn green.</summary>
    public void MarkAvailableMoves(int num)
    {
        lastTurnRoll = num;
        rollSerial++;
        var pawn = PawnOnTurn;
        var pos = pawn.Transform.Position;
        // A movement roll withdraws an open fight offer (one is open when a 6 ended next to enemies).
        bool offerOpen = readyToMove && targetTileInteraction == InteractionType.RollKill && fightingEnemyIdx is null;
        SetAllTargetable(false);

        var standing = TileAtWorld(pos.X, pos.Z);
        if (standing is { claimZone: true, claimTarget: { finishClaim: true } tower } && tower.OwnedByPlayer != pawn.Team)
        {
            if (tower.Claim(pawn.Team, num, nextCTData))
            {
                // The claim sequence goes on; this roll moves nothing.
                actionRunning = true;
                if (offerOpen)
                {
                    readyToMove = false;
                    NotifyUIForCamChange(GameViewMode.ZoomedByUser, true);
                }
                return;
            }
        }

        var moves = PathFinder.FindAvailableMoves(new PosData((int)pos.X, (int)pos.Z, 0f), allTiles, num);
        markedMoves = moves;
        ClearReachableTiles();
        foreach (var tile in moves)
            tile.SetReachable(true);

        readyToMove = true;
        NotifyUIForCamChange(GameViewMode.ZoomedByGame, true);

        if (ParticipantOf(pawn).IsBot)
            BotMove(moves);
    }

    /// <summary>A bot takes the reachable square closest to the tower, or sleeps if none is closer.</summary>
    private void BotMove(List<Tile> moves)
    {
        var pawn = PawnOnTurn;
        var tileOnPos = PathFinder.TileAt(allTiles, pawn.X, pawn.Z);
        var tile = BotHelper.MoveByRoll(moves, tileOnPos);
        if (tile is null)
        {
            SleepEndTurn();
            return;
        }

        var interaction = InteractionsHelper.GetInteractionType(tile, EnemiesOf(pawn.Team), out enemyTargets);
        MovePlayerToTile(tile, interaction);
    }

    /// <summary>Makes every square not reachable.</summary>
    public void ClearReachableTiles()
    {
        foreach (var tile in tiles)
            tile.SetReachable(false);
    }

    /// <summary>The player tapped a green square.</summary>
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
        {
            network?.PickSquare(new GSTile { X = tile.X, Z = tile.Z });
            return;
        }

        var interaction = InteractionsHelper.GetInteractionType(tile, EnemiesOf(PawnOnTurn.Team), out enemyTargets);
        MovePlayerToTile(tile, interaction);
    }

    /// <summary>Starts walking the pawn on turn to <paramref name="tile"/> along the route move finding left.</summary>
    public void MovePlayerToTile(Tile tile, InteractionType interType)
    {
        PointPlayerOnTurn(false);
        ui.SetUIBlocked(true);

        targetTileIdx = 0;
        targetTiles.Clear();
        targetTiles.AddRange(PathFinder.BuildRoute(tile));
        PathFinder.ClearRouteLinks(allTiles);

        facingTargetPos = false;
        holdForAction = false;
        readyToMove = false;
        targetTileInteraction = interType;
        PawnOnTurn.SetState("WalkForward");
        moveStarted?.Invoke(tile, interType);
    }

    /// <summary>Per frame: turn toward the current waypoint, then walk to it; stop short of an instant-kill victim.</summary>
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
        {
            facingTargetPos = FacingHelper.FacePoint(transform, aim, Time.DeltaTime);
        }
        else
        {
            // Online the pawn attacks from the square before the victim's on its way, as the server's rules have it,
            // not from the first square beside the victim it passes.
            bool lastStretch = !IsOnline || targetTileIdx == targetTiles.Count - 1;
            if (!Presents && targetTileInteraction == InteractionType.InstantKill && lastStretch && StopBeforeVictim(transform))
                return;
            transform.Position = MoveTowards(transform.Position, aim, WALK_SPEED * Time.DeltaTime);
        }

        if (Vector3.Distance(aim, transform.Position) >= ARRIVAL_DISTANCE)
            return;

        var pickup = waypoint.powerup;
        facingTargetPos = false;
        targetTileIdx++;
        transform.Position = aim;
        if (targetTileIdx < targetTiles.Count)
            return;

        targetTiles.Clear();
        pawn.SetState("Idle");
        // Played here, the walk only showed a move the rules made; what it led to are the events after it.
        if (Presents)
        {
            ShowNext();
            return;
        }

        bool collected = TryCollect(pickup);
        bool stunned = collected && pickup!.Type == PowerUpType.Stun;

        if (targetTileInteraction == InteractionType.RollKill && !stunned)
        {
            holdForAction = true;
            ExecuteAction();
            return;
        }

        if (targetTileInteraction == InteractionType.Claim)
        {
            holdForAction = true;
            ExecuteAction();
            return;
        }

        if (!collected)
        {
            ui.SetUIBlocked(false);
            EndTurn();
        }
    }

    /// <summary>Within a square of the victim along its row or column: snap to the square and attack.</summary>
    private bool StopBeforeVictim(Transform transform)
    {
        var victim = targetTiles[^1];
        var p = transform.Position;
        float dx = MathF.Abs(p.X - victim.X);
        float dz = MathF.Abs(p.Z - victim.Z);
        bool near = (dx <= INSTANT_KILL_DISTANCE && p.Z == victim.Z) || (p.X == victim.X && dz <= INSTANT_KILL_DISTANCE);
        if (!near)
            return false;

        Log.Detail("values pre round x = " + Format(p.X) + "; z = " + Format(p.Z));
        transform.Position = new Vector3(MathF.Round(p.X, MidpointRounding.ToEven), 0f, MathF.Round(p.Z, MidpointRounding.ToEven));
        p = transform.Position;
        Log.Detail("values post round x = " + Format(p.X) + "; z = " + Format(p.Z));
        holdForAction = true;
        ExecuteAction();
        return true;
    }

    private static string Format(float v) => v.ToString("00.0000", CultureInfo.InvariantCulture);

    private bool TryCollect(Powerup? pickup)
    {
        if (pickup is null || pickup.IsDestroyed || pickup.destroyed)
            return false;
        if (IsOnline && !ServerConfirms(pickup))
            return false;

        ui.SetUIBlocked(false);
        if (ui.SoundSource is { } source)
            source.PlayOneShot(acPowerupPick);
        pickup.Pickup();
        cards.Enqueue((turnSerial, rollSerial, playerOnTurn, pickup));
        // A fight offer stays open while the card shows (the player may still decline by sleeping);
        // otherwise the turn waits for the card.
        if (targetTileInteraction != InteractionType.RollKill || pickup.Type == PowerUpType.Stun)
            actionRunning = true;
        return true;
    }

    private bool ServerConfirms(Powerup pickup)
    {
        var p = pickup.Transform.Position;
        return networkPowerup is { } np && (int)p.X == np.TileX && (int)p.Z == np.TileZ;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float dist = delta.Length();
        if (dist <= maxStep || dist < 1e-9f)
            return to;
        return from + delta / dist * maxStep;
    }

    /// <summary>The tile whose world x and z are exactly these (tiles sit on integer squares).</summary>
    private Tile? TileAtWorld(float x, float z)
    {
        var tile = PathFinder.TileAt(allTiles, (int)x, (int)z);
        if (tile is null)
            return null;
        var p = tile.Transform.Position;
        return p.X == x && p.Z == z ? tile : null;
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
