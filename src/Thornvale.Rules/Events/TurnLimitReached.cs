namespace Thornvale.Rules;

/// <summary>The seat ran out of time; what is done for it follows.</summary>
public sealed record TurnLimitReached(int Seat) : MatchEvent;
