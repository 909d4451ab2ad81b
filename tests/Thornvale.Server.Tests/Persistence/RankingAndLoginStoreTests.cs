/*
 * Tests two groups of store queries on each available backend: the leaderboard with single ranks,
 * and the counts of failed log-ins. The ranking test builds its records by playing matches through
 * PlayAsync, then checks that the list and the single-rank query agree. The log-in tests record
 * failures under a name and an address, move the manual clock and count again from a chosen start
 * time, so the expected numbers depend on the order of records, clock steps, clears and prunes.
 */
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

public sealed class RankingAndLoginStoreTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task The_leaderboard_orders_by_wins_then_fewer_games_then_name_and_ranks_anyone_truly(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        // name, wins, games; expected order: Kai, Abe, ada, Zed, Lu, Mo, … (bytewise key "abe" < "ada").
        var players = new (string Name, int Wins, int Games)[]
        {
            ("Zed", 3, 5), ("ada", 3, 4), ("Abe", 3, 4), ("Kai", 9, 20), ("Lu", 1, 1), ("Mo", 1, 2),
        };
        var ids = new Dictionary<string, long>();
        foreach (var (name, wins, games) in players)
        {
            var (account, _) = await t.NewAccountAsync(name);
            ids[name] = account.Id;
            await PlayAsync(t.Store, account.Id, wins, games);
        }
        // With the six players above this makes 46 accounts. The two-digit padding keeps the idle
        // names in number order, so idle39 comes last.
        for (var i = 0; i < 40; i++)
        {
            await t.NewAccountAsync($"idle{i:00}");
        }

        // Kai leads on wins despite 20 games; Abe and ada have 3 wins in 4 games and so come
        // before Zed's 3 in 5.
        var top = await t.Store.GetLeaderboardAsync(4);
        Assert.Equal(["Kai", "Abe", "ada", "Zed"], top.Select(r => r.Name));
        Assert.Equal([1, 2, 3, 4], top.Select(r => r.Rank));
        Assert.Equal((3, 4), (top[1].Wins, top[1].Games));

        // Mo lies outside the four rows asked for above, so the rank can't depend on the length of
        // the list.
        Assert.Equal(6, (await t.Store.GetRankAsync(ids["Mo"]))!.Rank);
        var last = (await t.Store.GetRankAsync((await t.Store.FindAccountByNameAsync("idle39"))!.Id))!;
        Assert.Equal((46, "idle39", 0), (last.Rank, last.Name, last.Wins));
        var all = await t.Store.GetLeaderboardAsync(int.MaxValue);
        Assert.Equal(46, all.Count);
        // Two separate queries work out the rank, and they must agree for each account, those tied
        // on wins and games included.
        foreach (var row in all)
        {
            Assert.Equal(row.Rank, (await t.Store.GetRankAsync(row.AccountId))!.Rank);
        }
        Assert.Empty(await t.Store.GetLeaderboardAsync(0));
        Assert.Empty(await t.Store.GetLeaderboardAsync(-5));
        Assert.Null(await t.Store.GetRankAsync(-1));
    }

    /// <summary>
    /// The first games are the won ones: with 3 wins in 5, g = 0, 1 and 2 win and 3 and 4 lose.
    /// wins must not exceed games, or the surplus is lost. The rewards are 0 gold, so only the
    /// record changes.
    /// </summary>
    private static async Task PlayAsync(IServerStore store, long accountId, int wins, int games)
    {
        for (var g = 0; g < games; g++)
        {
            var match = Guid.NewGuid();
            await store.CreateMatchAsync(new NewMatch(match, 1, 0, [new MatchSeat(0, accountId, 0)], MatchState.Running));
            await store.CreditMatchRewardsAsync(match, [new MatchReward(accountId, 0, g < wins)]);
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Failed_log_ins_count_by_name_key_and_by_address_within_the_window(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var start = t.Clock.GetUtcNow();
        await t.Store.RecordFailedLoginAsync("Mia", "127.0.0.11");
        t.Clock.Advance(TimeSpan.FromMinutes(6));
        // Upper case and a trailing space must still count for "mia".
        await t.Store.RecordFailedLoginAsync("MIA ", "127.0.0.12");
        await t.Store.RecordFailedLoginAsync("Nora", "127.0.0.11");

        // By name: Mia at minute 0 and MIA at minute 6. By address: Mia and Nora from 127.0.0.11.
        // The first failure was recorded exactly at start, so the lower bound is inclusive.
        var counts = await t.Store.CountFailedLoginsAsync("mia", "127.0.0.11", start);
        Assert.Equal(new FailedLoginCounts(2, 2, t.Clock.GetUtcNow(), t.Clock.GetUtcNow()), counts);
        Assert.Equal((1, 1), Pair(await t.Store.CountFailedLoginsAsync("mia", "127.0.0.11", start.AddMinutes(1))));
        Assert.Equal(new FailedLoginCounts(0, 0, null, null), await t.Store.CountFailedLoginsAsync("Ola", "127.0.0.19", start));

        // Clearing a name resets only the count by name; the address keeps both its failures.
        await t.Store.ClearFailedLoginsAsync("Mia");
        Assert.Equal((0, 2), Pair(await t.Store.CountFailedLoginsAsync("mia", "127.0.0.11", start)));

        // Drops the failure from minute 0, which leaves Nora's alone for both counts.
        await t.Store.PruneFailedLoginsAsync(start.AddMinutes(1));
        Assert.Equal((1, 1), Pair(await t.Store.CountFailedLoginsAsync("nora", "127.0.0.11", start)));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Hostile_names_in_failed_log_ins_are_stored_cut_and_still_counted(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var since = t.Clock.GetUtcNow();
        var huge = new string('x', 1_000_000);
        // PostgreSQL text can't hold a NUL, and a lone surrogate has no valid UTF-8 form, so such
        // names can't be stored just as they come.
        foreach (var name in new[] { huge, "a\0b", "\uD83D", "<script>alert(1)</script>", "'; DELETE FROM failed_logins; --" })
        {
            await t.Store.RecordFailedLoginAsync(name, "127.0.0.1");
            Assert.Equal(1, (await t.Store.CountFailedLoginsAsync(name, "::1", since)).ByName);
        }
        // A name counts by its whole key: one that shares the first 64 characters has a count of its own.
        Assert.Equal(0, (await t.Store.CountFailedLoginsAsync(huge[..70], "::1", since)).ByName);
        // The name "y" was never recorded; the five failures above are found by their address
        // alone.
        Assert.Equal(5, (await t.Store.CountFailedLoginsAsync("y", "127.0.0.1", since)).ByAddress);
    }

    private static (int, int) Pair(FailedLoginCounts c) => (c.ByName, c.ByAddress);
}
