/*
 * Lets a grain class choose FewestMatchesPlacement declaratively, through that strategy's one
 * shared instance.
 */
using Orleans.Placement;

namespace Thornvale.Server.Cluster;

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class FewestMatchesPlacementAttribute() : PlacementAttribute(FewestMatchesPlacement.Instance);
