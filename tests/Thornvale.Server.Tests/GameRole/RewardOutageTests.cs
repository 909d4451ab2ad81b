/*
 * Stops a private PostgreSQL before a match is played out, checks that settling the store stays
 * pending during the outage, then starts the database again and checks that each person's gold,
 * game count and ledger show a single credit.
 */
using Thornvale.Game.Data;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>A match that ends while its PostgreSQL is stopped: the rewards wait for the database and are credited once it is back.</summary>
public sealed class RewardOutageTests
{
    [PrivatePostgresFact]
    public async Task Rewards_of_a_match_that_ends_while_the_database_is_stopped_are_credited_once_when_it_is_back()
    {
        using var pg = PrivatePostgres.Create();
        await using var f = await MatchFixture.OpenAsync(new StoreOptions(StoreProvider.PostgreSql, pg.ConnectionString, ""));
        var blue = await f.NewAccountAsync("Blue", 7);
        var green = await f.NewAccountAsync("Green", 7);
        var (match, _) = await f.CreateAsync(Boards.FOREST, SeatPlan.Player(blue.Id, 1), MatchPlayTests.Bot(1), SeatPlan.Player(green.Id, 3));

        pg.Stop();
        var people = new ScriptedSeats(match, seed: 5);
        Assert.True(f.RunUntil(() => match.Ended, 4000, people.Act), "the match did not end");
        Assert.True(RawPeer.Wait(() => f.Log.Has("rewards not stored yet"), 30), "the failed credit was not logged");
        var settled = f.Directory.StoreSettledAsync();
        // The condition is never true, so this is a plain one-second pause that gives the settling
        // task the chance to complete too early.
        RawPeer.Wait(() => false, 1);
        Assert.False(settled.IsCompleted);

        pg.Start();
        await settled.WaitAsync(TimeSpan.FromSeconds(60));
        int winner = match.Winner;
        foreach (var (account, seat) in new[] { (blue, 0), (green, 2) })
        {
            var after = (await f.Store.FindAccountByIdAsync(account.Id))!;
            // Each account began with 7 gold. A reward of 5, for example, must leave 12 gold and 1
            // game, while crediting it twice would leave 17.
            Assert.Equal((7 + match.RewardOf(seat, winner), 1), (after.Gold, after.Games));
            await f.Store.AssertLedgerExplainsAsync(account.Id);
        }

        Assert.Equal(MatchState.Ended, (await f.Store.FindMatchAsync(match.Id))!.State);
    }
}
