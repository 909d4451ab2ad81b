namespace Thornvale.Rules.Layouts;

/// <summary>One tile of a board layout. <see cref="Building"/> names the building of a claim tile.</summary>
public sealed record BoardSquare(int X, int Z, bool ClaimZone, string? Building, int ProximityToFinish);
