namespace Thornvale.Rules;

/// <summary>The die showed <paramref name="Value"/> for the seat's roll of the given kind.</summary>
public sealed record Rolled(int Seat, int Pawn, RollKind Kind, int Value) : MatchEvent;
