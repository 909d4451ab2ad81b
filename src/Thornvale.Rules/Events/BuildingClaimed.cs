namespace Thornvale.Rules;

/// <summary>A house (or, with its last target roll, the tower) changed hands.</summary>
public sealed record BuildingClaimed(int Building, bool IsTower, Teams Team, Teams Previous) : MatchEvent;
