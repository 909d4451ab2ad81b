/*
 * Runs several server nodes against one PostgreSQL database and checks that lobbies, fees, guess
 * limits and drop graces hold across them. Players sign in on chosen nodes and act through
 * Lobbyist, and the results are read from either node's matches, log and store. Each node has its
 * own clock, so a test that moves time moves it on all of them before a tick is called on the node
 * that is to act. The nodes are disposed in a finally block, so they also stop when an assertion
 * fails.
 */
using System.Globalization;
using Npgsql;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Support;
using static Thornvale.Server.Tests.Persistence.PostgresAvailabilityTests;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>Queues and rooms shared by two server nodes on one PostgreSQL database: players signed in on different
/// nodes meet, pay once, are held to one guess limit and one drop grace.</summary>
public sealed class SharedLobbyTests
{
    /// <summary>
    /// All nodes get the same settings. The defaults suit most tests; each test overrides the one
    /// limit it measures, or the one that would get in its way.
    /// </summary>
    private static Task<TestServer[]> NodesAsync(int count = 2, int grace = 30, int wait = 30, int nameFailures = 5, string? database = null) => TestServer.StartNodesAsync(count, new Dictionary<string, string?>
    {
        ["Server:Matchmaking:QuickWaitSeconds"] = wait.ToString(CultureInfo.InvariantCulture),
        ["Server:Matchmaking:DropGraceSeconds"] = grace.ToString(CultureInfo.InvariantCulture),
        ["Server:Security:LockoutNameFailures"] = nameFailures.ToString(CultureInfo.InvariantCulture),
        ["Server:Match:Threads"] = "0",
        ["Server:Limits:CostlyPerMinute"] = "1000",
    }, database);

    private static async Task DisposeAllAsync(TestServer[] nodes)
    {
        foreach (var node in nodes)
            await node.DisposeAsync();
    }

    /// <summary>
    /// Reads gold and ledger together so that they can be held against each other. Fees counts
    /// entries that took gold, and LedgerSum adds up all entries. After one quick game the result
    /// is (40, 1, 40): the 50 a new account gets is an entry too, less one fee of 10.
    /// </summary>
    private static async Task<(int Gold, int Fees, int LedgerSum)> MoneyAsync(TestServer node, long id)
    {
        var ledger = await node.Store.GetLedgerAsync(id);
        return ((await node.Store.FindAccountByIdAsync(id))!.Gold, ledger.Count(e => e.Reason == LedgerReason.MatchFee && e.Amount < 0), ledger.Sum(e => e.Amount));
    }

    [PostgresFact]
    public async Task Players_signed_in_on_two_nodes_meet_in_one_quick_queue_and_each_pays_once()
    {
        var nodes = await NodesAsync();
        try
        {
            var (a, b) = (nodes[0], nodes[1]);
            using var ann = await Lobbyist.SignUpAsync(a, "Ann");
            using var ben = await Lobbyist.SignUpAsync(b, "Ben");
            using var dee = await Lobbyist.SignUpAsync(a, "Dee");

            // Each join is awaited before the next, which fixes the order of the seats checked
            // below.
            ann.Find();
            ann.AwaitState(1);
            ben.Find();
            Assert.Equal(["Ann", "Ben"], ann.AwaitState(2).Players!.Select(p => p.Name));
            Assert.Equal(["Ann", "Ben"], ben.AwaitState(2).Players!.Select(p => p.Name));

            dee.Find();
            // ToList runs the three waits here, once. Run lazily a second time, they would look
            // for yet another start and fail.
            var starts = new[] { ann, ben, dee }.Select(p => p.AwaitState(3, start: true)).ToList();
            // Ben is signed in on the second node but is sent to the first one's game server,
            // where the single match runs.
            Assert.All(starts, s => Assert.Equal(("127.0.0.1", a.App.Game!.Port), (s.GSAddress, s.GSPort)));
            var match = Assert.Single(a.App.Game!.Matches.Matches);
            Assert.Empty(b.App.Game!.Matches.Matches);
            Assert.Equal([ann.Id, ben.Id, dee.Id], match.Seats.Select(s => s.AccountId!.Value));
            Assert.True(match.QuickGame);
            // Read through the second node, though the match runs on the first: the money is in
            // the shared database.
            foreach (var p in new[] { ann, ben, dee })
                Assert.Equal((40, 1, 40), await MoneyAsync(b, p.Id));
        }
        finally
        {
            await DisposeAllAsync(nodes);
        }
    }

    [PostgresFact]
    public async Task A_room_opened_on_one_node_is_joined_and_started_from_another_and_closes_there_when_its_host_leaves()
    {
        var nodes = await NodesAsync();
        try
        {
            var (a, b) = (nodes[0], nodes[1]);
            using var host = await Lobbyist.SignUpAsync(a, "Host");
            using var friend = await Lobbyist.SignUpAsync(b, "Friend");

            host.Find(host: true);
            string password = host.AwaitState(1).Password!;
            friend.Find(password: password);
            Assert.Equal(["Host", "Friend"], friend.AwaitState(2).Players!.Select(p => p.Name));
            Assert.Equal(password, host.AwaitState(2).Password);

            // Only the host adds bots, whichever node the others are on; a friend's try changes nothing.
            Assert.True(friend.Client.GetsNoReply(MessageType.AddBotToFriendGame, "True"));
            // The host leaves on the first node, and the friend on the second is told of it.
            host.Client.Send(MessageType.LeaveGame, "");
            friend.AwaitKind(MessageType.LeaveGame);
            // The closed room's password must find nothing on the other node either.
            friend.Find(password: password);
            friend.AwaitKind(MessageType.RoomPasswordNotMatch);

            // A new room with a password of its own, so the variable is set again before the
            // friend uses it.
            host.Find(host: true);
            password = host.AwaitState(1).Password!;
            friend.Find(password: password);
            host.AwaitState(2);
            host.Client.Send(MessageType.AddBotToFriendGame, "True");
            var start = friend.AwaitState(3, start: true);
            Assert.Equal(a.App.Game!.Port, start.GSPort);
            // The bot's seat has no account and is filtered out, leaving the two people in the
            // order they joined.
            Assert.Equal(["Host", "Friend"], Assert.Single(a.App.Game.Matches.Matches).Seats.Where(s => s.AccountId is not null).Select(s => s.Participant.Name));
            Assert.False(a.App.Game.Matches.Matches.Single().QuickGame);
            // A room costs nothing.
            Assert.Equal((50, 0, 50), await MoneyAsync(a, friend.Id));
        }
        finally
        {
            await DisposeAllAsync(nodes);
        }
    }

    [PostgresFact]
    public async Task Wrong_room_passwords_spread_over_two_nodes_lock_the_account_on_both()
    {
        // Three failures lock an account here, which is fewer than the test sends from both nodes
        // together but more than either node sees alone.
        var nodes = await NodesAsync(nameFailures: 3);
        try
        {
            var (a, b) = (nodes[0], nodes[1]);
            using var host = await Lobbyist.SignUpAsync(a, "Host");
            host.Find(host: true);
            string password = host.AwaitState(1).Password!;
            string wrong = new[] { "1b1b1b1b", "2r2r2r2r" }.First(p => p != password);
            using var onA = await Lobbyist.SignUpAsync(a, "Guesser");
            // The same account on the other node, signed in with the same token: two connections,
            // one count of failures.
            using var onB = Lobbyist.On(b, onA.Id, onA.Token);

            // A plain wrong code, one written as SQL, and one far longer than any code: each only a wrong guess.
            onA.Find(password: wrong);
            onA.AwaitKind(MessageType.RoomPasswordNotMatch);
            onB.Find(password: "' OR 1=1; DROP TABLE lobbies; --");
            onB.AwaitKind(MessageType.RoomPasswordNotMatch);
            onA.Find(password: new string('r', 900));
            // The refusals are counted per connection: two here and one on the other node make the
            // three wrong guesses.
            onA.AwaitKind(MessageType.RoomPasswordNotMatch, 2);

            // The third wrong guess, on either node, locked the account everywhere: the right one is refused unchecked.
            onB.Find(password: password);
            onB.AwaitKind(MessageType.RoomPasswordNotMatch, 2);
            // The line is looked for on the second node because the refused request was made
            // there, though two of the three failures came through the first.
            Assert.Contains(b.Log.Lines, l => l.Contains("too many wrong room passwords from the account", StringComparison.Ordinal));
            Assert.DoesNotContain(a.Log.Lines.Concat(b.Log.Lines), l => l.Contains(password, StringComparison.Ordinal) || l.Contains(wrong, StringComparison.Ordinal));

            // Both clocks move together; the nodes would otherwise disagree on whether the lock
            // has run out.
            foreach (var node in nodes)
                node.Clock.Advance(TimeSpan.FromMinutes(node.App.Settings.Security.LockoutMinutes));
            onB.Find(password: password);
            Assert.Equal(["Host", "Guesser"], onB.AwaitState(2).Players!.Select(p => p.Name));
        }
        finally
        {
            await DisposeAllAsync(nodes);
        }
    }

    [PostgresFact]
    public async Task A_player_who_drops_on_one_node_keeps_the_seat_by_returning_through_another_and_one_who_stays_away_is_let_go_after_the_grace()
    {
        // With bots 600 seconds away, the 89 seconds this test moves the clock cannot start a
        // match.
        var nodes = await NodesAsync(grace: 30, wait: 600);
        try
        {
            var (a, b) = (nodes[0], nodes[1]);
            using var ann = await Lobbyist.SignUpAsync(a, "Ann");
            var ben = await Lobbyist.SignUpAsync(a, "Ben");
            ann.Find();
            ann.AwaitState(1);
            ben.Find();
            ann.AwaitState(2);

            ben.Dispose();
            Assert.True(ann.Client.Until(() => ann.States[^1].Players![1].IsDC), "the drop was not shown");
            foreach (var node in nodes)
                node.Clock.Advance(TimeSpan.FromSeconds(29));
            // The tick comes from the node Ben was not on: it sees his seat in the shared lobby
            // and must respect the remaining second of grace.
            await b.App.Social!.Matchmaking.TickAsync();

            using (var back = Lobbyist.On(b, ben.Id, ben.Token))
            {
                Assert.True(ann.Client.Until(() => !ann.States[^1].Players![1].IsDC), "the return through the other node was not shown");
                Assert.Equal(["Ann", "Ben"], back.AwaitState(2).Players!.Select(p => p.Name));
                // 58 seconds since the drop, well past the grace, but Ben is connected again
                // through the second node, so neither node's tick may remove him.
                foreach (var node in nodes)
                    node.Clock.Advance(TimeSpan.FromSeconds(29));
                await a.App.Social!.Matchmaking.TickAsync();
                await b.App.Social!.Matchmaking.TickAsync();
                // Looks at the newest state as it stands, because no change is expected and there
                // is nothing to wait for. The end of the block then disposes Ben's connection,
                // which is the second drop.
                Assert.Equal(2, ann.States[^1].Players!.Count);
            }

            // Gone again, and this time for longer than the grace: either node lets them go.
            Assert.True(ann.Client.Until(() => ann.States[^1].Players![1].IsDC), "the second drop was not shown");
            foreach (var node in nodes)
                node.Clock.Advance(TimeSpan.FromSeconds(31));
            // Ben dropped from the second node this time, and the first one's tick is enough to
            // let him go.
            await a.App.Social!.Matchmaking.TickAsync();
            Assert.Equal(["Ann"], ann.AwaitState(1).Players!.Select(p => p.Name));
        }
        finally
        {
            await DisposeAllAsync(nodes);
        }
    }

    [PostgresFact]
    public async Task A_start_left_by_a_node_that_stopped_is_finished_by_another_charging_nobody_twice()
    {
        var nodes = await NodesAsync();
        try
        {
            var (a, b) = (nodes[0], nodes[1]);
            using var ann = await Lobbyist.SignUpAsync(a, "Ann");
            using var ben = await Lobbyist.SignUpAsync(b, "Ben");
            using var cid = await Lobbyist.SignUpAsync(b, "Cid");
            ann.Find();
            ann.AwaitState(1);
            ben.Find();
            ann.AwaitState(2);

            // As a node leaves it when it stops after taking the first fee: the lobby starting under a lease that ran out.
            var start = Guid.NewGuid();
            await using (var db = new NpgsqlConnection(a.ConnectionString))
            {
                await db.OpenAsync();
                // Puts Cid straight into Ann's lobby, behind the others at position 9 and held by
                // a node name that none of the running nodes bears. Joining normally as the third
                // player would have started the match at once.
                await using var seat = new NpgsqlCommand("INSERT INTO lobby_seats (lobby_id, position, account_id, name, ava_idx, pawns, joined_at, node) " +
                    "SELECT lobby_id, 9, @c, 'Cid', 0, 0, 0, 'gone' FROM lobby_seats WHERE account_id = @a", db);
                seat.Parameters.AddWithValue("c", cid.Id);
                seat.Parameters.AddWithValue("a", ann.Id);
                Assert.Equal(1, await seat.ExecuteNonQueryAsync());
                // Has no WHERE because the database holds a single lobby; the check for one
                // changed row proves it.
                await using var take = new NpgsqlCommand("UPDATE lobbies SET state = 'Starting', start_id = @s, start_lease = 1", db);
                take.Parameters.AddWithValue("s", start.ToString("N"));
                Assert.Equal(1, await take.ExecuteNonQueryAsync());
            }

            // Takes Ann's fee under a key built from the start id and her account id. The node
            // that finishes the start must come to the same key to see that she has paid, so a
            // change to its format has to be made here too.
            Assert.Equal(GoldChangeOutcome.Applied, (await a.Store.ChangeGoldAsync(ann.Id, new GoldChange(LedgerReason.MatchFee, -10, "quick:" + start.ToString("N") + ":" + ann.Id, start))).Outcome);
            await b.App.Social!.Matchmaking.TickAsync();

            // Whichever node's tick came first took the start over, under the same id.
            int port = ben.AwaitState(3, start: true).GSPort;
            // Either node may have taken over, so the host is found by the port the players were
            // given, which belongs to exactly one node.
            var host = nodes.Single(n => n.App.Game!.Port == port);
            Assert.Equal(start, Assert.Single(host.App.Game!.Matches.Matches).Id);
            Assert.Equal(port, ann.AwaitState(3, start: true).GSPort);
            // Ann paid before the takeover, Ben and Cid during it, and all three end with one fee
            // and 40 gold.
            foreach (var p in new[] { ann, ben, cid })
                Assert.Equal((40, 1, 40), await MoneyAsync(a, p.Id));
        }
        finally
        {
            await DisposeAllAsync(nodes);
        }
    }

    [PrivatePostgresFact]
    public async Task While_the_shared_database_is_away_a_search_is_refused_and_once_it_is_back_players_on_both_nodes_meet_again()
    {
        // A database server of this test's own, since stopping a shared one would break other
        // tests.
        using var pg = PrivatePostgres.Create();
        var nodes = await NodesAsync(database: pg.ConnectionString);
        try
        {
            var (a, b) = (nodes[0], nodes[1]);
            using var ann = await Lobbyist.SignUpAsync(a, "Ann");
            using var ben = await Lobbyist.SignUpAsync(b, "Ben");
            ann.Find();
            ann.AwaitState(1);

            pg.Stop();
            // With the database gone the search is answered with LeaveGame, so the player is not
            // left waiting for a queue that cannot be reached.
            ben.Find();
            ben.AwaitKind(MessageType.LeaveGame);
            // The failure may be logged, but without the port setting from the connection string.
            Assert.DoesNotContain(a.Log.Lines.Concat(b.Log.Lines), l => l.Contains("Port=" + pg.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));

            pg.Start();
            ben.Find();
            // Ann never asked again: her place in the queue outlived the outage, and Ben's new
            // search finds it.
            Assert.Equal(["Ann", "Ben"], ann.AwaitState(2).Players!.Select(p => p.Name));
        }
        finally
        {
            await DisposeAllAsync(nodes);
        }
    }

    [PostgresFact]
    public async Task Many_players_queueing_at_once_on_two_nodes_each_land_in_exactly_one_match()
    {
        var nodes = await NodesAsync();
        try
        {
            var players = new List<Lobbyist>();
            // Players alternate between the nodes, six on each.
            for (int i = 0; i < 12; i++)
                players.Add(await Lobbyist.SignUpAsync(nodes[i % 2], "Player" + i.ToString(CultureInfo.InvariantCulture)));
            // All searches are sent before any answer is awaited, so both nodes work on the queue
            // at the same time.
            foreach (var p in players)
                p.Find();
            foreach (var p in players)
                p.AwaitState(3, start: true);

            var matches = nodes.SelectMany(n => n.App.Game!.Matches.Matches).ToList();
            // 12 players in threes make 4 matches. More would mean seats filled by bots, or a
            // player seated twice.
            Assert.Equal(4, matches.Count);
            // Comparing the sorted ids catches a player who is missing as well as one who is
            // seated in two matches.
            Assert.Equal(players.Select(p => p.Id).Order(), matches.SelectMany(m => m.Seats.Select(s => s.AccountId!.Value)).Order());
            foreach (var p in players)
            {
                Assert.Equal((40, 1, 40), await MoneyAsync(nodes[0], p.Id));
                p.Dispose();
            }
        }
        finally
        {
            await DisposeAllAsync(nodes);
        }
    }
}
