/*
 * Runs a simulated game client against a cluster of server nodes and checks that it finds the node
 * running its match. Each test makes an account and a match, works out which node hosts it, and
 * points the client's social address at a different node. Run then steps the client frame by frame
 * until its seat is connected. One test stops the host midway; the other starts the client at the
 * wrong game port.
 */
using Microsoft.Extensions.DependencyInjection;
using Thornvale.Game.Data;
using Thornvale.Game.Networking;
using Thornvale.Server.GameRole;
using Thornvale.Server.Matchmaking;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Tests.GameRole;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Cluster;

/// <summary>A device whose game server goes asks a social node where its match runs now, and reconnects there.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class DeviceFindsMatchTests
{
    [PostgresAvailabilityTests.PostgresFact]
    public async Task A_device_whose_node_stops_looks_its_match_up_through_another_node_and_takes_its_seat_there()
    {
        await using var cluster = await TestCluster.StartAsync(3, new Dictionary<string, string?> { ["Server:Cluster:SweepSeconds"] = "1" });
        // Every node must know all the members before the match is made, so that placement and
        // lookup work on a complete cluster.
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.All(n => n.ActiveMembers == 3), TimeSpan.FromSeconds(30)));
        string token = SessionTokens.NewToken();
        var store = cluster.Nodes[0].App.Store;
        // The store gets only the hash of the token; the device below signs in with the token
        // itself.
        var person = (await store.CreateAccountAsync(new NewAccount("Roamer", Fixtures.RandomCode(), SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddDays(1), 0)))!;
        var creator = cluster.Nodes[0].App.Host.Services.GetRequiredService<IMatchCreator>();
        var start = await creator.CreateAsync(new MatchPlan(Boards.FOREST, [SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2)]), CancellationToken.None);
        var first = cluster.Nodes.Single(n => n.App.Game!.Matches.Find(start.PlayerId) is not null);
        // The node to ask must not be the host, because the host is stopped later and could not
        // answer.
        var asked = cluster.Nodes.First(n => n != first);

        using var device = new OnlineDevice(Boards.FOREST, start.GSPort, token, 3);
        var net = (NetworkLogic)device.Ctrl.network!;
        // The client's log lines are kept so that a failure can show the last 30 of them.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Thornvale.Engine.Log.AddSink(device.Host.World, said.Enqueue);
        // The social address has to be set before the host stops, since the client's lookup
        // depends on it.
        net.SOCIAL_SERVER_IP = "127.0.0.1";
        net.SOCIAL_SERVER_PORT = asked.App.Social!.Port;
        // The seat must be taken on the first node before that node stops; otherwise the test
        // would show a first connection, not a reconnection.
        Assert.True(Run(device, () => first.App.Game!.Matches.Find(start.PlayerId)!.Seats[0].Connected, 400), "the device never took its seat");

        await TestCluster.StopAsync(first);
        ServerMatch? now = null;
        // Each frame searches the running nodes afresh, as the match appears on one of them only
        // after the takeover. The pattern then wants the first seat connected. If the wait fails,
        // a match left in the variable means the takeover worked and only the client did not
        // return.
        bool back = Run(device, () => (now = cluster.Nodes.Where(n => !n.Stopped).Select(n => n.App.Game!.Matches.Find(start.PlayerId)).FirstOrDefault(m => m is not null))
            is { Seats: [{ Connected: true }, ..] }, 3000);
        Assert.True(back, "the device did not reconnect to the match's new node (taken over: " + (now is not null) + "); it said: " + string.Join(" | ", said.TakeLast(30)));
        var host = cluster.Nodes.Single(n => !n.Stopped && n.App.Game!.Matches.Find(start.PlayerId) is not null);
        // The client must have replaced its stored port with the new host's, not merely have a
        // seat marked as connected.
        Assert.Equal(host.App.Game!.Port, net.GAME_SERVER_PORT);
    }

    [PostgresAvailabilityTests.PostgresFact]
    public async Task A_device_at_a_node_that_does_not_run_its_match_is_let_go_not_told_it_is_gone_and_finds_the_right_node()
    {
        await using var cluster = await TestCluster.StartAsync(2);
        Assert.True(await TestCluster.WaitForAsync(() => cluster.Nodes.All(n => n.ActiveMembers == 2), TimeSpan.FromSeconds(30)));
        string token = SessionTokens.NewToken();
        var person = (await cluster.Nodes[0].App.Store.CreateAccountAsync(new NewAccount("Lost", Fixtures.RandomCode(), SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddDays(1), 0)))!;
        var creator = cluster.Nodes[0].App.Host.Services.GetRequiredService<IMatchCreator>();
        var start = await creator.CreateAsync(new MatchPlan(Boards.FOREST, [SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2)]), CancellationToken.None);
        var host = cluster.Nodes.Single(n => n.App.Game!.Matches.Find(start.PlayerId) is not null);
        var other = cluster.Nodes.Single(n => n != host);

        // The device starts at the game port of the node that does not run the match, and that
        // same node's social role must point it to the host.
        using var device = new OnlineDevice(Boards.FOREST, other.App.Game!.Port, token, 4);
        var net = (NetworkLogic)device.Ctrl.network!;
        net.SOCIAL_SERVER_IP = "127.0.0.1";
        net.SOCIAL_SERVER_PORT = other.App.Social!.Port;
        Assert.True(Run(device, () => host.App.Game!.Matches.Find(start.PlayerId)!.Seats[0].Connected, 3000), "the device never reached the match's node");
        // An answer that the match is gone would have ended the game on the client.
        Assert.False(device.Ctrl.gameEnded);
        Assert.Equal(host.App.Game!.Port, net.GAME_SERVER_PORT);
    }

    // Frames of the device with a moment of the machine's time between them, for its sockets.
    private static bool Run(OnlineDevice device, Func<bool> done, int frames)
    {
        // The condition is checked before each frame and once more after the last, so a result of
        // the final step still counts.
        for (int i = 0; i < frames; i++)
        {
            if (done())
                return true;
            device.Step(OnlineDevice.FRAME);
            // A condition that never holds turns the wait into a plain pause of a hundredth of a
            // second.
            RawPeer.Wait(() => false, 0.01);
        }

        return done();
    }
}
