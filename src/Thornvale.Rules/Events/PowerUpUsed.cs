namespace Thornvale.Rules;

/// <summary>A carried power-up was used up: a Shield saved its carrier, a Sword added to a fight roll, a Stun cost
/// a turn.</summary>
public sealed record PowerUpUsed(int Pawn, PowerUpType Kind) : MatchEvent;
