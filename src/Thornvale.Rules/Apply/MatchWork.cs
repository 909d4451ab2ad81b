using System.Collections.Immutable;
using System.Runtime.InteropServices;

namespace Thornvale.Rules;

/// <summary>
/// The working copy of one state while one decision is applied: the lists are copied on their first change, the
/// events are collected in order, and <see cref="Finish"/> makes the next state. Split by concern over the partial
/// files; each rule is written once, here.
/// </summary>
internal sealed partial class MatchWork
{
    private readonly MatchState start;
    private readonly MatchBoard board;
    private readonly MatchRandom? random;
    private readonly List<MatchEvent> events = [];

    private List<SeatState>? seats;
    private PawnState[]? pawns;
    private int pawnCount;
    private List<BuildingState>? buildings;
    private List<Pickup>? pickups;

    private int onTurn;
    private MatchPhase phase;
    private int lastRoll;
    private ImmutableArray<int> reachable;
    private ImmutableArray<int> targets;
    private int defender;
    private int attackRoll;
    private int turns;
    private int step;
    private Teams winner;

    /// <summary>The turn closing now was slept away (the tutorial repeats a tower step slept through).</summary>
    private bool slept;

    /// <summary>A working copy of <paramref name="state"/>; without a generator it can only look, not roll.</summary>
    public MatchWork(MatchState state, MatchRandom? random)
    {
        start = state;
        board = state.Board;
        this.random = random;
        onTurn = state.PawnOnTurn;
        phase = state.Phase;
        lastRoll = state.LastRoll;
        reachable = state.Reachable;
        targets = state.FightTargets;
        defender = state.Defender;
        attackRoll = state.AttackRoll;
        turns = state.Turns;
        step = state.TutorialStep;
        winner = state.Winner;
    }

    public List<MatchEvent> Events => events;

    public MatchState Finish() => start with
    {
        Seats = seats is null ? start.Seats : [.. seats],
        Pawns = pawns is null ? start.Pawns : Freeze(pawns.Length == pawnCount ? pawns : pawns[..pawnCount]),
        Buildings = buildings is null ? start.Buildings : [.. buildings],
        Pickups = pickups is null ? start.Pickups : [.. pickups],
        PawnOnTurn = onTurn,
        Phase = phase,
        LastRoll = lastRoll,
        Reachable = reachable,
        FightTargets = targets,
        Defender = defender,
        AttackRoll = attackRoll,
        Turns = turns,
        TutorialStep = step,
        Winner = winner,
        DecisionCount = start.DecisionCount + 1,
    };

    private bool Tutorial => start.Tutorial;

    private int PawnCount => pawns is null ? start.Pawns.Length : pawnCount;

    private PawnState Pawn(int i) => pawns is null ? start.Pawns[i] : pawns[i];

    private void SetPawn(int i, PawnState pawn) => OwnPawns(0)[i] = pawn;

    private int AddPawn(PawnState pawn)
    {
        var own = OwnPawns(1);
        own[pawnCount] = pawn;
        return pawnCount++;
    }

    /// <summary>This decision's own copy of the pawns, with room for <paramref name="more"/>.</summary>
    private PawnState[] OwnPawns(int more)
    {
        if (pawns is null)
        {
            pawnCount = start.Pawns.Length;
            pawns = new PawnState[pawnCount + more];
            start.Pawns.CopyTo(pawns);
        }
        else if (pawnCount + more > pawns.Length)
        {
            Array.Resize(ref pawns, pawnCount + more);
        }

        return pawns;
    }

    private SeatState Seat(int i) => seats is null ? start.Seats[i] : seats[i];

    private void SetSeat(int i, SeatState seat) => (seats ??= [.. start.Seats])[i] = seat;

    private BuildingState Building(int i) => buildings is null ? start.Buildings[i] : buildings[i];

    private void SetBuilding(int i, BuildingState b) => (buildings ??= [.. start.Buildings])[i] = b;

    private int BuildingCount => start.Buildings.Length;

    /// <summary>Removes and returns the pickup on (x, z), if one lies there.</summary>
    private Pickup? TakePickup(int x, int z)
    {
        var list = pickups ?? (IReadOnlyList<Pickup>)start.Pickups;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].X != x || list[i].Z != z)
                continue;
            var found = list[i];
            (pickups ??= [.. start.Pickups]).RemoveAt(i);
            return found;
        }

        return null;
    }

    private static ImmutableArray<T> Freeze<T>(T[] items) => ImmutableCollectionsMarshal.AsImmutableArray(items);
}
