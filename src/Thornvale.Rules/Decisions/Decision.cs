namespace Thornvale.Rules;

/// <summary>One decision: its kind, the seat that makes it (−1 for the authority's turn limit), the square of a
/// <see cref="DecisionKind.PickSquare"/> and the pawn of a <see cref="DecisionKind.PickFightTarget"/>.</summary>
public readonly record struct Decision(DecisionKind Kind, int Seat, int X = 0, int Z = 0, int Pawn = -1)
{
    public const int AUTHORITY = -1;

    public static Decision Roll(int seat) => new(DecisionKind.Roll, seat);
    public static Decision Square(int seat, int x, int z) => new(DecisionKind.PickSquare, seat, x, z);
    public static Decision FightTarget(int seat, int pawn) => new(DecisionKind.PickFightTarget, seat, Pawn: pawn);
    public static Decision Sleep(int seat) => new(DecisionKind.Sleep, seat);
    public static Decision TurnLimit() => new(DecisionKind.TurnLimit, AUTHORITY);
    public static Decision Dropped(int seat) => new(DecisionKind.SeatDropped, seat);
    public static Decision Returned(int seat) => new(DecisionKind.SeatReturned, seat);

    public override string ToString() => Kind switch
    {
        DecisionKind.PickSquare => $"{Kind}({Seat}: {X}, {Z})",
        DecisionKind.PickFightTarget => $"{Kind}({Seat}: pawn {Pawn})",
        _ => $"{Kind}({Seat})",
    };
}
