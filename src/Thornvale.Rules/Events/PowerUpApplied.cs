namespace Thornvale.Rules;

/// <summary>A collected power-up took effect: the pawn carries it now, or (not carried) its effect was given.</summary>
public sealed record PowerUpApplied(int Pawn, PowerUpType Kind) : MatchEvent;
