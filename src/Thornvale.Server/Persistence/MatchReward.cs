namespace Thornvale.Server.Persistence;

/// <summary>What one seated account gets at the end of a match: gold (0 or more) and whether it won.</summary>
public sealed record MatchReward(long AccountId, int Gold, bool Won);
