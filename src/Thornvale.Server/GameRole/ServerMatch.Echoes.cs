using System.Collections.Immutable;
using System.Globalization;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using GameInteraction = Thornvale.Game.Data.InteractionType;
using GamePowerUp = Thornvale.Game.Data.PowerUpType;
using GameTeams = Thornvale.Game.Data.Teams;
using RulesDecision = Thornvale.Rules.Decision;
using RulesDecisionKind = Thornvale.Rules.DecisionKind;

namespace Thornvale.Server.GameRole;

// What every device hears of an applied decision: the messages the devices play the step from, in the order the
// step happened. A device works out the rest of a step (the marked squares, a fight's outcome, a claim, the next
// turn) from these by the same rules.
public sealed partial class ServerMatch
{
    private void Echo(MatchState before, RulesDecision decision, ImmutableArray<MatchEvent> events, int bySeat)
    {
        switch (decision.Kind)
        {
            case RulesDecisionKind.PickSquare:
                EchoSquare(before, decision.X, decision.Z, events);
                return;
            case RulesDecisionKind.PickFightTarget:
                Broadcast(new ParsedMessage(MessageType.PickFightTarget, decision.Pawn.ToString(CultureInfo.InvariantCulture)));
                return;
            case RulesDecisionKind.SeatDropped or RulesDecisionKind.SeatReturned:
                return;
        }

        // A roll, a sleep, or the turn limit's own roll or sleep.
        foreach (var e in events)
        {
            if (e is Rolled rolled)
            {
                EchoRoll(before, rolled.Value, events, bySeat);
                return;
            }

            if (e is Slept)
            {
                Broadcast(new ParsedMessage(MessageType.SleepTurn, ""));
                return;
            }
        }
    }

    /// <summary>Rolls made so far (movement, fights and the tower's), for measurements and tests.</summary>
    public int RollCount { get; private set; }

    private void EchoRoll(MatchState before, int value, ImmutableArray<MatchEvent> events, int bySeat)
    {
        RollCount++;
        var started = new ParsedMessage(MessageType.StartedRolling, before.PawnOnTurn.ToString(CultureInfo.InvariantCulture));
        // The sender's own device tumbled its die before it sent the roll.
        if (bySeat >= 0)
            BroadcastExcept(bySeat, started);
        else
            Broadcast(started);

        GSClaimTarget? claimed = null;
        int? towerIndex = null;
        foreach (var e in events)
        {
            if (e is MatchWon won)
            {
                claimed = new GSClaimTarget { OwnedBy = (GameTeams)won.Winner, RollsToOwn = [], IsFinal = true };
                towerIndex = before.Board.Tower;
                // The gold is on every device before the roll that opens the winning screen.
                AnnounceEnd(won.Winner);
            }
        }

        Broadcast(new ParsedMessage(MessageType.RollDice, WireJson.Write(new RolledDiceVM
        {
            Roll = value,
            PlayerOnTurn = before.PawnOnTurn,
            ClaimedTarget = claimed,
            IndexOfCT = towerIndex,
        })));
    }

    /// <summary>The square, what the move leads to (an enemy on the square is attacked at once, a house's claim
    /// square claims, enemies beside it may be fought), the pawns it kills or may fight, and the pickup it collects.</summary>
    private void EchoSquare(MatchState before, int x, int z, ImmutableArray<MatchEvent> events)
    {
        var mover = before.OnTurn;
        var targets = new List<GSPawn>();
        var interaction = GameInteraction.None;
        for (int i = 0; i < before.Pawns.Length; i++)
        {
            var p = before.Pawns[i];
            if (p.Team != mover.Team && p.IsAt(x, z))
            {
                targets.Add(ToGsPawn(p));
                interaction = GameInteraction.InstantKill;
                break;
            }
        }

        int square = before.Board.SquareAt(x, z);
        int building = square >= 0 ? before.Board.BuildingAt(square) : -1;
        if (interaction == GameInteraction.None && building >= 0 && building != before.Board.Tower)
        {
            interaction = GameInteraction.Claim;
        }
        else if (interaction == GameInteraction.None)
        {
            // Enemies beside the square, team by team in seat order, each team's pawns in creation order.
            for (int team = 0; team < before.Seats.Length; team++)
            {
                for (int i = 0; i < before.Pawns.Length; i++)
                {
                    var p = before.Pawns[i];
                    if ((int)p.Team == team && p.Team != mover.Team && Math.Abs(p.X - x) + Math.Abs(p.Z - z) == 1)
                        targets.Add(ToGsPawn(p));
                }
            }

            if (targets.Count > 0)
                interaction = GameInteraction.RollKill;
        }

        PowerupLocation? pickup = null;
        foreach (var e in events)
        {
            if (e is PickupTaken taken)
                pickup = new PowerupLocation { Type = (GamePowerUp)taken.Kind, TileX = taken.X, TileZ = taken.Z };
        }

        Broadcast(new ParsedMessage(MessageType.PickTileToMove, WireJson.Write(new GSTilePicked
        {
            Tile = new GSTile { X = x, Z = z },
            InteractionType = interaction,
            TargetablePawns = targets,
            Powerup = pickup,
        })));
    }

    internal static GSPawn ToGsPawn(PawnState p) => new()
    {
        Team = (GameTeams)p.Team,
        Position = new Game.Data.PosData(p.X, p.Z, 0f),
        ActivePowerup = p.PowerUp is { } kind ? (GamePowerUp)kind : null,
    };
}
