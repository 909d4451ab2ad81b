namespace Thornvale.Rules;

/// <summary>One decision: its kind, the seat that makes it (−1 for the authority's turn limit), the square of a
/// <see cref="DecisionKind.PickSquare"/>, the pawn of a <see cref="DecisionKind.PickFightTarget"/>, and for a roll
/// that was already made elsewhere (a device applying its server's echo) the value it showed; 0 draws it.</summary>
public readonly record struct Decision(DecisionKind Kind, int Seat, int X = 0, int Z = 0, int Pawn = -1, int Value = 0)
{
    public const int AUTHORITY = -1;

    /// <summary>A roll; <paramref name="value"/> 1–6 applies a roll the authority already drew (an echo), 0 draws it now.</summary>
    public static Decision Roll(int seat, int value = 0) => new(DecisionKind.Roll, seat, Value: value);
    public static Decision Square(int seat, int x, int z) => new(DecisionKind.PickSquare, seat, x, z);
    public static Decision FightTarget(int seat, int pawn) => new(DecisionKind.PickFightTarget, seat, Pawn: pawn);
    public static Decision Sleep(int seat) => new(DecisionKind.Sleep, seat);
    /// <summary>The turn limit; <paramref name="value"/> as for <see cref="Roll"/> when it makes a fight's roll.</summary>
    public static Decision TurnLimit(int value = 0) => new(DecisionKind.TurnLimit, AUTHORITY, Value: value);
    public static Decision Dropped(int seat) => new(DecisionKind.SeatDropped, seat);
    public static Decision Returned(int seat) => new(DecisionKind.SeatReturned, seat);

    public override string ToString() => Kind switch
    {
        DecisionKind.PickSquare => $"{Kind}({Seat}: {X}, {Z})",
        DecisionKind.PickFightTarget => $"{Kind}({Seat}: pawn {Pawn})",
        DecisionKind.Roll when Value != 0 => $"{Kind}({Seat}: {Value})",
        _ => $"{Kind}({Seat})",
    };
}
