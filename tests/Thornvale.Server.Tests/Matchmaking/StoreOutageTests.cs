using Microsoft.Data.Sqlite;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>
/// The database goes away while a quick game is due: the real PostgreSQL stopped at once, or the SQLite file
/// locked by another connection. Nothing stays starting, fees are never lost or doubled, the players can
/// leave or ask, and matchmaking carries on once the database is back.
/// </summary>
public sealed class StoreOutageTests
{
    private const int RETRY = 5;

    [PrivatePostgresFact]
    public async Task A_quick_game_due_while_PostgreSQL_is_stopped_waits_and_starts_once_it_is_back()
    {
        using var pg = PrivatePostgres.Create();
        await QuickGameThroughOutageAsync(new() { ["Server:Database:Provider"] = "PostgreSql", ["Server:Database:ConnectionString"] = pg.ConnectionString },
            _ => pg.Stop(), pg.Start);
    }

    [Fact]
    public async Task A_quick_game_due_while_another_connection_locks_the_SQLite_file_waits_and_starts_once_it_is_free()
    {
        SqliteConnection? holder = null;
        await QuickGameThroughOutageAsync(new() { ["Server:Database:BusyTimeoutSeconds"] = "1" }, server =>
        {
            holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(server.App.Settings.ResolvedDataFolder, "thornvale.db"), Pooling = false }.ToString());
            holder.Open();
            using var command = holder.CreateCommand();
            command.CommandText = "BEGIN EXCLUSIVE";
            command.ExecuteNonQuery();
        }, () => holder!.Dispose());
    }

    [Fact]
    public async Task A_match_the_full_game_role_cannot_take_gives_every_fee_back_and_its_lobby_waits_to_try_again()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Match:Threads"] = "0",
            ["Server:Match:MaxMatches"] = "1",
            ["Server:Limits:CostlyPerMinute"] = "100",
        });
        await server.App.Game!.Matches.CreateMatchAsync(new Thornvale.Server.GameRole.MatchPlan(0,
            [Thornvale.Server.GameRole.SeatPlan.Bot(0, "A", 0), Thornvale.Server.GameRole.SeatPlan.Bot(1, "B", 1), Thornvale.Server.GameRole.SeatPlan.Bot(2, "C", 2)]));
        var people = new List<Lobbyist>();
        foreach (var name in new[] { "Uma", "Vic", "Wes" })
        {
            var p = await Lobbyist.SignUpAsync(server, name);
            people.Add(p);
            p.Find();
        }

        try
        {
            Assert.True(RawPeer.Wait(() => server.Log.Has("could not start"), 30), "the failed start was not logged");
            foreach (var p in people)
            {
                // Charged at the start, given back when it failed: the ledger shows both, the balance is whole.
                Assert.True(RawPeer.Wait(() => server.Store.GetLedgerAsync(p.Id).Result.Count(e => e.Reason == LedgerReason.MatchFee) == 2, 10));
                Assert.Equal(50, (await server.Store.FindAccountByIdAsync(p.Id))!.Gold);
                await server.Store.AssertLedgerExplainsAsync(p.Id);
            }

            people[0].AwaitState(3);
            people[0].Client.Send(MessageType.LeaveGame, "");
            people[0].AwaitKind(MessageType.LeaveGame);
        }
        finally
        {
            people.ForEach(p => p.Dispose());
        }
    }

    private static async Task QuickGameThroughOutageAsync(Dictionary<string, string?> database, Action<TestServer> outage, Action back)
    {
        var settings = new Dictionary<string, string?>(database)
        {
            ["Server:Matchmaking:QuickWaitSeconds"] = "30",
            ["Server:Matchmaking:StartRetrySeconds"] = RETRY.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Server:Match:Threads"] = "0",
            ["Server:Limits:CostlyPerMinute"] = "100",
        };
        await using var server = await TestServer.StartAsync(settings: settings);
        using var ann = await Lobbyist.SignUpAsync(server, "Ann");
        using var ben = await Lobbyist.SignUpAsync(server, "Ben");
        ann.Find();
        ann.AwaitState(1);
        ben.Find();
        ann.AwaitState(2);

        outage(server);
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.True(RawPeer.Wait(() => server.Log.Has("could not start"), 30), "the failed start was not logged");

        // The lobby is open again with a bot in the empty seat: the state says so, a check is answered, and a player may leave.
        ann.AwaitState(3);
        Assert.Equal(0, server.App.Game!.Matches.Count);
        int states = ann.States.Count;
        ann.Client.Send(MessageType.CheckExistingGame, "");
        Assert.True(ann.Client.Until(() => ann.States.Count > states), "a check while the database is away got no answer");
        ben.Client.Send(MessageType.LeaveGame, "");
        ben.AwaitKind(MessageType.LeaveGame);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("cannot leave", StringComparison.Ordinal));

        // A search is answered: refused while the database cannot tell who is asking, queued where reads still work
        // (a locked SQLite file); a log-in, which writes, is told the server cannot reach its accounts.
        int benStates = ben.States.Count;
        ben.Find();
        Assert.True(ben.Client.Until(() => ben.Count(MessageType.LeaveGame) == 2 || ben.States.Count > benStates), "a search got no answer");
        using (var device = new GameClient(server).Connect())
        {
            Assert.Equal(Thornvale.Server.Social.SocialHandlers.UNAVAILABLE,
                device.Ask<StatusResponse>(MessageType.Login, Social.AccountFlowTests.Login("Ben", "1b1b1b1b")).Message);
        }

        // A purchase is refused without a claim either way: nothing was bought.
        Assert.Equal(Thornvale.Server.Social.SocialHandlers.SHOP_UNAVAILABLE, ann.Client.Ask<BuyPawnBoardVM>(MessageType.BuyPawnBoard, "False-1-" + Guid.NewGuid().ToString("N")).Message);

        // Back: the next try after the delay starts the match, with a bot in the seat the leaver left.
        back();
        for (int i = 0; i < 5 && !ann.States.Any(s => s.StartMatch); i++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(RETRY));
            ann.Client.Until(() => ann.States.Any(s => s.StartMatch), wallSeconds: 3);
        }

        var start = ann.AwaitState(3, start: true);
        Assert.Equal(["Ann"], start.Players!.Where(p => !p.Name!.StartsWith("Bot ", StringComparison.Ordinal)).Select(p => p.Name));
        Assert.Equal(1, server.App.Game.Matches.Count);

        // The fee was taken once and the leaver paid nothing; the ledger explains every balance.
        Assert.Equal(40, (await server.Store.FindAccountByIdAsync(ann.Id))!.Gold);
        Assert.Equal(50, (await server.Store.FindAccountByIdAsync(ben.Id))!.Gold);
        await server.Store.AssertLedgerExplainsAsync(ann.Id);
        await server.Store.AssertLedgerExplainsAsync(ben.Id);

        // And the leaver may search again.
        ben.Find();
        Assert.True(ben.Client.Until(() => ben.States.Any(st => st.Players!.Count == 1 && !st.StartMatch)), "the second search got no queue");

        // No driver text reaches the log: only our own lines, with types and codes.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Password", StringComparison.OrdinalIgnoreCase) || l.Contains("Host=", StringComparison.Ordinal));
    }
}
