/*
 * Plays whole three-seat matches and checks both the messages each seat received and what the
 * store holds afterwards. Each run opens its own MatchFixture, creates accounts and a match, then
 * drives it with RunUntil until match.Ended; where people decide, ScriptedSeats.Act is passed in
 * as the step that plays their seats. Inboxes are indexed by seat and keep messages in order of
 * arrival, which the order and replay checks rely on. The reward test must let the store settle
 * before it reads balances.
 */
using System.Globalization;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.GameRole;

public sealed class MatchPlayTests
{
    private const double MATCH_SECONDS = 4000;

    /// <summary>
    /// Shared with the other match tests. The index is used for the model, the name and the last
    /// argument alike, so Bot(2) is model 2 named "Bot2".
    /// </summary>
    internal static SeatPlan Bot(int i) => SeatPlan.Bot(i, "Bot" + i, i);

    [Theory]
    [InlineData(Boards.FOREST)]
    [InlineData(Boards.WINTER)]
    public async Task Bots_alone_play_a_match_to_its_winner_with_every_roll_echoed(int board)
    {
        await using var f = await MatchFixture.OpenAsync();
        var person = await f.NewAccountAsync("Watcher");
        var (match, inboxes) = await f.CreateAsync(board, Bot(0), SeatPlan.Player(person.Id, 2), Bot(2));
        // The person only watches: a bot plays the seat once the grace time is over.
        Assert.True(f.RunUntil(() => match.Ended, MATCH_SECONDS), "the match did not end");
        Assert.InRange(match.Winner, 0, 2);
        var kinds = inboxes[1].Select(m => m.Type).ToList();
        Assert.Contains(MessageType.RollDice, kinds);
        Assert.Contains(MessageType.PickTileToMove, kinds);
        Assert.Contains(MessageType.MatchEnded, kinds);
        // The tower's last roll names the claim, and the gold comes just before it: the winning screen that the roll
        // opens never shows a reward that is still on its way.
        int lastRoll = kinds.LastIndexOf(MessageType.RollDice);
        Assert.True(WireJson.TryRead<RolledDiceVM>(inboxes[1][lastRoll].Content, out var rolled));
        Assert.NotNull(rolled!.ClaimedTarget);
        Assert.Equal(MessageType.MatchEnded, kinds[lastRoll - 1]);
    }

    [Fact]
    public async Task People_play_through_their_messages_and_the_rewards_are_credited_once_through_the_ledger()
    {
        await using var f = await MatchFixture.OpenAsync(s =>
        {
            s.Gold.Win = 30;
            s.Gold.Play = 5;
            s.Gold.PerHouse = 4;
        });
        var blue = await f.NewAccountAsync("Blue", 7);
        var green = await f.NewAccountAsync("Green", 7);
        var (match, inboxes) = await f.CreateAsync(Boards.FOREST, SeatPlan.Player(blue.Id, 1), Bot(1), SeatPlan.Player(green.Id, 3));
        var people = new ScriptedSeats(match, seed: 5, mischief: 0.05);
        Assert.True(f.RunUntil(() => match.Ended, MATCH_SECONDS, people.Act), "the match did not end");
        // The condition never holds, so this only lets two more seconds pass after the end, before
        // the store is asked to settle and balances are read.
        f.RunUntil(() => false, 2);
        await f.Directory.StoreSettledAsync();

        int winner = match.Winner;
        foreach (var (account, seat) in new[] { (blue, 0), (green, 2) })
        {
            var after = (await f.Store.FindAccountByIdAsync(account.Id))!;
            int reward = match.RewardOf(seat, winner);
            // Both accounts started with 7 gold, so a reward of 5 must leave exactly 12; a reward
            // credited twice would show here.
            Assert.Equal(7 + reward, after.Gold);
            Assert.Equal(1, after.Games);
            Assert.Equal(seat == winner ? 1 : 0, after.Wins);
            await f.Store.AssertLedgerExplainsAsync(account.Id);
            var ended = inboxes[seat].Where(m => m.Type == MessageType.MatchEnded).ToList();
            // Comparing the whole sequence demands exactly one MatchEnded per person, carrying
            // that seat's own reward as its text.
            Assert.Equal([reward.ToString(CultureInfo.InvariantCulture)], ended.Select(m => m.Content));
        }

        // The match has already been credited, so a second credit under its id must be turned
        // down, even with a different amount.
        Assert.False(await f.Store.CreditMatchRewardsAsync(match.Id, [new MatchReward(blue.Id, 100, true)]));
        Assert.Equal(MatchState.Ended, (await f.Store.FindMatchAsync(match.Id))!.State);
        Assert.Equal(match.Seed, (await f.Store.FindMatchAsync(match.Id))!.Seed);
        // Makes sure the mischief really produced something to refuse, so that the log check after
        // it has a cause.
        Assert.True(people.Refusable > 0);
        Assert.True(f.Log.Has("not legal now"));
    }

    [Fact]
    public async Task The_same_seed_and_the_same_decisions_replay_the_same_match()
    {
        // Returns seat 0's messages as "type:content" lines. The scripted person keeps seed 3 and
        // each run has a fresh fixture, so the match seed is the only input that varies.
        static async Task<List<string>> Play(int seed)
        {
            await using var f = await MatchFixture.OpenAsync();
            var a = await f.NewAccountAsync("A");
            var (match, inboxes) = await f.CreateAsync(Boards.FOREST, seed, SeatPlan.Player(a.Id, 0), Bot(1), Bot(2));
            var people = new ScriptedSeats(match, seed: 3);
            Assert.True(f.RunUntil(() => match.Ended, MATCH_SECONDS, people.Act));
            Assert.Equal(seed, (await f.Store.FindMatchAsync(match.Id))!.Seed);
            return [.. inboxes[0].Select(m => m.Type + ":" + m.Content)];
        }

        var first = await Play(11);
        Assert.Equal(first, await Play(11));
        // Without this, a match that ignored its seed would pass the equality check too.
        Assert.NotEqual(first, await Play(12));
    }
}
