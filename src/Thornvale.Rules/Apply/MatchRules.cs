using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>
/// The rules of a match as pure functions: a new match from its setup, the decisions a seat may make now, and
/// applying one to get the next state and the events it caused. Every random draw happens in <see cref="NewMatch"/>
/// and <see cref="Apply"/>, from the match's one generator, so a seed and the applied decisions replay a match.
/// Safe to call from many threads for different matches (each match with its own generator).
/// </summary>
public static class MatchRules
{
    public const int TOWER_TARGET_ROLLS = 3;

    /// <summary>The version of these rules, stored with every match record: a change that makes a recorded seed and
    /// its decisions play differently (a rule, the generator, the order of draws, a board) raises it.</summary>
    public const int VERSION = 1;

    /// <summary>The match's first state: the tower's target rolls (1, 2, 3 in the tutorial), then the pickups, are
    /// drawn from <paramref name="random"/>; each seat's first pawn stands on its start square and the first is on turn.</summary>
    public static MatchState NewMatch(MatchSetup setup, MatchRandom random)
    {
        var board = setup.Board;
        if (setup.Bots.Length is < 2 or > 3)
            throw new ArgumentException("a match has two or three seats", nameof(setup));
        var buildings = new BuildingState[board.Buildings.Count];
        for (int i = 0; i < buildings.Length; i++)
            buildings[i] = new BuildingState(Teams.None, i == board.Tower ? TowerRolls(setup.Tutorial, random) : []);
        var pickups = PickupSpawner.Spawn(board, random);
        if (setup.Tutorial)
            TutorialScript.AdjustPickups(pickups);

        var pawns = new PawnState[setup.Bots.Length];
        for (int seat = 0; seat < pawns.Length; seat++)
        {
            var (x, z) = MatchBoard.START_SQUARES[seat];
            pawns[seat] = new PawnState((Teams)seat, x, z);
        }

        return new MatchState
        {
            Board = board,
            Seats = [.. setup.Bots.Select(bot => new SeatState(bot))],
            Pawns = [.. pawns],
            Buildings = [.. buildings],
            Pickups = [.. pickups],
            Tutorial = setup.Tutorial,
            Phase = MatchPhase.AwaitRoll,
        };
    }

    private static ImmutableArray<int> TowerRolls(bool tutorial, MatchRandom random)
    {
        if (tutorial)
            return [.. TutorialScript.TOWER_ROLLS];
        var rolls = new int[TOWER_TARGET_ROLLS];
        for (int i = 0; i < rolls.Length; i++)
            rolls[i] = random.RollDie();
        return [.. rolls];
    }

    /// <summary>The decisions <paramref name="seat"/> may make now, in a fixed order (the squares in search order,
    /// the fight targets in offer order, then sleeping). Empty when the match waits for another seat or is over.
    /// The authority's own decisions (turn limit, drops) are not listed: see <see cref="IsLegal"/>.</summary>
    public static IReadOnlyList<Decision> Legal(MatchState state, int seat)
    {
        if (state.IsOver || seat != state.DecidingSeat)
            return [];
        var legal = new List<Decision>(state.Phase == MatchPhase.AwaitSquare ? state.Reachable.Length + 1 : 3);
        switch (state.Phase)
        {
            case MatchPhase.AwaitRoll:
                legal.Add(Decision.Roll(seat));
                legal.Add(Decision.Sleep(seat));
                break;
            case MatchPhase.AwaitSquare:
                foreach (int square in state.Reachable)
                    legal.Add(Decision.Square(seat, state.Board.X(square), state.Board.Z(square)));
                legal.Add(Decision.Sleep(seat));
                break;
            case MatchPhase.AwaitFightTarget:
                foreach (int pawn in state.FightTargets)
                    legal.Add(Decision.FightTarget(seat, pawn));
                if (state.LastRoll == MatchWork.EXTRA_TURN_ROLL)
                    legal.Add(Decision.Roll(seat));
                legal.Add(Decision.Sleep(seat));
                break;
            default:
                legal.Add(Decision.Roll(seat));
                break;
        }

        return legal;
    }

    /// <summary>Whether <paramref name="decision"/> may be applied to <paramref name="state"/> now.</summary>
    public static bool IsLegal(MatchState state, Decision decision)
    {
        bool seatValid = decision.Seat >= 0 && decision.Seat < state.Seats.Length;
        switch (decision.Kind)
        {
            case DecisionKind.TurnLimit:
                return !state.IsOver && decision.Value is >= 0 and <= 6;
            case DecisionKind.SeatDropped:
                return seatValid && !state.Seats[decision.Seat].Dropped;
            case DecisionKind.SeatReturned:
                return seatValid && state.Seats[decision.Seat].Dropped;
        }

        if (state.IsOver || !seatValid || decision.Seat != state.DecidingSeat || decision.Value is < 0 or > 6)
            return false;
        return (decision.Kind, state.Phase) switch
        {
            (DecisionKind.Roll, MatchPhase.AwaitRoll or MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll) => true,
            (DecisionKind.Roll, MatchPhase.AwaitFightTarget) => state.LastRoll == MatchWork.EXTRA_TURN_ROLL,
            (DecisionKind.Sleep, MatchPhase.AwaitRoll or MatchPhase.AwaitSquare or MatchPhase.AwaitFightTarget) => true,
            (DecisionKind.PickSquare, MatchPhase.AwaitSquare) => Marked(state, decision.X, decision.Z),
            (DecisionKind.PickFightTarget, MatchPhase.AwaitFightTarget) => state.FightTargets.Contains(decision.Pawn),
            _ => false,
        };
    }

    private static bool Marked(MatchState state, int x, int z)
    {
        int square = state.Board.SquareAt(x, z);
        return square >= 0 && state.Reachable.Contains(square);
    }

    /// <summary>What a move of the pawn on turn to (x, z) would lead to, and the pawns concerned (the victims of an
    /// instant kill, the targets of a fight offer): the same classification <see cref="Apply"/> uses, for an echo that
    /// names the interaction or a screen that previews it.</summary>
    public static (InteractionType Kind, ImmutableArray<int> Pawns) InteractionAt(MatchState state, int x, int z) =>
        new MatchWork(state, null).Classify(x, z, state.OnTurn.Team);

    /// <summary>Applies a legal decision: the next state and the events it caused, in order. Throws
    /// <see cref="InvalidOperationException"/> for a decision that is not legal now (<see cref="IsLegal"/>).</summary>
    public static MatchStep Apply(MatchState state, Decision decision, MatchRandom random) =>
        TryApply(state, decision, random) ?? throw new InvalidOperationException($"{decision} is not legal now");

    /// <summary>As <see cref="Apply"/>, but null (and nothing drawn) for a decision that is not legal now.</summary>
    public static MatchStep? TryApply(MatchState state, Decision decision, MatchRandom random)
    {
        if (!IsLegal(state, decision))
            return null;
        var work = new MatchWork(state, random);
        switch (decision.Kind)
        {
            case DecisionKind.Roll:
                work.Roll(decision.Seat, decision.Value);
                break;
            case DecisionKind.PickSquare:
                work.PickSquare(decision.X, decision.Z);
                break;
            case DecisionKind.PickFightTarget:
                work.PickFightTarget(decision.Pawn);
                break;
            case DecisionKind.Sleep:
                work.Sleep();
                break;
            case DecisionKind.TurnLimit:
                work.TurnLimit(decision.Value);
                break;
            case DecisionKind.SeatDropped:
                work.SetDropped(decision.Seat, true);
                break;
            case DecisionKind.SeatReturned:
                work.SetDropped(decision.Seat, false);
                break;
        }

        return new MatchStep(work.Finish(), [.. work.Events]);
    }
}
