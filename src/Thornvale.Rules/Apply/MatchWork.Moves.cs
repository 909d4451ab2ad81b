using System.Collections.Immutable;

namespace Thornvale.Rules;

// Movement rolls, the tower's target rolls, walking to a square and what ending there leads to.
internal sealed partial class MatchWork
{
    private void MovementRoll(int seat)
    {
        int roll = Draw(seat);
        events.Add(new Rolled(seat, onTurn, RollKind.Movement, roll));
        lastRoll = roll;
        // Rolling again after a 6 withdraws an open fight offer.
        targets = [];
        var pawn = Pawn(onTurn);
        int square = board.SquareAt(pawn.X, pawn.Z);
        var tower = Building(board.Tower);
        if (square >= 0 && board.BuildingAt(square) == board.Tower && tower.Owner != pawn.Team && tower.TargetRolls.Contains(roll))
        {
            MatchTowerRoll(roll, tower);
            return;
        }

        reachable = WalkSearch.For(board).Reachable(pawn.X, pawn.Z, roll);
        phase = MatchPhase.AwaitSquare;
        events.Add(new SquaresMarked(onTurn, reachable));
    }

    /// <summary>The roll matched one of the tower's targets: another turn while some remain, the match when none do.</summary>
    private void MatchTowerRoll(int roll, BuildingState tower)
    {
        var remaining = tower.TargetRolls.Remove(roll);
        var team = Pawn(onTurn).Team;
        events.Add(new TowerRollMatched(onTurn, board.Tower, roll, remaining));
        if (remaining.Length > 0)
        {
            SetBuilding(board.Tower, tower with { TargetRolls = remaining });
            lastRoll = EXTRA_TURN_ROLL;
            EndTurn();
            return;
        }

        SetBuilding(board.Tower, new BuildingState(team, []));
        events.Add(new BuildingClaimed(board.Tower, true, team, tower.Owner));
        winner = team;
        ClearWaits();
        phase = MatchPhase.Ended;
        events.Add(new MatchWon(team, onTurn));
    }

    public void PickSquare(int x, int z)
    {
        var mover = Pawn(onTurn);
        var path = WalkSearch.For(board).PathTo(mover.X, mover.Z, lastRoll, board.SquareAt(x, z));
        reachable = [];
        var (kind, victims) = Classify(x, z, mover.Team);
        if (kind == InteractionType.InstantKill)
            InstantKill(mover, path, victims);
        else
            Arrive(mover.X, mover.Z, path);
    }

    /// <summary>The walk ends on its last square: collect what lies there, then claim, offer a fight or end the turn.</summary>
    private void Arrive(int fromX, int fromZ, ImmutableArray<(int X, int Z)> path)
    {
        var (x, z) = path.Length > 0 ? path[^1] : (fromX, fromZ);
        if (path.Length > 0)
            events.Add(new Walked(onTurn, fromX, fromZ, path));
        var mover = Pawn(onTurn) with { X = x, Z = z };
        SetPawn(onTurn, mover);

        var (kind, offer) = Classify(x, z, mover.Team);
        int house = kind == InteractionType.Claim ? board.BuildingAt(board.SquareAt(x, z)) : -1;
        bool pending = kind is InteractionType.Claim or InteractionType.RollKill;

        if (TakePickup(x, z) is { } pickup && Collect(pickup, pending))
            return;

        if (house >= 0)
        {
            Claim(house);
        }
        else if (kind == InteractionType.RollKill)
        {
            targets = offer;
            phase = MatchPhase.AwaitFightTarget;
            events.Add(new FightOffered(onTurn, offer));
        }
        else
        {
            EndTurn();
        }
    }
}
