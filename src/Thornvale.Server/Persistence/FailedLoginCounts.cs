namespace Thornvale.Server.Persistence;

/// <summary>Failed log-ins in a window, for one name and for one address, with the latest of each.</summary>
public sealed record FailedLoginCounts(int ByName, int ByAddress, DateTimeOffset? LatestByName, DateTimeOffset? LatestByAddress);
