namespace Thornvale.Server.Tests.Cluster;

/// <summary>Cluster tests start several whole servers each: one at a time, so their timing holds on a loaded machine.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ClusterCollection
{
    public const string NAME = "cluster";
}
