using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules;
using Thornvale.Rules.Records;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using SeatDecision = Thornvale.Server.GameRole.Decision;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>A match the server plays leaves its record in the store as it goes: every applied decision is written
/// before anything after it reaches a device, and the record replays to the match's own end.</summary>
public sealed class MatchRecordingTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task A_played_match_is_recorded_with_its_rules_version_and_final_hash_and_its_record_replays_to_its_end(string backend)
    {
        await using var f = await MatchFixture.OpenAsync(backend: backend);
        var person = await f.NewAccountAsync("Recorded");
        var (match, _) = await f.CreateAsync(Boards.WINTER, 77, MatchPlayTests.Bot(0), SeatPlan.Player(person.Id, 2), MatchPlayTests.Bot(2));
        var people = new ScriptedSeats(match, 77, mischief: 0.05);
        Assert.True(f.RunUntil(() => match.Ended, 4000, people.Act), "the match did not end");
        f.RunUntil(() => false, 1);
        await f.Directory.StoreSettledAsync();

        var (record, error) = await MatchRecordExport.ReadAsync(f.Store, match.Id);
        Assert.True(record is not null, error);
        Assert.Equal(MatchRules.VERSION, record!.RulesVersion);
        Assert.Equal(match.State.DecisionCount, record.Decisions.Length);
        Assert.Equal(StateHash.Text(match.State), record.FinalHash);
        var verdict = RecordReplay.Check(record);
        Assert.True(verdict.Faithful, verdict.Text);
    }

    [Fact]
    public async Task Nothing_a_decision_caused_reaches_a_device_before_the_decision_is_written()
    {
        await using var f = await MatchFixture.OpenAsync();
        var person = await f.NewAccountAsync("Waiting");
        var (match, inboxes) = await f.CreateAsync(Boards.FOREST, 5, SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2));
        Assert.True(f.RunUntil(() => match.WaitingSeat == 0 && !match.Presenting, 10));

        // The store holds the next write back: the roll is applied, its echo waits for the write, and so does
        // whatever the match sends after it (the state asked for next).
        var release = new TaskCompletionSource();
        var writes = match.Record!;
        match.Record = async (id, n, d) =>
        {
            await release.Task;
            await writes(id, n, d);
        };
        int before;
        lock (inboxes[0]) before = inboxes[0].Count;
        match.Post(m =>
        {
            Assert.True(m.Decide(0, SeatDecision.Roll));
            m.SendState(0);
        });
        match.AdvanceTo(match.GameTime);
        Assert.True(match.Unsent > 0);
        lock (inboxes[0]) Assert.Equal(before, inboxes[0].Count);

        release.SetResult();
        f.Tick();
        List<MessageType> kinds;
        lock (inboxes[0]) kinds = [.. inboxes[0].Skip(before).Select(m => m.Type)];
        Assert.Equal([MessageType.RollDice, MessageType.InitGame], kinds.Where(k => k is MessageType.RollDice or MessageType.InitGame));
        Assert.Equal(1, (await f.Store.GetDecisionsAsync(match.Id)).Count(d => d.Decision.Kind == Rules.DecisionKind.Roll && d.Decision.Seat == 0));
    }
}
