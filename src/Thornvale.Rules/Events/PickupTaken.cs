namespace Thornvale.Rules;

/// <summary>The pawn collected the pickup lying on the square it ended on.</summary>
public sealed record PickupTaken(int Pawn, PowerUpType Kind, int X, int Z) : MatchEvent;
