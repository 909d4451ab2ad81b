/*
 * Checks how a running match moves to another node and how the epoch shuts out the copy left
 * behind. The first test drives two directories over one store: the second takes the match over,
 * the old copy runs until it finds itself stale, and only then is the new copy pumped to the end
 * and its record replayed. The second test calls the store directly, with no directories, and
 * walks one match through a claim, refused and accepted writes, and its reward. Its steps depend
 * on each other, since each assertion reads the state the earlier calls left. Both run once for
 * each storage backend.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules;
using Thornvale.Rules.Records;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using Decision = Thornvale.Rules.Decision;
using MatchState = Thornvale.Server.Persistence.MatchState;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>A match taken over by another node's game role: rebuilt from its record, fenced from its old copy.</summary>
public sealed class TakeoverTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task A_match_taken_over_is_rebuilt_from_its_record_and_plays_to_an_end_its_record_replays_while_the_old_copy_falls_silent(string backend)
    {
        await using var f = await MatchFixture.OpenAsync(s =>
        {
            // Nobody decides for the seated player here, so the short turn limit is what keeps the
            // match moving through seat 0's turns.
            s.Match.TurnLimitSeconds = 5;
            s.Match.TurnWarningSeconds = 0;
            s.Match.DropGraceSeconds = 0;
            s.Match.AbandonSeconds = 86_400;
        }, backend);
        var person = await f.NewAccountAsync("Moved");
        var (old, inboxes) = await f.CreateAsync(Boards.FOREST, 31, SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2));
        Assert.True(f.RunUntil(() => old.DecisionCount >= 12, 600), "the match made too few decisions");

        await using var other = new MatchDirectory(f.Store, f.Settings, f.Clock, f.Log.CreateLogger("other")) { Host = "other-node", HandsOver = true };
        var copy = (await other.TakeOverAsync(old.Id))!;
        Assert.Equal(1, copy.Epoch);
        // Neither directory is pumped between the takeover and this comparison, so both copies
        // still stand at the same decision.
        Assert.Equal((old.DecisionCount, StateHash.Text(old.State)), (copy.DecisionCount, StateHash.Text(copy.State)));
        // The copy promises the same dice, and will reveal every decision the old copy applied.
        Assert.Equal((old.Commitment, old.Applied.Count), (copy.Commitment, copy.Applied.Count));
        // Asking again for a match this directory already holds gives back the same object. The
        // row's epoch of 1 at the end of the test shows that it was claimed just once.
        Assert.Same(copy, await other.TakeOverAsync(old.Id));
        // The bots keep the names and pictures the players saw.
        Assert.Equal(old.Seats.Select(s => (s.Participant.Name, s.Participant.AvaIdx)), copy.Seats.Select(s => (s.Participant.Name, s.Participant.AvaIdx)));

        // The old copy's next decision is refused by the epoch: nothing it caused reaches its device, and it stops.
        int heard = inboxes[0].Count;
        // This loop leaves the second directory unpumped, so the new copy stands still while the
        // old one tries to write.
        Assert.True(f.RunUntil(() => old.Stale, 120), "the old copy never tried to write again");
        Assert.True(old.Finished);
        // Only messages after the takeover are looked at. An end of turn may still arrive, but the
        // echo of a decision would fail here.
        Assert.All(inboxes[0].Skip(heard), m => Assert.Equal(MessageType.AtTurnEnd, m.Type));
        // The copy has not moved since it was rebuilt, so equal counts mean that the old copy's
        // refused decision left no row.
        Assert.Equal(copy.DecisionCount, (await f.Store.GetDecisionsAsync(old.Id)).Count);

        Assert.True(f.RunUntil(() => { other.Pump(); return copy.Ended; }, 20_000), "the match did not end on its new node");
        f.RunUntil(() => { other.Pump(); return false; }, 1);
        await other.StoreSettledAsync();
        var (record, error) = await MatchRecordExport.ReadAsync(f.Store, old.Id);
        Assert.True(record is not null, error);
        var verdict = RecordReplay.Check(record!);
        Assert.True(verdict.Faithful, verdict.Text);
        // Replaying proves the record consistent with itself; this ties it to the state the live
        // copy really ended in.
        Assert.Equal(StateHash.Text(copy.State), record!.FinalHash);
        var row = (await f.Store.FindMatchAsync(old.Id))!;
        Assert.Equal((MatchState.Ended, true, "other-node", 1), (row.State, row.Rewarded, row.Host, row.Epoch));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Every_write_of_a_stale_copy_is_refused_by_the_epoch_and_a_batch_keeps_the_current_copies_decisions_and_nodes_find_each_other(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (ann, _) = await t.NewAccountAsync("Fenced");
        // The match called stale will be claimed by another node, while live stays with node-a
        // throughout as the control.
        var (stale, live) = (Guid.NewGuid(), Guid.NewGuid());
        foreach (var id in new[] { stale, live })
            await t.Store.CreateMatchAsync(new NewMatch(id, 5, 0, [new MatchSeat(0, ann.Id, 0), new MatchSeat(1, null, 0), new MatchSeat(2, null, 0)],
                MatchState.Running, "node-a", MatchRules.VERSION));
        var roll = new RecordedDecision(Decision.Roll(0, 3), 1);
        Assert.Empty(await t.Store.AppendDecisionsAsync([new StoredDecision(stale, 0, roll)]));

        // The claim raises the epoch from 0 to 1, so from here a write to this match that carries
        // epoch 0 is refused.
        Assert.Equal(1, await t.Store.ClaimMatchAsync(stale, "node-b"));
        // The first entry carries the default epoch 0 and is fenced; live's entry is kept. The
        // third has the current epoch 1 but is not stored either, since index 1 was refused and
        // index 2 would leave a gap. The fenced match is reported once.
        var fenced = await t.Store.AppendDecisionsAsync([new StoredDecision(stale, 1, roll), new StoredDecision(live, 0, roll), new StoredDecision(stale, 2, roll, Epoch: 1)]);
        Assert.Equal([stale], fenced);
        Assert.Single(await t.Store.GetDecisionsAsync(stale));
        Assert.Single(await t.Store.GetDecisionsAsync(live));
        // Index 1 is still free after the refused batch, so the current copy can write it and the
        // count goes from 1 to 2.
        Assert.Empty(await t.Store.AppendDecisionsAsync([new StoredDecision(stale, 1, roll, Epoch: 1)]));
        Assert.Equal(2, (await t.Store.GetDecisionsAsync(stale)).Count);

        Assert.False(await t.Store.CreditMatchRewardsAsync(stale, [new MatchReward(ann.Id, 40, true)], epoch: 0));
        Assert.False(await t.Store.SetMatchStateAsync(stale, MatchState.Dead, epoch: 0));
        // The refused calls left no partial effect: the state is unchanged, the reward is
        // unmarked, and the gold is 100 and not 140.
        Assert.Equal((MatchState.Running, false, 100), ((await t.Store.FindMatchAsync(stale))!.State, (await t.Store.FindMatchAsync(stale))!.Rewarded, (await t.Store.FindAccountByIdAsync(ann.Id))!.Gold));
        Assert.True(await t.Store.CreditMatchRewardsAsync(stale, [new MatchReward(ann.Id, 40, true)], epoch: 1));
        // Once its rewards are credited the match can no longer be claimed; an unknown id gives
        // the same null.
        Assert.Null(await t.Store.ClaimMatchAsync(stale, "node-c"));
        Assert.Null(await t.Store.ClaimMatchAsync(Guid.NewGuid(), "node-c"));
        Assert.Equal(new Dictionary<string, int> { ["node-a"] = 1 }, await t.Store.CountRunningMatchesAsync());
        // The argument lists the nodes to leave out: live is returned because its host, node-a, is
        // not among them.
        Assert.Equal([live], await t.Store.FindOrphanedMatchesAsync(["node-b"]));

        await t.Store.PublishSocialAddressAsync("node-a", "127.0.0.11", 1515);
        await t.Store.PublishSocialAddressAsync("node-a", "127.0.0.12", 1600);
        // One entry is left for node-a, so publishing again replaces the node's earlier address
        // and port.
        Assert.Equal(new Dictionary<string, string> { ["node-a"] = "127.0.0.12:1600" }, await t.Store.GetSocialAddressesAsync());
        // A port ends at 65,535, so 70,000 is refused, as is a host that is not an address.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => t.Store.PublishSocialAddressAsync("node-b", "127.0.0.13", 70_000));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => t.Store.PublishSocialAddressAsync("node-b", "<b> x", 1515));
    }
}
