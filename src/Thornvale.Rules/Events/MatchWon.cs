namespace Thornvale.Rules;

/// <summary>The team captured the tower with the pawn; the match is over.</summary>
public sealed record MatchWon(Teams Winner, int Pawn) : MatchEvent;
