/*
 * Checks that nodes agree on who is in the cluster and that their address files follow it. Both
 * tests start three nodes, stop the first and watch the other two. Changes take time to spread, so
 * each check polls up to a limit.
 */
using Microsoft.Extensions.DependencyInjection;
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
        // The expected 2 includes the node itself; the stopped node is skipped.
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.Skip(1).All(n => n.ActiveMembers == 2), TimeSpan.FromSeconds(20)),
            "the two left see each other only: " + string.Join(", ", cluster.Nodes.Skip(1).Select(n => n.ActiveMembers)));
    }

    [PostgresAvailabilityTests.PostgresFact]
    public async Task Every_node_s_address_file_names_live_social_nodes_spread_over_the_cluster_and_never_a_stopped_one()
    {
        await using var cluster = await TestCluster.StartAsync(3);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        string Social(TestCluster.Node n) => "127.0.0.1:" + n.App.Social!.Port;
        var all = cluster.Nodes.Select(Social).ToHashSet();
        // Names pile up over the polls, since one round of three reads may name the same node
        // twice.
        var named = new HashSet<string>();
        Assert.True(await TestCluster.WaitForAsync(() =>
        {
            foreach (var node in cluster.Nodes)
                named.Add(http.GetStringAsync(node.App.AddressFile!.Url).GetAwaiter().GetResult());
            return named.Count == 3;
        }, TimeSpan.FromSeconds(30)), "the files named " + string.Join(", ", named));
        // With three names found and three nodes running, a subset means that every node was
        // named.
        Assert.Subset(all, named);

        var gone = cluster.Nodes[0];
        // The address is taken while the node still runs, for comparison after it has gone.
        string goneAddress = Social(gone);
        await TestCluster.StopAsync(gone);
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.Skip(1).All(n =>
            !n.App.Host.Services.GetRequiredService<Thornvale.Server.Cluster.SocialNodes>().Live.Contains(goneAddress)), TimeSpan.FromSeconds(30)));
        // The reads alternate between the two remaining nodes, 15 each, because a single read
        // could miss the stopped node by chance.
        for (int i = 0; i < 30; i++)
            Assert.NotEqual(goneAddress, await http.GetStringAsync(cluster.Nodes[1 + (i % 2)].App.AddressFile!.Url));
    }
}
