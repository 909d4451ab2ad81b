/*
 * Checks on each backend of TestStore how the decisions of a match are stored, exported and
 * pruned. Every test opens its own store and follows the same order: create the match, append
 * decisions numbered from 0, then set its state, in two of them with a final hash. BotMatch.Record
 * plays a match outside the store and supplies both the decisions and the hash they must lead to,
 * so the expected values do not come from the store. Exports go through MatchRecordExport, and
 * RecordReplay then plays them again to see that they reach the recorded hash.
 */
using Thornvale.Rules;
using Decision = Thornvale.Rules.Decision;
using MatchState = Thornvale.Server.Persistence.MatchState;
using Thornvale.Rules.Records;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

public sealed class DecisionStoreTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task Decisions_read_back_in_their_order_a_repeat_changes_nothing_and_the_match_keeps_its_rules_version_and_hash(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (played, record) = BotMatch.Record(MatchBoard.Winter, 44);
        var id = Guid.NewGuid();
        await t.Store.CreateMatchAsync(new NewMatch(id, 44, 1, [new MatchSeat(0, null, 0), new MatchSeat(1, null, 0), new MatchSeat(2, null, 0)], MatchState.Running, RulesVersion: MatchRules.VERSION));
        // The list index becomes the sequence number, so reading back by sequence must give the
        // record's own order.
        var rows = record.Decisions.Select((d, i) => new StoredDecision(id, i, d)).ToList();

        // Sent out of order and in pieces, one of them twice (a commit whose answer was lost).
        await t.Store.AppendDecisionsAsync(rows[100..]);
        // Rows 100 to 149 are in both calls, so the overlap must be accepted without doubling
        // them. The match needs at least 150 decisions, or this range throws.
        await t.Store.AppendDecisionsAsync(rows[..150]);
        // Sequence 3 comes again with another decision. The first write must win, or the
        // comparison after the reopening fails.
        await t.Store.AppendDecisionsAsync([rows[3] with { Decision = new RecordedDecision(Decision.Sleep(0), 1) }]);
        Assert.True(await t.Store.SetFinalHashAsync(id, played.Hash));
        Assert.False(await t.Store.SetFinalHashAsync(Guid.NewGuid(), played.Hash));
        // Reading after a reopen shows what reached the database, not what the earlier store
        // object may have held in memory.
        await t.ReopenAsync();

        Assert.Equal(record.Decisions.AsEnumerable(), await t.Store.GetDecisionsAsync(id));
        Assert.Empty(await t.Store.GetDecisionsAsync(Guid.NewGuid()));
        var match = (await t.Store.FindMatchAsync(id))!;
        Assert.Equal((MatchRules.VERSION, played.Hash), (match.RulesVersion, match.FinalHash));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => t.Store.AppendDecisionsAsync([rows[0] with { Sequence = -1 }]));
        // ThrowsAsync wants the exact type, so a subclass such as ArgumentOutOfRangeException
        // would fail here.
        await Assert.ThrowsAsync<ArgumentException>(() => t.Store.SetFinalHashAsync(id, "'; DROP TABLE matches; --"));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_stored_match_exports_as_a_record_that_replays_to_its_final_state(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (played, record) = BotMatch.Record(MatchBoard.Forest, 9);
        var id = Guid.NewGuid();
        // Kept as lower-case hex because it is compared as text below, while the commitment is
        // computed from the raw bytes.
        string salt = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(SeedCommitment.SALT_BYTES));
        await t.Store.CreateMatchAsync(new NewMatch(id, 9, 0, [new MatchSeat(0, null, 0), new MatchSeat(1, null, 0), new MatchSeat(2, null, 0)], MatchState.Running,
            RulesVersion: MatchRules.VERSION, DiceSalt: salt));
        await t.Store.AppendDecisionsAsync([.. record.Decisions.Select((d, i) => new StoredDecision(id, i, d))]);
        await t.Store.SetFinalHashAsync(id, played.Hash);
        await t.Store.SetMatchStateAsync(id, MatchState.Ended);
        Assert.Equal(salt, (await t.Store.FindMatchAsync(id))!.DiceSalt);

        var (exported, error) = await MatchRecordExport.ReadAsync(t.Store, id);
        Assert.Null(error);
        // Going through bytes and back tests the file format together with the export.
        var read = MatchRecordFile.Parse(MatchRecordFile.ToBytes(exported!));
        Assert.True(read.Ok, read.Error);
        // Seat 1 has no account and exports as "Bot 2": bot names count seats from 1, the index
        // from 0.
        Assert.Equal((id.ToString("D"), played.Hash, "Bot 2"), (read.Record!.MatchId, read.Record.FinalHash, read.Record.Seats[1].Name));
        Assert.Equal((SeedCommitment.Text(9, Convert.FromHexString(salt)), salt), (read.Record.Commitment, read.Record.Salt));
        Assert.True(RecordReplay.Check(read.Record).Faithful);

        // A running match, only when asked for (its seed is its players' secret): the person's name, and the hash its
        // decisions reach so far.
        var (ann, _) = await t.NewAccountAsync("Ann");
        var running = Guid.NewGuid();
        await t.Store.CreateMatchAsync(new NewMatch(running, 9, 0, [new MatchSeat(0, ann.Id, 0), new MatchSeat(1, null, 0), new MatchSeat(2, null, 0)], MatchState.Running, RulesVersion: MatchRules.VERSION));
        await t.Store.AppendDecisionsAsync([.. record.Decisions.Take(20).Select((d, i) => new StoredDecision(running, i, d))]);
        Assert.Contains("still running", (await MatchRecordExport.ReadAsync(t.Store, running)).Error);
        // No final hash was set for this match, so the replay check below depends on the one the
        // export works out from the 20 decisions.
        var (partial, _) = await MatchRecordExport.ReadAsync(t.Store, running, running: true);
        Assert.Equal(("Ann", false, 20), (partial!.Seats[0].Name, partial.Seats[0].IsBot, partial.Decisions.Length));
        Assert.True(RecordReplay.Check(partial).Faithful);

        Assert.Contains("no match", (await MatchRecordExport.ReadAsync(t.Store, Guid.NewGuid())).Error);
        var old = Guid.NewGuid();
        await t.Store.CreateMatchAsync(new NewMatch(old, 1, 0, [new MatchSeat(0, null, 0), new MatchSeat(1, null, 0)], RulesVersion: 0));
        Assert.Contains("its decisions were not kept", (await MatchRecordExport.ReadAsync(t.Store, old)).Error);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Pruning_drops_the_records_of_matches_that_ended_before_the_cut_and_keeps_running_and_recent_ones(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var decision = new RecordedDecision(Decision.Roll(0, 2), 0.5);
        // Stores a match with two decisions and moves it to the given state at the clock's current
        // time. Pruning replays nothing, so the same decision can serve twice.
        async Task<Guid> MatchAsync(MatchState state)
        {
            var id = Guid.NewGuid();
            await t.Store.CreateMatchAsync(new NewMatch(id, 1, 0, [new MatchSeat(0, null, 0), new MatchSeat(1, null, 0)], MatchState.Running, RulesVersion: MatchRules.VERSION));
            await t.Store.AppendDecisionsAsync([new StoredDecision(id, 0, decision), new StoredDecision(id, 1, decision)]);
            await t.Store.SetMatchStateAsync(id, state);
            return id;
        }

        var (ended, dead, running) = (await MatchAsync(MatchState.Ended), await MatchAsync(MatchState.Dead), await MatchAsync(MatchState.Running));
        // The first three matches date from day 0 and the next from day 10. The cut at day 5 falls
        // between them, so only age separates "ended" from "recent", and only state separates
        // "running" from "ended".
        t.Clock.Advance(TimeSpan.FromDays(10));
        var recent = await MatchAsync(MatchState.Ended);

        // The result counts matches, not rows: two matches go, with four decisions between them.
        Assert.Equal(2, await t.Store.PruneRecordsAsync(t.Clock.GetUtcNow().AddDays(-5)));
        Assert.Equal(0, await t.Store.PruneRecordsAsync(t.Clock.GetUtcNow().AddDays(-5)));
        foreach (var gone in new[] { ended, dead })
        {
            Assert.Empty(await t.Store.GetDecisionsAsync(gone));
            // The match itself outlives its decisions; an unknown id would give "no match"
            // instead.
            Assert.Contains("its decisions were not kept", (await MatchRecordExport.ReadAsync(t.Store, gone)).Error);
        }

        foreach (var kept in new[] { running, recent })
            Assert.Equal(2, (await t.Store.GetDecisionsAsync(kept)).Count);
    }
}
