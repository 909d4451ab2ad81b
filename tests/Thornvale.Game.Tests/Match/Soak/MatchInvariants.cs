using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match.Soak;

/// <summary>Rules a running match keeps in every frame, whatever its players tap. <see cref="Check"/> after each
/// frame returns the first broken one, described, or null.</summary>
internal sealed class MatchInvariants(World world, GameLogicCtrl ctrl)
{
    /// <summary>A walk step stays far below this at any frame time a test uses; the stop before an instant-kill
    /// victim rounds by at most half a square.</summary>
    public const float MAX_FRAME_MOVE = 0.6f;

    /// <summary>Game seconds without a turn closing after which the match counts as stuck.</summary>
    public const double TURN_STALL = 90;

    private readonly List<Vector3> lastPosition = [];
    private readonly List<string> lastState = [];
    private int lastTurns = -1;
    private double lastTurnAt;

    public string? Check()
    {
        double now = world.Time.TotalTimeExact;
        if (ctrl.TurnsPlayed != lastTurns)
        {
            lastTurns = ctrl.TurnsPlayed;
            lastTurnAt = now;
        }
        else if (!ctrl.gameEnded && now - lastTurnAt > TURN_STALL)
        {
            return $"no turn closed for {TURN_STALL} s";
        }

        var pawns = ctrl.pawnInstances;
        for (int i = 0; i < pawns.Count; i++)
        {
            var pawn = pawns[i];
            var position = pawn.Transform.Position;
            string state = StateOf(pawn);
            if (i < lastPosition.Count)
            {
                if (state == "Die" && lastState[i] != "Die" && !FallsInAFight(i))
                    return $"pawn {i} falls outside a kill or fight (turn of pawn {ctrl.playerOnTurn}, fight {ctrl.fightingEnemyIdx}, {ctrl.targetTileInteraction})";
                float moved = Vector3.Distance(position, lastPosition[i]);
                if (moved > MAX_FRAME_MOVE && lastState[i] != "Die" && !ctrl.gameEnded)
                    return $"pawn {i} jumps {moved:F2} from {lastPosition[i]} to {position}";
                lastPosition[i] = position;
                lastState[i] = state;
            }
            else
            {
                lastPosition.Add(position);
                lastState.Add(state);
            }
        }

        if (ctrl.gameEnded)
            return null;
        if (ctrl.targetTiles.Count > 0 && !OnRowOrColumn(pawns[ctrl.playerOnTurn].Transform.Position))
            return $"pawn {ctrl.playerOnTurn} walks off the rows and columns at {pawns[ctrl.playerOnTurn].Transform.Position}";
        if (DieInvites() && !RollDue())
            return $"the die invites a {ctrl.Hud!.dice!.currentType} roll none is due for (turn of pawn {ctrl.playerOnTurn}, fight {ctrl.fightingEnemyIdx}, defender rolls {ctrl.waitingPlayerResponse}, ready {ctrl.readyToMove})";
        if (ClaimRunning() && AnyTargetable())
            return $"a fight offer is open during a claim (turn of pawn {ctrl.playerOnTurn})";
        return null;
    }

    private static string StateOf(PlayerPawnCtrl pawn) => pawn.GetComponent<Animator>()?.State ?? "";

    private static bool OnRowOrColumn(Vector3 p) => MathF.Abs(p.X - MathF.Round(p.X)) < 1e-3f || MathF.Abs(p.Z - MathF.Round(p.Z)) < 1e-3f;

    /// <summary>A pawn may fall as the defender or attacker of the running fight, or as the victim of an instant kill.</summary>
    private bool FallsInAFight(int i)
    {
        if (ctrl.fightingEnemyIdx is { } defender)
            return i == defender || i == ctrl.playerOnTurn;
        return ctrl.holdForAction && ctrl.targetTileInteraction == InteractionType.InstantKill
            && ctrl.enemyTargets.Count > 0 && ctrl.pawnInstances[i] == ctrl.enemyTargets[0];
    }

    private bool DieInvites() =>
        ctrl.Hud!.dice is { block: false, diceRolling: false, currentType: TypeOfRoll.First or TypeOfRoll.RollToKill } dice
        && dice.GameObject.ActiveInHierarchy;

    private bool IsLocal(int pawn)
    {
        var participant = ctrl.Participants[(int)ctrl.pawnInstances[pawn].Team];
        return !participant.IsBot && !participant.IsNetworkPlayer;
    }

    /// <summary>A roll the local player may make now: the movement roll of its turn (again after a 6 that ended in
    /// a fight offer), its attack roll against a pawn that is not stunned, or its defence roll.</summary>
    private bool RollDue()
    {
        var type = ctrl.Hud!.dice!.currentType;
        if (ctrl.waitingPlayerResponse)
            return ctrl.fightingEnemyIdx is { } defender && IsLocal(defender) && type == TypeOfRoll.First;
        if (ctrl.enemyTurn || !IsLocal(ctrl.playerOnTurn))
            return false;
        if (ctrl.fightingEnemyIdx is { } target)
            return type == TypeOfRoll.RollToKill && ctrl.pawnInstances[target].ActivePowerUp != PowerUpType.Stun;
        if (type != TypeOfRoll.First || ctrl.targetTiles.Count > 0 || ClaimRunning())
            return false;
        return !ctrl.readyToMove || (AnyTargetable() && ctrl.lastTurnRoll == 6);
    }

    private bool ClaimRunning() =>
        (ctrl.holdForAction && ctrl.targetTileInteraction == InteractionType.Claim)
        || StateOf(ctrl.pawnInstances[ctrl.playerOnTurn]) == "Claim";

    private bool AnyTargetable() => ctrl.pawnInstances.Exists(p => p.GetComponent<BoxCollider>() is { Enabled: true });
}
