namespace Thornvale.Rules;

/// <summary>The pawn's turn begins; <paramref name="Again"/> when the same pawn plays another turn.</summary>
public sealed record TurnPassed(int Pawn, Teams Team, bool Again) : MatchEvent;
