namespace Thornvale.Rules;

/// <summary>The pawn's turn came but it misses it (it carried a Stun).</summary>
public sealed record TurnMissed(int Pawn) : MatchEvent;
