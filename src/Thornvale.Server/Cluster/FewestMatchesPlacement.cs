using Orleans;
using Orleans.Runtime;

namespace Thornvale.Server.Cluster;

/// <summary>A match goes to the node that runs the fewest.</summary>
[GenerateSerializer, Immutable]
public sealed class FewestMatchesPlacement : PlacementStrategy
{
    internal static readonly FewestMatchesPlacement Instance = new();
}
