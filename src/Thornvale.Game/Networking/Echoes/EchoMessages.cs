using System.Collections.Immutable;
using System.Globalization;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using RulesDecision = Thornvale.Rules.Decision;
using RulesDecisionKind = Thornvale.Rules.DecisionKind;

namespace Thornvale.Game.Networking.Echoes;

/// <summary>
/// What a device hears of a match, built from the rules' state and steps: the whole state (<c>InitGame</c>), and
/// the echoes of one applied decision in the order the step happened. The game server sends these; a replay feeds
/// the same messages to its screen, so both are presented by one path.
/// </summary>
public static class EchoMessages
{
    /// <summary>The whole state of the match for <paramref name="seat"/> (-1: a device that has no seat).</summary>
    public static InitGameVM State(MatchState s, IReadOnlyList<PlayerShortInfoVM> players, int seat)
    {
        var pawns = new List<GSPawn>(s.Pawns.Length);
        foreach (var p in s.Pawns)
            pawns.Add(ToGsPawn(p));

        var pickups = new List<PowerupLocation>(s.Pickups.Length);
        foreach (var p in s.Pickups)
            pickups.Add(new PowerupLocation { Type = p.Kind, TileX = p.X, TileZ = p.Z });

        var targets = new List<GSClaimTarget>(s.Buildings.Length);
        for (int i = 0; i < s.Buildings.Length; i++)
            targets.Add(new GSClaimTarget { OwnedBy = s.Buildings[i].Owner, RollsToOwn = [.. s.Buildings[i].TargetRolls], IsFinal = i == s.Board.Tower });

        bool fight = s.Defender >= 0 && s.Phase is MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll;
        List<GSPawn>? offered = null;
        if (s.Phase == MatchPhase.AwaitFightTarget)
        {
            offered = new List<GSPawn>(s.FightTargets.Length);
            foreach (int t in s.FightTargets)
                offered.Add(ToGsPawn(s.Pawns[t]));
        }

        return new InitGameVM
        {
            Pawns = pawns,
            Players = [.. players],
            IndexInGame = seat,
            PowerupLocations = pickups,
            ClaimTargets = targets,
            PlayerOnTurn = s.PawnOnTurn,
            RollFight = fight,
            FoughtPawnIdx = fight ? s.Defender : -1,
            RollForCurrent = s.Phase == MatchPhase.AwaitDefenceRoll ? s.AttackRoll : 0,
            RollForFought = 0,
            TargetablePawns = offered,
            // The turn's movement roll while the turn still runs on it: the squares it marked, or (in a fight or
            // an offer) whether a 6 gives the pawn another turn when the fight is over.
            LastRoll = s.Phase is MatchPhase.AwaitSquare or MatchPhase.AwaitFightTarget or MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll ? s.LastRoll : 0,
        };
    }

    /// <summary>
    /// The echoes of <paramref name="decision"/>, applied to <paramref name="before"/> with <paramref name="events"/>:
    /// each is handed to <paramref name="send"/> with the seat that must not hear it (-1: every device; the seat whose
    /// own device tumbled its die already does not hear the roll begin). <paramref name="won"/> is told the winner
    /// just before the roll that captures the tower.
    /// </summary>
    public static void Of(MatchState before, RulesDecision decision, ImmutableArray<MatchEvent> events, int bySeat,
        Action<ParsedMessage, int> send, Action<Rules.Teams>? won = null)
    {
        switch (decision.Kind)
        {
            case RulesDecisionKind.PickSquare:
                send(Square(before, decision.X, decision.Z, events), -1);
                return;
            case RulesDecisionKind.PickFightTarget:
                send(new ParsedMessage(MessageType.PickFightTarget, decision.Pawn.ToString(CultureInfo.InvariantCulture)), -1);
                return;
            case RulesDecisionKind.SeatDropped or RulesDecisionKind.SeatReturned:
                return;
        }

        // A roll, a sleep, or the turn limit's own roll or sleep.
        foreach (var e in events)
        {
            if (e is Rolled rolled)
            {
                send(new ParsedMessage(MessageType.StartedRolling, before.PawnOnTurn.ToString(CultureInfo.InvariantCulture)), bySeat);
                send(Roll(before, rolled.Value, events, won), -1);
                return;
            }

            if (e is Slept)
            {
                send(new ParsedMessage(MessageType.SleepTurn, ""), -1);
                return;
            }
        }
    }

    private static ParsedMessage Roll(MatchState before, int value, ImmutableArray<MatchEvent> events, Action<Rules.Teams>? won)
    {
        GSClaimTarget? claimed = null;
        int? towerIndex = null;
        foreach (var e in events)
        {
            if (e is MatchWon w)
            {
                claimed = new GSClaimTarget { OwnedBy = w.Winner, RollsToOwn = [], IsFinal = true };
                towerIndex = before.Board.Tower;
                // The gold is on every device before the roll that opens the winning screen.
                won?.Invoke(w.Winner);
            }
        }

        return new ParsedMessage(MessageType.RollDice, WireJson.Write(new RolledDiceVM
        {
            Roll = value,
            PlayerOnTurn = before.PawnOnTurn,
            ClaimedTarget = claimed,
            IndexOfCT = towerIndex,
        }));
    }

    /// <summary>The square, what the move leads to (an enemy on the square is attacked at once, a house's claim
    /// square claims, enemies beside it may be fought), the pawns it kills or may fight, and the pickup it collects.</summary>
    private static ParsedMessage Square(MatchState before, int x, int z, ImmutableArray<MatchEvent> events)
    {
        var mover = before.OnTurn;
        var targets = new List<GSPawn>();
        var interaction = InteractionType.None;
        for (int i = 0; i < before.Pawns.Length; i++)
        {
            var p = before.Pawns[i];
            if (p.Team != mover.Team && p.IsAt(x, z))
            {
                targets.Add(ToGsPawn(p));
                interaction = InteractionType.InstantKill;
                break;
            }
        }

        int square = before.Board.SquareAt(x, z);
        int building = square >= 0 ? before.Board.BuildingAt(square) : -1;
        if (interaction == InteractionType.None && building >= 0 && building != before.Board.Tower)
        {
            interaction = InteractionType.Claim;
        }
        else if (interaction == InteractionType.None)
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
                interaction = InteractionType.RollKill;
        }

        PowerupLocation? pickup = null;
        foreach (var e in events)
        {
            if (e is PickupTaken taken)
                pickup = new PowerupLocation { Type = taken.Kind, TileX = taken.X, TileZ = taken.Z };
        }

        return new ParsedMessage(MessageType.PickTileToMove, WireJson.Write(new GSTilePicked
        {
            Tile = new GSTile { X = x, Z = z },
            InteractionType = interaction,
            TargetablePawns = targets,
            Powerup = pickup,
        }));
    }

    public static GSPawn ToGsPawn(PawnState p) => new()
    {
        Team = p.Team,
        Position = new PosData(p.X, p.Z, 0f),
        ActivePowerup = p.PowerUp,
    };
}
