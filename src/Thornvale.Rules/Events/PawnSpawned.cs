namespace Thornvale.Rules;

/// <summary>A new pawn joined the turn order, after every older pawn.</summary>
public sealed record PawnSpawned(int Pawn, Teams Team, int X, int Z) : MatchEvent;
