namespace Thornvale.Rules;

/// <summary>A seat dropped (the bots play for it) or returned.</summary>
public sealed record SeatChanged(int Seat, bool Dropped) : MatchEvent;
