namespace Thornvale.Rules;

/// <summary>The pawn on turn passed its turn.</summary>
public sealed record Slept(int Pawn) : MatchEvent;
