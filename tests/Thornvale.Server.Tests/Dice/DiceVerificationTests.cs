/*
 * Plays one real match, keeps the messages one seat received, and replays them, faithful or
 * altered, through a DiceWitness to see its verdict and log lines. The match is played once, on
 * first use, and its recording is shared by the tests, so they work on copies and never change the
 * list. IndexOf finds the message to alter, Rewritten changes its JSON, With puts it in a copied
 * list, and Judge replays the result. The tests lean on the recording's shape: two commitments,
 * each with a state right after it, and a reveal at the end.
 */
using System.Text.Json.Nodes;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Dice;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules.Records;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.GameRole;

namespace Thornvale.Server.Tests.Dice;

/// <summary>A device judges a match's dice from what the server sent it: the commitment, the states and echoes, and the
/// reveal at the end. The messages are those of a real match on the game role, heard by a watching seat that asks for
/// the state at the start and once mid-match; each case alters what the device heard.</summary>
public sealed class DiceVerificationTests
{
    private sealed record Heard(List<ParsedMessage> Messages, List<string> ServerLog, string Salt);

    /// <summary>
    /// Lazy runs the match once even when tests ask at the same time, and it keeps an exception
    /// too: if the match fails, the tests that need it fail with that same error.
    /// </summary>
    private static readonly Lazy<Heard> played = new(() => HearAsync().GetAwaiter().GetResult());

    private static readonly Lazy<List<ParsedMessage>> heard = new(() => played.Value.Messages);

    private static async Task<Heard> HearAsync()
    {
        await using var f = await MatchFixture.OpenAsync();
        var person = await f.NewAccountAsync("Watcher");
        // The person sits between two bots, at index 1, which is the seat SendState is given and
        // the inbox read below.
        var (match, inboxes) = await f.CreateAsync(Boards.FOREST, 19, MatchPlayTests.Bot(0), SeatPlan.Player(person.Id, 2), MatchPlayTests.Bot(2));
        match.Post(m => m.SendState(1));
        // The person only watches: the turn limit plays the seat's turns, which the reveal must say.
        Assert.True(f.RunUntil(() => match.RollCount >= 20, 2000));
        // Asked for only after 20 rolls, so the tenth roll lies before the second commitment, as
        // the test of the device that was away needs.
        match.Post(m => m.SendState(1));
        Assert.True(f.RunUntil(() => match.Ended, 4000), "the match did not end");
        // The condition never holds, so this runs on to its limit after the end, before the salt
        // and the inbox are read.
        f.RunUntil(() => false, 1);
        string salt = (await f.Store.FindMatchAsync(match.Id))!.DiceSalt!;
        // The inbox is copied under its lock because the match's side may still be adding to it.
        lock (inboxes[1])
            return new Heard([.. inboxes[1]], [.. f.Log.Lines], salt);
    }

    /// <summary>
    /// Replays the messages to a new witness and returns its verdict, null if it reached none, with
    /// the log lines written meanwhile. The sink is removed even when the witness throws, so later
    /// tests do not write into this list.
    /// </summary>
    private static (DiceVerdict? Verdict, List<string> Log) Judge(IEnumerable<ParsedMessage> messages)
    {
        var lines = new List<string>();
        // A named function, not a lambda written twice: the delegates made from it for adding and
        // removing compare equal, so RemoveSink finds the one that was added.
        void Sink(string line) => lines.Add(line);
        Log.AddThreadSink(Sink);
        try
        {
            var witness = new DiceWitness();
            foreach (var m in messages)
                witness.Observe(m);
            return (witness.Verdict, lines);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    /// <summary>
    /// Counts from 0, so nth 4 is the fifth message of that type. First throws when there are too
    /// few, so a case cannot pass by altering nothing.
    /// </summary>
    private static int IndexOf(List<ParsedMessage> messages, MessageType type, int nth = 0) =>
        messages.Select((m, i) => (m, i)).Where(p => p.m.Type == type).Skip(nth).First().i;

    /// <summary>
    /// Parses the content anew and builds a new message, which leaves the shared one as it was. The
    /// content must be a JSON object.
    /// </summary>
    private static ParsedMessage Rewritten(ParsedMessage message, Action<JsonObject> change)
    {
        var node = JsonNode.Parse(message.Content!)!.AsObject();
        change(node);
        return new ParsedMessage(message.Type, node.ToJsonString());
    }

    private static List<ParsedMessage> With(int index, ParsedMessage replacement)
    {
        var messages = heard.Value.ToList();
        messages[index] = replacement;
        return messages;
    }

    /// <summary>
    /// The salt is taken from the store, not from the messages, so the search does not depend on
    /// what the device was told.
    /// </summary>
    [Fact]
    public void Neither_the_seed_nor_the_salt_reaches_a_log_or_a_device_before_the_end()
    {
        var (messages, log, salt) = played.Value;
        Assert.True(SeedCommitment.IsSalt(salt));
        int revealed = log.FindIndex(l => l.Contains("dice revealed", StringComparison.Ordinal));
        Assert.True(revealed >= 0, "the reveal was not logged");
        Assert.DoesNotContain(log.Take(revealed), l => l.Contains("seed", StringComparison.OrdinalIgnoreCase) || l.Contains(salt, StringComparison.Ordinal));
        int revealAt = IndexOf(messages, MessageType.DiceReveal);
        Assert.DoesNotContain(messages.Take(revealAt), m => (m.Content ?? "").Contains(salt, StringComparison.Ordinal)
            || (m.Content ?? "").Contains("Seed", StringComparison.OrdinalIgnoreCase));
        // Shows that the reveal carries the salt in the very form searched for above, so its
        // absence earlier means something.
        Assert.Contains(salt, messages[revealAt].Content, StringComparison.Ordinal);
    }

    [Fact]
    public void A_faithful_match_is_verified_and_says_what_was_compared()
    {
        var messages = heard.Value;
        Assert.Equal(2, messages.Count(m => m.Type == MessageType.DiceCommitment));
        Assert.Contains(messages, m => m.Type == MessageType.DiceReveal);
        var reveal = WireJson.TryRead<DiceRevealVM>(messages.First(m => m.Type == MessageType.DiceReveal).Content, out var vm, out _) ? vm! : null;
        // The decision for a turn played by the turn limit; the spaces make it match a whole entry
        // and not a letter within another.
        Assert.Contains(" t ", reveal!.Decisions, StringComparison.Ordinal);

        var (verdict, log) = Judge(messages);
        Assert.True(verdict!.Verified, verdict.Reason);
        Assert.Equal(DiceVerdict.VERIFIED, verdict.Shown);
        // Two states, because the watching seat asked twice.
        Assert.Contains(log, l => l.StartsWith("dice: verified: ", StringComparison.Ordinal) && l.Contains("2 states shown here agree", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row names an arm of the switch in the test below and the words its reason must contain.
    /// A new row needs its own arm: an unknown name falls to the last one, which plays the
    /// commitment after the end.
    /// </summary>
    public static TheoryData<string, string> Alterations => new()
    {
        { "commitment of another seed", "do not make the commitment" },
        { "seed revealed otherwise", "do not make the commitment" },
        { "fifth roll shown otherwise", "roll 5 (decision" },
        { "square shown otherwise", "showed a move to square" },
        { "a pawn shown elsewhere in the state", "the state shown here after" },
        { "a decision revealed otherwise", "decision" },
        { "commitment changed mid-match", "the commitment changed during the match" },
        { "no commitment", "no commitment" },
        { "committed only after the end", "only after the match had ended" },
    };

    [Theory]
    [MemberData(nameof(Alterations))]
    public void A_match_whose_commitment_rolls_or_states_differ_is_not_verified_and_the_log_says_where(string alteration, string says)
    {
        var messages = heard.Value;
        // The second commitment, sent with the state asked for mid-match. The state is the message
        // right after it, so later + 1 is what the pawn case rewrites.
        int later = IndexOf(messages, MessageType.DiceCommitment, 1);
        // Each arm makes one kind of change and leaves the rest faithful, so the reason can only
        // come from that change. The roll is turned to the next face, 3 to 4 and 6 to 1, so it
        // differs yet stays a possible roll. The last arm puts the end of the match first, then
        // the commitment and its state, then everything from the reveal on.
        var altered = alteration switch
        {
            "commitment of another seed" => [.. messages.Select(m => m.Type == MessageType.DiceCommitment ? Rewritten(m, o => o["Commitment"] = SeedCommitment.Text(20, new byte[32])) : m)],
            "seed revealed otherwise" => [.. messages.Select(m => m.Type == MessageType.DiceReveal ? Rewritten(m, o => o["Seed"] = 20) : m)],
            "fifth roll shown otherwise" => With(IndexOf(messages, MessageType.RollDice, 4),
                Rewritten(messages[IndexOf(messages, MessageType.RollDice, 4)], o => o["Roll"] = (int)o["Roll"]! % 6 + 1)),
            "square shown otherwise" => With(IndexOf(messages, MessageType.PickTileToMove, 3),
                Rewritten(messages[IndexOf(messages, MessageType.PickTileToMove, 3)], o => o["Tile"]!["X"] = (int)o["Tile"]!["X"]! + 1)),
            "a pawn shown elsewhere in the state" => With(later + 1, Rewritten(messages[later + 1], o => o["Pawns"]![0]!["Position"]!["X"] = 40)),
            "a decision revealed otherwise" => [.. messages.Select(m => m.Type == MessageType.DiceReveal
                ? Rewritten(m, o => o["Decisions"] = ((string)o["Decisions"]!).Replace("r0 ", "s0 ", StringComparison.Ordinal)) : m)],
            "commitment changed mid-match" => With(later, Rewritten(messages[later], o => o["Commitment"] = new string('a', 64))),
            "no commitment" => [.. messages.Where(m => m.Type != MessageType.DiceCommitment)],
            _ => [new ParsedMessage(MessageType.MatchEnded, "5"), messages[later], messages[later + 1], .. messages.Skip(revealAt(messages))],
        };

        var (verdict, log) = Judge(altered);
        Assert.False(verdict!.Verified);
        Assert.Equal(DiceVerdict.NOT_VERIFIED, verdict.Shown);
        Assert.Contains(says, verdict.Reason, StringComparison.Ordinal);
        Assert.Contains(log, l => l.StartsWith("dice: could not be verified: ", StringComparison.Ordinal) && l.Contains(says, StringComparison.Ordinal));

        static int revealAt(List<ParsedMessage> m) => IndexOf(m, MessageType.DiceReveal);
    }

    [Fact]
    public void A_device_that_was_away_judges_from_the_state_it_came_back_to_and_the_echoes_after_it()
    {
        var messages = heard.Value;
        int later = IndexOf(messages, MessageType.DiceCommitment, 1);
        // Heard until the tenth roll, then nothing (a gap), then the state it asked for on its new link.
        var away = messages.Take(IndexOf(messages, MessageType.RollDice, 9)).ToList();
        // Judge cannot be used here, because Gap has to be called between two messages of the same
        // witness.
        var witness = new DiceWitness();
        foreach (var m in away)
            witness.Observe(m);
        // Tells the witness that messages were missed, so it waits for a new state instead of
        // joining the next echo to the last one heard.
        witness.Gap();
        // What came on the new link before the state it asked for cannot be placed: it is not judged.
        witness.Observe(messages[later - 1]);
        foreach (var m in messages.Skip(later))
            witness.Observe(m);
        Assert.True(witness.Verdict!.Verified, witness.Verdict.Reason);

        // The same gap without the connection change: the echoes after the gap do not follow the ones before it.
        var (blind, _) = Judge([.. away, .. messages.Skip(later - 3)]);
        Assert.False(blind!.Verified);
    }

    // Each case replaces one field of the first reveal part (or the whole content); the part must be dropped with a
    // line, and the faithful reveal after it still judged right.
    public static TheoryData<string, string> HostileParts => new()
    {
        { "content=", "DiceReveal" },
        { "content=not json <b>at all</b>", "DiceReveal" },
        { "content=[1,2]", "DiceReveal" },
        { "content=null", "no content" },
        { "Seed=1e400", "DiceReveal" },
        { "Seed=\"12\"", "DiceReveal" },
        { "Salt=" + new string('a', 30), "salt" },
        { "Salt=" + new string('a', 130), "salt" },
        { "Salt=" + new string('A', 64), "salt" },
        { "Salt=<script>alert(1)</script>", "salt" },
        { "FinalHash=0123", "final hash" },
        { "Board=7", "no board 7" },
        { "Bots=[true,true,true,true]", "two or three seats" },
        { "Bots=null", "two or three seats" },
        { "Total=-1", "a total of -1" },
        { "Total=2147483647", "a total of 2147483647" },
        { "Total=2147483648", "DiceReveal" },
        { "From=3", "starts at decision 3" },
        { "From=-2147483648", "starts at decision" },
        { "Decisions=r9", "no decision of a match with 3 seats" },
        { "Decisions=q0,99999999,0", "no decision" },
        { "Decisions=r0  r1", "no decision" },
        { "Decisions=<b>r0</b>", "no decision" },
        { "Decisions=r0,+1", "no decision" },
        { "Decisions=huge", "do not fit" },
        { "Decisions=", "do not fit" },
    };

    /// <summary>
    /// The text expected tells how far a part got: a total of 2147483647 fits an int and is refused
    /// for its value, while 2147483648 cannot be read as one and fails with the message as a whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileParts))]
    public void A_hostile_reveal_part_is_dropped_with_a_line_and_the_faithful_reveal_still_judges(string change, string says)
    {
        var messages = heard.Value;
        int reveal = IndexOf(messages, MessageType.DiceReveal);
        string content = messages[reveal].Content!;
        string hostile;
        if (change.StartsWith("content=", StringComparison.Ordinal))
        {
            // The rest of the row is the content itself, so "content=null" sends the four letters
            // null, not a message without content.
            hostile = change["content=".Length..];
        }
        else
        {
            // Split at the first equals sign, so a value may contain others.
            var (name, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
            var node = JsonNode.Parse(content)!.AsObject();
            // The three text fields take the value as a plain string, whatever it holds. Other
            // values are parsed as JSON, so a row can give a wrong type, such as Seed as a quoted
            // "12". "huge" stands for 5000 entries of r0 joined by spaces, 14999 characters.
            node[name] = name == "Decisions" || name == "Salt" || name == "FinalHash"
                ? JsonValue.Create(value == "huge" ? string.Join(' ', Enumerable.Repeat("r0", 5000)) : value)
                : JsonNode.Parse(value);
            hostile = node.ToJsonString();
        }

        // The bad parts come just before the faithful reveal, so anything the witness kept from
        // them would spoil the verdict.
        var flooded = messages.Take(reveal).Concat(Enumerable.Repeat(new ParsedMessage(MessageType.DiceReveal, hostile), 200)).Concat(messages.Skip(reveal));
        var (verdict, log) = Judge(flooded);
        Assert.True(verdict!.Verified, verdict.Reason);
        // One line for each of the 200 copies: none is dropped silently and none is reported
        // twice.
        Assert.Equal(200, log.Count(l => l.StartsWith("dropped a DiceReveal message", StringComparison.Ordinal) || l.StartsWith("dropped a malformed", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.Contains(says, StringComparison.Ordinal));
        // A dropped part's own text must not be copied into the log; the Salt row with a script
        // tag puts this to the test.
        Assert.All(log, l => Assert.DoesNotContain("<script>", l, StringComparison.Ordinal));
    }

    [Fact]
    public void A_well_formed_reveal_of_another_seed_is_taken_and_judged_not_verified()
    {
        var messages = heard.Value;
        int reveal = IndexOf(messages, MessageType.DiceReveal);
        // A reveal can come in several parts in a row, so the whole run is rewritten to make a
        // complete reveal with another seed.
        var lying = messages.Skip(reveal).TakeWhile(m => m.Type == MessageType.DiceReveal).Select(m => Rewritten(m, o => o["Seed"] = 7));
        var (verdict, _) = Judge([.. messages.Take(reveal), .. lying, .. messages.Skip(reveal)]);
        // The faithful reveal follows the lying one, and the verdict must still be the one the
        // first complete reveal led to.
        Assert.False(verdict!.Verified);
        Assert.Contains("do not make the commitment", verdict.Reason, StringComparison.Ordinal);
    }
}
