using Thornvale.Game.Data;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>The real server and real devices (connection manager, HUD and controller each in a headless world of its
/// own) play whole online matches over loopback sockets; the server's clock and every device's frames move together,
/// the sockets get a moment between frames.</summary>
[Collection(WholeMatches.NAME)]
public sealed class OnlineMatchEndToEndTests
{
    private const double MATCH_SECONDS = 5000;

    // The test moves the matches itself.
    private static readonly Dictionary<string, string?> Pumped = new() { ["Server:Match:Threads"] = "0" };

    private static async Task<(Account Account, string Token)> AccountAsync(IServerStore store, string name)
    {
        string token = SessionTokens.NewToken();
        var account = await store.CreateAccountAsync(new NewAccount(name, Fixtures.RandomCode(), SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddYears(5), 0));
        return (account!, token);
    }

    [Theory]
    [InlineData(Boards.FOREST, -1, 11)]
    [InlineData(Boards.WINTER, 1, 12)]
    public Task Devices_play_a_whole_match_and_every_board_equals_the_servers_whenever_both_are_still(int board, int botSeat, int seed) =>
        PlayAsync(board, botSeat, seed, drops: false);

    [Fact]
    public Task A_device_dropped_mid_walk_and_mid_fight_comes_back_and_converges_through_the_state() =>
        PlayAsync(Boards.FOREST, -1, 21, drops: true);

    [PostgresAvailabilityTests.PostgresFact]
    public Task Over_postgresql_a_whole_match_ends_with_every_device_verifying_the_dice() =>
        PlayAsync(Boards.WINTER, 2, 41, drops: false, backend: TestStore.POSTGRES);

    [Fact]
    public Task An_idle_player_sees_the_countdown_and_the_server_ends_the_turn_on_every_device() =>
        PlayAsync(Boards.FOREST, -1, 31, drops: false, idle: true);

    private static async Task PlayAsync(int board, int botSeat, int seed, bool drops, bool idle = false, string backend = TestStore.SQLITE)
    {
        await using var server = await TestServer.StartAsync(backend, Pumped);
        var seats = new SeatPlan[3];
        var tokens = new string?[3];
        var accounts = new long[3];
        for (int i = 0; i < 3; i++)
        {
            if (i == botSeat)
            {
                seats[i] = SeatPlan.Bot(i, "Bot" + i, i);
                continue;
            }

            var (account, token) = await AccountAsync(server.Store, "Seat" + i);
            (seats[i], tokens[i], accounts[i]) = (SeatPlan.Player(account.Id, i + 2), token, account.Id);
        }

        var matches = server.App.Game!.Matches;
        var match = await matches.CreateMatchAsync(new MatchPlan(board, seats), seed);
        var devices = new List<(int Seat, OnlineDevice Device)>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                if (tokens[i] is { } token)
                {
                    devices.Add((i, new OnlineDevice(board, server.App.Game.Port, token, seed * 10 + i)));
                }
            }

            // Seated and shown the first state, with nothing under way: from here on every message the server
            // sends a seat is counted, and each device reads all of them before its next frame.
            Assert.True(Settle(server, devices, () => devices.All(d => d.Device.Ctrl.gameInit && match.Seats[d.Seat].Connected)), "the devices were not seated");
            var sent = new int[3];
            var baseline = new int[3];
            var wrapped = new Action<Game.Networking.Models.ParsedMessage>?[3];
            // Off from a loss until the seat's next link is counted: what went out meanwhile never arrives.
            var counting = new bool[3];
            void CountLinks()
            {
                // A seat that came back has a new link: count from there (nothing of it is under way yet).
                foreach (var (seat, d) in devices)
                {
                    if (match.Seats[seat].Link is { } link && !ReferenceEquals(link, wrapped[seat]))
                    {
                        wrapped[seat] = m =>
                        {
                            Interlocked.Increment(ref sent[seat]);
                            link(m);
                        };
                        match.Seats[seat].Link = wrapped[seat];
                        // What the new link carried before it was counted gets a moment to arrive.
                        RawPeer.Wait(() => false, 0.2);
                        d.Poll();
                        baseline[seat] = d.Received - Volatile.Read(ref sent[seat]);
                        counting[seat] = true;
                    }
                }
            }

            CountLinks();
            var dropped = new Dictionary<string, int>();
            bool warned = false, idleOver = false;
            int serverRolls = 0;
            var compared = devices.ToDictionary(d => d.Seat, _ => new HashSet<int>());
            var goldAtEnd = new Dictionary<int, int>();
            bool allEnded = false;
            for (double t = 0; t < MATCH_SECONDS && !allEnded; t += OnlineDevice.FRAME)
            {
                server.Clock.Advance(TimeSpan.FromMilliseconds(OnlineDevice.FRAME * 1000));
                matches.Pump();
                CountLinks();
                serverRolls = match.RollCount;
                allEnded = match.Ended;
                foreach (var (seat, d) in devices)
                {
                    if (idle && seat == 0)
                    {
                        // Seat 0 leaves its first turn alone: warned, then its turn passes without it.
                        d.Idle = !idleOver;
                        warned |= d.Hud.txtTurnCounter!.GameObject.ActiveInHierarchy;
                        idleOver |= warned && match.State.PawnOnTurn != 0;
                    }

                    counting[seat] &= d.Online;
                    if (counting[seat])
                    {
                        Assert.True(RawPeer.Wait(() => { d.Poll(); return d.Received - baseline[seat] >= Volatile.Read(ref sent[seat]); }, 10), "seat " + seat + " lost a message");
                    }

                    if (drops && serverRolls >= 6)
                    {
                        // Seat 0 loses its connection in the middle of a walk, seat 1 in the middle of a fight.
                        if (seat == 0 && d.Ctrl.targetTiles.Count > 0 && dropped.TryAdd("walk", serverRolls))
                        {
                            d.Drop();
                        }
                        else if (seat == 1 && d.Ctrl.fightingEnemyIdx is not null && dropped.TryAdd("fight", serverRolls))
                        {
                            d.Drop();
                        }
                    }

                    d.Act();
                    d.Host.Step();
                    var c = d.Ctrl;
                    if (c.gameEnded && !goldAtEnd.ContainsKey(seat))
                    {
                        goldAtEnd[seat] = c.goldWon;
                    }

                    allEnded &= c.gameEnded;
                    if (!match.Ended && !c.gameEnded && OnlineDevice.Quiet(c) && c.HeldEchoes == 0
                        && d.Online && d.SyncedFor > 2 && !c.RefreshPending && c.playerOnTurn == match.State.PawnOnTurn && compared[seat].Add(serverRolls))
                    {
                        Assert.True(OnlineDevice.BoardOf(match.State) == OnlineDevice.BoardOf(c),
                            $"seat {seat} after roll {serverRolls}:\n server {OnlineDevice.BoardOf(match.State)}\n device {OnlineDevice.BoardOf(c)}\n" + string.Join("\n", d.Host.LogLines.Where(l => !l.StartsWith("values", StringComparison.Ordinal) && !l.StartsWith("sending", StringComparison.Ordinal)).TakeLast(20))
                            + "\nheard:\n" + string.Join("\n", d.Heard));
                    }
                }
            }

            Assert.True(allEnded, "the match did not end on the server and every device");
            int winner = match.Winner;
            Assert.InRange(winner, 0, 2);
            foreach (var (seat, d) in devices)
            {
                var c = d.Ctrl;
                Assert.True(d.Hud.endUI!.ActiveInHierarchy, "seat " + seat + " shows no end screen");
                Assert.Equal(winner, (int)c.pawnInstances[c.playerOnTurn].Team);
                // The gold came before the winning screen opened with it.
                Assert.Equal(match.Seats[seat].Gold, goldAtEnd[seat]);
                Assert.True(d.Decisions > 0);
                // Compared whenever both were still after a roll, and nothing was ever dropped.
                Assert.True(compared[seat].Count >= serverRolls / 2, $"seat {seat}: compared after {compared[seat].Count} of {serverRolls} rolls" + string.Join("\n", d.Host.LogLines.Where(l => l.StartsWith("dropped", StringComparison.Ordinal) || l.StartsWith("held by", StringComparison.Ordinal)).Take(20)));
                // A device that was away may have heard an echo of a turn it had not seen; that is dropped and repaired.
                Assert.DoesNotContain(d.Host.LogLines, l => (!drops && l.StartsWith("dropped", StringComparison.Ordinal)) || l.Contains("failed", StringComparison.Ordinal));
                // Every device replayed the match from the revealed seed, a device that was away too, and says so.
                Assert.True(RawPeer.Wait(() => { d.Poll(); return c.DiceVerdict is not null; }, 10), "seat " + seat + " never judged the dice");
                Assert.True(c.DiceVerdict!.Verified, "seat " + seat + ": " + c.DiceVerdict.Reason);
                Assert.Equal((Game.Networking.Dice.DiceVerdict.VERIFIED, true), (d.Hud.txtDiceVerdict!.Content, d.Hud.txtDiceVerdict.GameObject.ActiveInHierarchy));
                // The device's analytics tell an online match, from its start to the tower's capture.
                Assert.Equal(["{\"event\":\"online_match\",\"started\":1}", "{\"event\":\"online_match\",\"ended\":1}"], d.AnalyticsEvents);
            }


            if (idle)
            {
                Assert.True(idleOver, "the idle turn never ended");
            }

            if (drops)
            {
                Assert.True(dropped.ContainsKey("walk"), "seat 0 was never dropped");
                // Compared again once it was back.
                Assert.Contains(compared[0], roll => roll > dropped["walk"] + 2);
                if (dropped.TryGetValue("fight", out int fightRoll))
                {
                    Assert.Contains(compared[1], roll => roll > fightRoll + 2);
                }
                foreach (var (seat, d) in devices)
                {
                    Assert.True(d.Host.LogLines.Count(l => l.StartsWith("authenticated True", StringComparison.Ordinal)) >= (dropped.ContainsKey(seat == 0 ? "walk" : seat == 1 ? "fight" : "-") ? 2 : 1));
                }
            }

            // The rewards reach the ledger once.
            for (double t = 0; t < 3; t += OnlineDevice.FRAME)
            {
                server.Clock.Advance(TimeSpan.FromMilliseconds(OnlineDevice.FRAME * 1000));
                matches.Pump();
            }

            await matches.StoreSettledAsync();
            foreach (var (seat, _) in devices)
            {
                var account = await server.Store.FindAccountByIdAsync(accounts[seat]);
                Assert.Equal(match.Seats[seat].Gold, account!.Gold);
                await server.Store.AssertLedgerExplainsAsync(accounts[seat]);
            }
        }
        finally
        {
            // (devices end before the server they talk to)
            foreach (var (_, d) in devices)
            {
                d.Dispose();
            }
        }
    }

    /// <summary>Plays the server a frame at a time and lets the devices read (without moving their time) until the
    /// condition holds, then gives the sockets a moment to carry what is still under way.</summary>
    private static bool Settle(TestServer server, List<(int Seat, OnlineDevice Device)> devices, Func<bool> condition)
    {
        for (int frame = 0; frame < 200; frame++)
        {
            server.Clock.Advance(TimeSpan.FromMilliseconds(OnlineDevice.FRAME * 1000));
            server.App.Game!.Matches.Pump();
            RawPeer.Wait(() => false, 0.01);
            foreach (var (_, d) in devices)
            {
                d.Poll();
            }

            if (condition())
            {
                RawPeer.Wait(() => false, 0.1);
                foreach (var (_, d) in devices)
                {
                    d.Poll();
                }

                return true;
            }
        }

        return false;
    }
}

/// <summary>Whole matches with four worlds each keep a core busy: they run alone, after the tests that wait on the
/// wall clock for sockets, so that those never starve.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WholeMatches
{
    public const string NAME = "whole online matches";
}
