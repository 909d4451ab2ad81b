/*
 * Starts clusters of two or three nodes on a shared database and follows matches by asking each
 * node whether it holds a copy. The tests cover even placement, takeover after a node stops, and
 * two copies of one match at once. Each waits for full membership before it creates a match.
 * Matches are made through one node's creator but may run on any node, so the host is always
 * looked up afterwards.
 */
using Microsoft.Extensions.DependencyInjection;
using Thornvale.Game.Data;
using Thornvale.Server.GameRole;
using Thornvale.Server.Matchmaking;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.GameRole;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.Cluster;

/// <summary>Matches as grains across three nodes: where they are placed, and what happens to one whose node goes.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class FailoverTests
{
    /// <summary>
    /// The limit applies to each wait on its own, not to a whole test.
    /// </summary>
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(30);

    /// <summary>
    /// With bots in all three seats, a match needs neither an account nor a device.
    /// </summary>
    private static MatchPlan AllBots() => new(Boards.FOREST, [MatchPlayTests.Bot(0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2)]);

    private static IMatchCreator Creator(TestCluster.Node node) => node.App.Host.Services.GetRequiredService<IMatchCreator>();

    [PostgresAvailabilityTests.PostgresFact]
    public async Task Matches_started_on_one_node_spread_evenly_over_the_nodes()
    {
        await using var cluster = await TestCluster.StartAsync(3);
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.All(n => n.ActiveMembers == 3), LIMIT));

        var started = new List<Guid>();
        // Every start goes through the first node, so an even spread must come from placement, not
        // from where the request arrived.
        for (int i = 0; i < 9; i++)
            started.Add((await Creator(cluster.Nodes[0]).CreateAsync(AllBots(), CancellationToken.None)).PlayerId);

        var counts = cluster.Nodes.Select(n => n.App.Game!.Matches.Count).ToList();
        Assert.Equal(9, counts.Sum());
        // Nine matches on three nodes with a difference of at most 1 can only be 3, 3 and 3; 2, 3
        // and 4 would fail.
        Assert.True(counts.Max() - counts.Min() <= 1, "matches per node: " + string.Join(", ", counts));
        // Each start tells its devices the game port of the node that runs the match.
        var home = await Creator(cluster.Nodes[0]).CreateAsync(AllBots(), CancellationToken.None);
        // One node must satisfy both parts: it holds the match and its port is the one given out.
        Assert.Single(cluster.Nodes, n => n.App.Game!.Matches.Find(home.PlayerId) is not null && n.App.Game.Port == home.GSPort);
    }

    [PostgresAvailabilityTests.PostgresFact]
    public async Task A_match_whose_node_stops_is_taken_over_by_another_without_a_device_asking_and_is_found_there()
    {
        await using var cluster = await TestCluster.StartAsync(3, new Dictionary<string, string?>
        {
            ["Server:Cluster:SweepSeconds"] = "1",
            // The person never connects: bots play their seat from the start, so the match moves on its own.
            ["Server:Match:DropGraceSeconds"] = "0",
        });
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.All(n => n.ActiveMembers == 3), LIMIT));
        var person = await NewAccountAsync(cluster.Nodes[0].App.Store, "Traveller");
        var plan = new MatchPlan(Boards.FOREST, [SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2)]);
        var start = await Creator(cluster.Nodes[1]).CreateAsync(plan, CancellationToken.None);
        var first = cluster.Nodes.Single(n => n.App.Game!.Matches.Find(start.PlayerId) is not null);
        // The copy is fetched while its node still runs, and the wait below polls this same
        // object.
        var before = first.App.Game!.Matches.Find(start.PlayerId)!;
        // Some decisions must have been made before the stop, so that the takeover has a game in
        // progress to rebuild.
        Assert.True(await TestCluster.WaitForAsync(() => before.DecisionCount >= 2, LIMIT), "the match made no decisions");

        await TestCluster.StopAsync(first);
        var rest = cluster.Nodes.Where(n => n != first).ToList();
        ServerMatch? after = null;
        // The condition also stores the copy it finds, which the checks below use.
        Assert.True(await TestCluster.WaitForAsync(() => (after = rest.Select(n => n.App.Game!.Matches.Find(start.PlayerId)).FirstOrDefault(m => m is not null)) is not null, LIMIT),
            "no node took the match over");
        var row = (await rest[0].App.Store.FindMatchAsync(start.PlayerId))!;
        // After one takeover the stored match must still be running, with epoch 1.
        Assert.Equal((MatchState.Running, 1), (row.State, row.Epoch));
        // The left side is read first and the match plays on during the query, so one decision
        // more may be stored by then: a copy at 7 with 8 stored still passes.
        Assert.True(after!.DecisionCount >= (await rest[0].App.Store.GetDecisionsAsync(start.PlayerId)).Count - 1);
        int rebuiltAt = after.DecisionCount;
        // At least two decisions beyond the count read above are needed: from 7 the match must
        // reach 9.
        Assert.True(await TestCluster.WaitForAsync(() => after.DecisionCount > rebuiltAt + 1, LIMIT), "the match did not play on");

        // Asked through any node, the player's match is on the node that runs it now.
        var host = rest.Single(n => n.App.Game!.Matches.Find(start.PlayerId) is not null);
        // Both remaining nodes must give the same answer, whether or not they run the match
        // themselves.
        foreach (var node in rest)
        {
            var found = await Creator(node).FindActiveMatchAsync(person.Id, CancellationToken.None);
            Assert.Equal((start.PlayerId, host.App.Game!.Port), (found!.PlayerId, found.GSPort));
        }
    }

    [PostgresAvailabilityTests.PostgresFact]
    public async Task A_copy_overtaken_by_another_nodes_copy_before_it_writes_is_never_named_and_the_named_node_runs_the_stored_epoch()
    {
        // The long grace time keeps bots from playing the absent person's seat during the test,
        // which would make a copy write.
        await using var cluster = await TestCluster.StartAsync(2, new Dictionary<string, string?> { ["Server:Match:DropGraceSeconds"] = "600" });
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.All(n => n.ActiveMembers == 2), LIMIT));
        var person = await NewAccountAsync(cluster.Nodes[0].App.Store, "Wanderer");
        // The person's seat plays first and never connects: the match waits, so no copy writes anything.
        var plan = new MatchPlan(Boards.FOREST, [SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2)]);
        var start = await Creator(cluster.Nodes[0]).CreateAsync(plan, CancellationToken.None);
        var first = cluster.Nodes.Single(n => n.App.Game!.Matches.Find(start.PlayerId) is not null);
        var other = cluster.Nodes.Single(n => n != first);
        // A second copy, as a second grain of the match would make while the members change: the first copy is not told.
        Assert.NotNull(await other.App.Game!.Matches.TakeOverAsync(start.PlayerId));

        // Both nodes are asked, so one of them is the node whose own copy has been overtaken.
        foreach (var asked in cluster.Nodes)
        {
            var found = await Creator(asked).FindActiveMatchAsync(person.Id, CancellationToken.None);
            // The row is read after the lookup, so its epoch is the one in force once the answer
            // has been given.
            var row = (await asked.App.Store.FindMatchAsync(start.PlayerId))!;
            // The answer names only a port, so the node is found by it; Single fails if no node
            // has that port.
            var named = cluster.Nodes.Single(n => n.App.Game!.Port == found!.GSPort);
            var copy = named.App.Game!.Matches.Find(start.PlayerId);
            // The named copy must exist, carry the stored epoch and not be stale. An overtaken
            // copy would fail on its epoch even if it had not noticed.
            Assert.Equal((MatchState.Running, row.Epoch, false), (row.State, copy!.Epoch, copy.Stale));
        }
    }

    /// <summary>
    /// The tests use only the account's id, to plan a seat and to look up the match; nobody signs
    /// in with it.
    /// </summary>
    private static async Task<Account> NewAccountAsync(IServerStore store, string name) =>
        (await store.CreateAccountAsync(new NewAccount(name, new ColourCodeHash(new byte[16], new byte[32], 1), new byte[32], DateTimeOffset.UtcNow.AddDays(1), 100)))!;
}
