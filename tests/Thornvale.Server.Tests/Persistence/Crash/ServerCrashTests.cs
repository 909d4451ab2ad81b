using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Xunit.Abstractions;

namespace Thornvale.Server.Tests.Persistence.Crash;

/// <summary>
/// The real server program is killed with SIGKILL at random moments while the game's own client
/// streams purchases at it, 200 times over. Afterwards every balance must equal its ledger, every
/// purchase a client saw confirmed must be paid and unlocked, and nothing may be paid but locked
/// or unlocked but unpaid. Lanes run side by side, each a server with a database of its own.
/// </summary>
public sealed class ServerCrashTests(ITestOutputHelper output)
{
    private const int LANES = 8;
    private const int ACCOUNTS_PER_LANE = 40;
    private const int CLIENTS = 3;
    private const int ITEMS = 64;

    // Item 0 is everyone's from the start; the others cost 1 … 20 gold.
    private static readonly string Prices = string.Join(',', Enumerable.Range(0, ITEMS).Select(i => i == 0 ? 0 : 1 + i * 7 % 20));

    public static TheoryData<string> Backends => TestStore.Backends;

    /// <summary>200 kills by default; THORNVALE_CRASH_KILLS sets another count for a longer soak.</summary>
    private static int Kills => CrashChecks.Kills("THORNVALE_CRASH_KILLS", 200);

    private sealed record Lane(TestStore Store, string DataFolder, List<(long Id, string Token)> Accounts)
    {
        public ConcurrentBag<(long Account, bool IsBoard, int Index)> Confirmed { get; } = [];

        public Dictionary<long, HashSet<(bool IsBoard, int Index)>> Owned { get; } =
            Accounts.ToDictionary(a => a.Id, _ => new HashSet<(bool IsBoard, int Index)>());
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Killing_the_server_during_a_stream_of_purchases_loses_no_gold_and_no_paid_item(string backend)
    {
        var lanes = new List<Lane>();
        try
        {
            for (var l = 0; l < LANES; l++)
            {
                lanes.Add(await NewLaneAsync(backend));
            }
            var seed = Environment.TickCount;
            var kills = 0;
            await Task.WhenAll(lanes.Select((lane, l) => Task.Run(() =>
            {
                var random = new Random(seed + l);
                while (Interlocked.Increment(ref kills) <= Kills)
                {
                    RunAndKill(lane, random);
                }
            })));
            output.WriteLine($"seed {seed}: {Kills} kills, {lanes.Sum(l => l.Confirmed.Count)} purchases confirmed");

            foreach (var lane in lanes)
            {
                await CheckAsync(lane);
            }
            Assert.Contains(lanes, l => !l.Confirmed.IsEmpty);
        }
        finally
        {
            foreach (var lane in lanes)
            {
                await lane.Store.DisposeAsync();
                if (lane.Store.Options.Provider != StoreProvider.Sqlite)
                {
                    Directory.Delete(lane.DataFolder, recursive: true);
                }
            }
        }
    }

    private static async Task<Lane> NewLaneAsync(string backend)
    {
        var store = await TestStore.OpenAsync(backend);
        var accounts = new List<(long, string)>();
        for (var i = 0; i < ACCOUNTS_PER_LANE; i++)
        {
            var token = SessionTokens.NewToken();
            var code = new ColourCodeHash(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(32), 1000);
            var account = await store.Store.CreateAccountAsync(new NewAccount($"buyer{i}", code, SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddDays(1), 1500));
            accounts.Add((account!.Id, token));
        }
        await store.Store.DisposeAsync();
        // SQLite's file lives in the data folder; PostgreSQL still wants one for the server's own files.
        var folder = store.Options.Provider == StoreProvider.Sqlite
            ? store.Options.DataFolder
            : Directory.CreateTempSubdirectory("thornvale-crash-").FullName;
        return new Lane(store, folder, accounts);
    }

    private static void RunAndKill(Lane lane, Random random)
    {
        using var server = ServerProcess.Start(lane.Store.Options, lane.DataFolder, Prices);
        // One kill in ten lands while the server is still starting and opening the database.
        if (random.Next(10) == 0)
        {
            Thread.Sleep(random.Next(2, 400));
            server.Kill();
            return;
        }
        var port = server.WaitForPort();
        // The accounts with the most left to buy, so the stream never runs dry.
        var clients = lane.Accounts.OrderBy(a => lane.Owned[a.Id].Count).ThenBy(_ => random.Next()).Take(CLIENTS)
            .Select(a => new ShopClient(a.Id, a.Token, port, lane.Owned[a.Id])).ToList();
        try
        {
            Step(clients, () => clients.All(c => c.Authenticated), TimeSpan.FromSeconds(20));
            Assert.True(clients.All(c => c.Authenticated), "the clients could not sign in");
            var streamFor = TimeSpan.FromMilliseconds(random.Next(2, 100));
            Step(clients, () => false, streamFor, c => c.BuyNext(random, ITEMS));
            server.Kill();
            // Answers the server sent before it died may still wait in the socket: they count.
            Step(clients, () => false, TimeSpan.FromMilliseconds(30));
        }
        finally
        {
            foreach (var client in clients)
            {
                foreach (var (isBoard, index) in client.Confirmed)
                {
                    lane.Confirmed.Add((client.AccountId, isBoard, index));
                }
                client.Dispose();
            }
        }
    }

    private static void Step(List<ShopClient> clients, Func<bool> done, TimeSpan limit, Action<ShopClient>? each = null)
    {
        var wall = Stopwatch.StartNew();
        while (!done() && wall.Elapsed < limit)
        {
            foreach (var client in clients)
            {
                each?.Invoke(client);
                client.Host.Step();
            }
            Thread.Sleep(0);
        }
    }

    private static async Task CheckAsync(Lane lane)
    {
        await lane.Store.ReopenAsync();
        await CrashChecks.AssertConsistentAsync(lane.Store, lane.Accounts.Select(a => a.Id));
        var raw = new RawQueries(lane.Store.Options);
        foreach (var (account, isBoard, index) in lane.Confirmed)
        {
            Assert.Equal(1, await raw.CountAsync(
                "SELECT COUNT(*) FROM owned_items o JOIN gold_ledger g ON g.purchase_id = o.purchase_id " +
                "WHERE o.account_id = @a AND o.kind = @k AND o.item_index = @i",
                ("a", account), ("k", (int)(isBoard ? ShopItemKind.Board : ShopItemKind.Pawn)), ("i", index)));
        }
    }
}
