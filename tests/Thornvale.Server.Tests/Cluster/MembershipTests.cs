using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.Cluster;

/// <summary>Nodes find each other through the members table in PostgreSQL, and the others see a node go.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class MembershipTests
{
    [PostgresAvailabilityTests.PostgresFact]
    public async Task Three_nodes_join_one_cluster_and_the_others_see_a_stopped_node_leave()
    {
        await using var cluster = await TestCluster.StartAsync(3);
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.All(n => n.ActiveMembers == 3), TimeSpan.FromSeconds(20)),
            "every node sees all three: " + string.Join(", ", cluster.Nodes.Select(n => n.ActiveMembers)));

        await TestCluster.StopAsync(cluster.Nodes[0]);
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.Skip(1).All(n => n.ActiveMembers == 2), TimeSpan.FromSeconds(20)),
            "the two left see each other only: " + string.Join(", ", cluster.Nodes.Skip(1).Select(n => n.ActiveMembers)));
    }
}
