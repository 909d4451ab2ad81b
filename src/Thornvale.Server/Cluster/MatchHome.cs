using Orleans;

namespace Thornvale.Server.Cluster;

/// <summary>The game role that runs a match, as its devices reach it.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchHome([property: Id(0)] string Address, [property: Id(1)] int Port, [property: Id(2)] int Board);
