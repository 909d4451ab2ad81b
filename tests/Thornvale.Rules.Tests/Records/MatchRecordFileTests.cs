/*
 * Covers the life of a match record: building it from a played match, writing it as JSON, parsing
 * it back and replaying it to compare the outcome. Two kinds of failure are kept apart.
 * MatchRecordFile.Parse and Read refuse bad input through Ok and Error without throwing, while
 * RecordReplay.Check judges a readable record and says where the replay departs from it. Many
 * tests start from the shared forest record and change one thing, either with a copy of the record
 * or through Mutate on its JSON.
 */
using System.Text;
using System.Text.Json.Nodes;
using Thornvale.Rules.Records;

namespace Thornvale.Rules.Tests.Records;

public sealed class MatchRecordFileTests
{
    /// <summary>
    /// A fixed salt, so that runs repeat. The cast keeps the low eight bits: 1 gives 37 (25 in
    /// hex), and 7 gives 259, which wraps to 3. The hex must be lower case, as the reader insists
    /// on it.
    /// </summary>
    private static readonly string salt = Convert.ToHexStringLower([.. Enumerable.Range(1, SeedCommitment.SALT_BYTES).Select(i => (byte)(i * 37))]);

    /// <summary>
    /// Played once on first use and then shared, so tests derive changed copies and leave this one
    /// alone. The 12 in the commitment must stay the seed of the match, or replays fail on the
    /// commitment before reaching what a test looks at. Mutate's salt and commitment cases also
    /// need both fields to be present.
    /// </summary>
    private static readonly Lazy<MatchRecord> forest = new(() => BotMatch.Record(MatchBoard.Forest, 12).Record
        with { Commitment = SeedCommitment.Text(12, Convert.FromHexString(salt)), Salt = salt });

    [Theory]
    [InlineData(0, 12)]
    [InlineData(1, 131)]
    [InlineData(1, -7)]
    public void A_written_record_reads_back_equal_and_replays_to_its_final_state(int board, long seed)
    {
        var (played, record) = BotMatch.Record(MatchBoard.ForBoard(board), seed);
        var read = MatchRecordFile.Parse(MatchRecordFile.ToBytes(record with { MatchId = "m-17" }));

        Assert.True(read.Ok, read.Error);
        var back = read.Record!;
        // AsEnumerable makes this a comparison element by element; an ImmutableArray's own
        // equality asks whether both wrap the same array.
        Assert.Equal(record.Decisions.AsEnumerable(), back.Decisions);
        Assert.Equal((board, seed, MatchRules.VERSION, played.Hash, "m-17"), (back.Board, back.Seed, back.RulesVersion, back.FinalHash, back.MatchId));
        Assert.Equal(record.Seats.AsEnumerable(), back.Seats);
        // Decision.Roll takes only a seat, so the face in a recorded roll comes from the step that
        // was applied. The file must carry it for a replay to compare.
        Assert.All(back.Decisions.Where(d => d.Decision.Kind == DecisionKind.Roll), d => Assert.InRange(d.Decision.Value, 1, 6));
        // Each decision is paired with its successor; equal times are allowed, going backwards is
        // not.
        Assert.True(back.Decisions.Zip(back.Decisions.Skip(1)).All(p => p.First.At <= p.Second.At));

        var verdict = RecordReplay.Check(back);
        // The verdict's text is passed as the failure message, so a failing run tells which
        // decision differed.
        Assert.True(verdict.Faithful, verdict.Text);
        Assert.Equal(played.Decisions, verdict.Applied);
        Assert.Contains($"hash {played.Hash}", verdict.Text);
    }

    [Fact]
    public void A_tutorial_with_a_person_and_drops_records_and_replays_with_its_scripted_rolls()
    {
        var setup = MatchSetup.TutorialMatch();
        // One generator serves NewMatch and then every Apply. The builder must be given the same
        // seed, 77, because the replay draws again from the seed in the record.
        var random = MatchRandom.FromSeed(77);
        var state = MatchRules.NewMatch(setup, random);
        var builder = new MatchRecordBuilder(setup, 77, ["Rowan"]);
        double at = 0;
        // Keeps the live state and the record in step: the decision is recorded together with the
        // step it led to, and then the state moves on. The time grows before it is passed, giving
        // 1.25, 2.5 and so on, so the record's times never go back.
        void Apply(Decision decision)
        {
            var step = MatchRules.Apply(state, decision, random);
            builder.Add(decision, step, at += 1.25);
            state = step.State;
        }

        Apply(Decision.Dropped(0));
        // The limit turns a match that never ends into a failed IsOver assertion instead of a
        // hanging test.
        while (!state.IsOver && state.DecisionCount < 2000)
        {
            // Seat 0, dropped at the start, comes back when the count stands at ten. The bot's
            // choice below is made from the state after that, and it also plays for the person's
            // seat.
            if (state.DecisionCount == 10) Apply(Decision.Returned(0));
            Apply(MatchBot.Choose(state, state.DecidingSeat)!.Value);
        }

        Assert.True(state.IsOver);
        var read = MatchRecordFile.Parse(MatchRecordFile.ToBytes(builder.Build(state)));
        Assert.True(read.Ok, read.Error);
        // One name was given to the builder, and the seat after it reads back with a numbered bot
        // name.
        Assert.Equal(("Rowan", "Bot 2", true), (read.Record!.Seats[0].Name, read.Record.Seats[1].Name, read.Record.Tutorial));
        Assert.Contains(read.Record.Decisions, d => d.Decision.Kind == DecisionKind.SeatReturned);
        var verdict = RecordReplay.Check(read.Record);
        Assert.True(verdict.Faithful, verdict.Text);
        Assert.Equal(StateHash.Text(state), StateHash.Text(verdict.Final!));
    }

    /// <summary>
    /// The forest record's seed is 12. The second row commits to another seed, and the third alters
    /// a salt byte after the commitment was made; in the first row everything agrees.
    /// </summary>
    [Theory]
    [InlineData(12, 0, true)]
    [InlineData(13, 0, false)]
    [InlineData(12, 5, false)]
    public void A_record_keeps_the_dice_commitment_and_replays_only_when_its_seed_and_salt_make_it(long committedSeed, int saltByteChanged, bool faithful)
    {
        var saltBytes = Convert.FromHexString(salt);
        string commitment = SeedCommitment.Text(committedSeed, saltBytes);
        // Index 0 means no change, since XOR with 0 leaves the byte alone; another index flips
        // that byte's lowest bit. This must follow the commitment, which has to be made from the
        // unaltered salt.
        saltBytes[saltByteChanged] ^= (byte)(saltByteChanged == 0 ? 0 : 1);
        var record = forest.Value with { Commitment = commitment, Salt = Convert.ToHexStringLower(saltBytes) };

        var read = MatchRecordFile.Parse(MatchRecordFile.ToBytes(record));
        // The reader accepts a commitment that does not fit its seed and salt, as long as both are
        // well formed. The mismatch comes out in the replay.
        Assert.True(read.Ok, read.Error);
        Assert.Equal((record.Commitment, record.Salt), (read.Record!.Commitment, read.Record.Salt));
        var verdict = RecordReplay.Check(read.Record);
        Assert.Equal(faithful, verdict.Faithful);
        if (!faithful)
            Assert.Contains("commitment is not that of its seed and salt", verdict.Text);
    }

    [Fact]
    public void The_commitment_hashes_the_seed_as_eight_little_endian_bytes_then_the_salt()
    {
        var saltBytes = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();
        // As a 64-bit two's complement number -2 is fffffffffffffffe, so the lowest byte, fe,
        // comes first. Writing the bytes out keeps the expectation independent of the code under
        // test.
        byte[] expected = System.Security.Cryptography.SHA256.HashData([0xfe, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, .. saltBytes]);
        Assert.Equal(expected, SeedCommitment.Of(-2, saltBytes));
        Assert.True(SeedCommitment.Matches(Convert.ToHexStringLower(expected), -2, Convert.ToHexStringLower(saltBytes)));
        // Salts of 15 and 65 bytes fall just outside the range, which in a file is the 32 to 128
        // hex digits the reader asks for.
        Assert.Throws<ArgumentException>(() => SeedCommitment.Of(1, new byte[15]));
        Assert.Throws<ArgumentException>(() => SeedCommitment.Of(1, new byte[65]));
        // Empty, not hex, upper case and one digit short: Matches answers false to each and does
        // not throw.
        foreach (var bad in new[] { "", "zz", Convert.ToHexString(expected), Convert.ToHexStringLower(expected)[1..] })
            Assert.False(SeedCommitment.Matches(bad, -2, Convert.ToHexStringLower(saltBytes)));
    }

    [Fact]
    public void A_file_holds_one_decision_a_line()
    {
        var text = Encoding.UTF8.GetString(MatchRecordFile.ToBytes(forest.Value));
        var lines = text.Split('\n');
        // Counting lines that open with "at" also fixes that property as the first one written for
        // a decision; indentation is ignored.
        Assert.Equal(forest.Value.Decisions.Length, lines.Count(l => l.TrimStart().StartsWith("{\"at\":", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_roll_altered_by_one_is_named_as_the_first_decision_that_differs()
    {
        var record = forest.Value;
        // The search starts at index 10, so the replay has to agree for a while before it meets
        // the altered roll.
        int i = record.Decisions.ToList().FindIndex(10, d => d.Decision.Kind == DecisionKind.Roll);
        var roll = record.Decisions[i];
        // Value % 6 + 1 gives a different face that is still from 1 to 6: 3 becomes 4, and 6
        // becomes 1. The value stays in range, so only the replay can tell.
        var altered = record with { Decisions = record.Decisions.SetItem(i, roll with { Decision = roll.Decision with { Value = roll.Decision.Value % 6 + 1 } }) };

        var verdict = RecordReplay.Check(altered);
        Assert.False(verdict.Faithful);
        // FirstDiffering counts from 1, while the list index counts from 0.
        Assert.Equal(i + 1, verdict.FirstDiffering);
        Assert.StartsWith($"Decision {i + 1} of {record.Decisions.Length} (Roll(", verdict.Text);
    }

    [Fact]
    public void A_decision_that_is_not_legal_a_short_record_and_another_final_state_are_each_told()
    {
        var record = forest.Value;
        int square = record.Decisions.ToList().FindIndex(d => d.Decision.Kind == DecisionKind.PickSquare);
        // The seat is kept and only the square changes, to one far off the board, so the refusal
        // can be due to nothing but the square.
        var moved = record with { Decisions = record.Decisions.SetItem(square, record.Decisions[square] with { Decision = Decision.Square(record.Decisions[square].Decision.Seat, 999, 999) }) };
        var refused = RecordReplay.Check(moved);
        Assert.Equal(square + 1, refused.FirstDiffering);
        Assert.Contains("is not legal where the replay stands", refused.Text);

        // The decisions left are all legal, so the loss of the last one shows only in the final
        // hash.
        var shortened = RecordReplay.Check(record with { Decisions = record.Decisions.RemoveAt(record.Decisions.Length - 1) });
        Assert.False(shortened.Faithful);
        Assert.Contains($"not the recorded {record.FinalHash}", shortened.Text);

        var otherRules = RecordReplay.Check(record with { RulesVersion = MatchRules.VERSION + 1 });
        Assert.False(otherRules.Playable);
        Assert.Contains("rules version", otherRules.Text);
    }

    // Each case changes one thing of a good record's JSON; the reader must refuse it with a line naming what.
    public static TheoryData<string, string> Mutations => new()
    {
        { "format=other", "not a Thornvale match record" },
        { "version=4", "version 4; this game reads versions 1 to 3" },
        { "version=2", "unknown field \"commitment\"" },
        { "commitment=ABCDEF", "\"commitment\" is not 64 lower-case" },
        { "commitment=" + new string('a', 66), "\"commitment\" that is not 1 to 64" },
        { "salt=00ff", "\"salt\" is not 32 to 128" },
        { "salt=" + new string('g', 32), "\"salt\" is not 32 to 128" },
        { "salt-", "\"commitment\" without its \"salt\"" },
        { "version=\"1\"", "\"version\"" },
        { "extra=1", "unknown field \"extra\"" },
        { "board=moon", "board \"moon\"" },
        { "seed=\"5\"", "\"seed\"" },
        { "seed=1e30", "64 bits" },
        { "seed=1.5", "64 bits" },
        { "finalHash=ABCDEF0123456789", "finalHash" },
        { "finalHash=<b>", "finalHash" },
        { "seats=1", "1 seats" },
        { "seats=4", "4 seats" },
        { "seat.name=", "\"name\"" },
        { "seat.name=\u001b[31mRed", "printable" },
        { "seat.name=" + "x" + "1234567890123456789012345678901234567890123456789012345678901234", "1 to 64" },
        { "seat.bot=1", "\"bot\"" },
        { "decision.kind=teleport", "unknown kind \"teleport\"" },
        { "decision.seat=3", "\"seat\"" },
        { "decision.seat=-1", "\"seat\"" },
        { "decision.seat=99999999999", "\"seat\"" },
        { "decision.value=7", "\"value\"" },
        { "decision.value=0", "\"value\"" },
        { "decision.value-", "lacks its \"value\"" },
        { "decision.x=1", "\"x\" its kind does not take" },
        { "decision.at=-1", "\"at\"" },
        { "decision.at=1e300", "\"at\"" },
        { "decision.before", "dated before" },
        { "square.x=1000000", "\"x\"" },
        { "square.z-", "lacks its \"z\"" },
        { "root=[]", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_record_with_one_bad_value_is_refused_with_a_line_that_says_what(string mutation, string says)
    {
        var read = MatchRecordFile.Parse(Encoding.UTF8.GetBytes(Mutate(mutation)));
        Assert.False(read.Ok);
        Assert.Contains(says, read.Error);
        // Errors may be shown on a terminal, so the escape character in one of the seat names must
        // not be echoed in the message.
        Assert.DoesNotContain(read.Error!, char.IsControl);
    }

    /// <summary>
    /// The cases are an empty text, one cut short, a property given twice, plain words, and an
    /// escape for half a surrogate pair. The last is written with a doubled backslash, so the
    /// reader receives the escape itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"format\": \"thornvale-match-record\", \"format\": \"thornvale-match-record\"}")]
    [InlineData("not json at all")]
    [InlineData("\"\\ud800\"")]
    public void Malformed_json_is_refused_with_where_it_broke(string text)
    {
        var read = MatchRecordFile.Parse(Encoding.UTF8.GetBytes(text));
        Assert.False(read.Ok);
        Assert.StartsWith("The record is not", read.Error);
    }

    [Fact]
    public void Deep_nesting_invalid_utf8_and_oversized_records_are_refused()
    {
        // Recursing once per bracket without a limit would overflow the stack, which .NET cannot
        // catch, so depth has to be bounded.
        Assert.False(MatchRecordFile.Parse(Encoding.UTF8.GetBytes(new string('[', 100_000))).Ok);
        // The bytes are given raw because ff and fe never occur in UTF-8 and Encoding.UTF8 would
        // not produce them.
        Assert.False(MatchRecordFile.Parse(new byte[] { (byte)'"', 0xff, 0xfe, (byte)'"' }).Ok);
        var huge = MatchRecordFile.Parse(new byte[MatchRecordFile.MAX_BYTES + 1]);
        // The zero bytes are not JSON either, so this also requires the size to be reported ahead
        // of the content.
        Assert.Contains("at most", huge.Error);
    }

    [Fact]
    public void Random_damage_to_a_record_never_makes_the_reader_throw()
    {
        var good = MatchRecordFile.ToBytes(forest.Value);
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(2027);
        byte[] shapes = "{}[]\",:-0123456789.eE tfnul"u8.ToArray();
        for (int round = 0; round < 3000; round++)
        {
            var damaged = (byte[])good.Clone();
            // One to three bytes are hit. A third of the hits take any byte value; the others take
            // a character with meaning in JSON, which gets damage past the syntax more often.
            for (int hits = random.Next(1, 4); hits > 0; hits--)
                damaged[random.Next(damaged.Length)] = random.Next(3) == 0 ? (byte)random.Next(256) : shapes[random.Next(shapes.Length)];
            // About one round in three also cuts the data at a random length, which may be zero.
            var read = MatchRecordFile.Parse(damaged.AsMemory(0, random.Next(3) == 0 ? random.Next(damaged.Length) : damaged.Length));
            Assert.True(read.Ok || read.Error is { Length: > 0 });
            // Damage can leave a readable record, for instance with another digit in a time or a
            // roll, and the replay must cope with that too.
            if (read.Ok)
                Assert.NotNull(RecordReplay.Check(read.Record!).Text);
        }
    }

    [Fact]
    public async Task A_missing_an_oversized_a_folder_or_a_pipe_path_is_refused_not_thrown()
    {
        var dir = Directory.CreateTempSubdirectory("tvrec-");
        try
        {
            Assert.StartsWith("Cannot read the record", MatchRecordFile.Read(Path.Combine(dir.FullName, "none.json")).Error);
            Assert.StartsWith("Cannot read the record", MatchRecordFile.Read(dir.FullName).Error);
            var big = Path.Combine(dir.FullName, "big.json");
            // SetLength gives the file its size without a buffer of that size in memory.
            using (var f = File.Create(big)) f.SetLength(MatchRecordFile.MAX_BYTES + 1L);
            Assert.Contains("at most", MatchRecordFile.Read(big).Error);

            var empty = Path.Combine(dir.FullName, "empty.json");
            File.WriteAllBytes(empty, []);
            Assert.Equal(MatchRecordFile.EMPTY, MatchRecordFile.Read(empty).Error);
            // This device yields zero bytes without end, so a Read that went on to the end of the
            // stream would not return. Like mkfifo below, it ties the test to Unix-like systems.
            Assert.Equal(MatchRecordFile.EMPTY, MatchRecordFile.Read("/dev/zero").Error);
            // A pipe nobody writes to: opening it would wait for ever.
            var pipe = Path.Combine(dir.FullName, "pipe.json");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
                mkfifo.WaitForExit();
            // Read runs on another thread so that a blocked open becomes a timeout after 30
            // seconds and fails the test, rather than stopping the whole run.
            var reading = await Task.Run(() => MatchRecordFile.Read(pipe)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(MatchRecordFile.EMPTY, reading.Error);

            var good = Path.Combine(dir.FullName, "good" + MatchRecordFile.EXTENSION);
            MatchRecordFile.Save(forest.Value, good);
            Assert.True(MatchRecordFile.Read(good).Ok);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Applies one row of Mutations to a freshly parsed copy of the forest record and returns the
    /// JSON. A prefix picks the target: "seat." the first seat, "decision." the first roll,
    /// "square." the first square pick; otherwise it is the root. The rest is "name=value" to set
    /// or add a field, "name-" to remove one, or a special word. A dot alone does not make a
    /// prefix: "seed=1.5" splits into "seed=1" and "5", matches none and stays whole.
    /// </summary>
    private static string Mutate(string mutation)
    {
        var root = JsonNode.Parse(MatchRecordFile.ToBytes(forest.Value))!.AsObject();
        var decisions = root["decisions"]!.AsArray();
        var roll = decisions.First(d => (string?)d!["kind"] == "roll")!.AsObject();
        var square = decisions.First(d => (string?)d!["kind"] == "square")!.AsObject();
        var seat = root["seats"]![0]!.AsObject();
        (JsonObject target, string rest) = mutation.Split('.', 2) switch
        {
            ["seat", var r] => (seat, r),
            ["decision", var r] => (roll, r),
            ["square", var r] => (square, r),
            _ => (root, mutation),
        };
        // This must come before the general case, which would add a field called "root" instead of
        // replacing the document.
        if (mutation == "root=[]") return "[]";
        if (rest == "before")
        {
            // The last decision now stands at 0 after one at 5, so time runs backwards whatever
            // the earlier times are.
            decisions[^1]!["at"] = 0.0;
            decisions[^2]!["at"] = 5.0;
        }
        else if (rest.EndsWith('-'))
        {
            target.Remove(rest[..^1]);
        }
        else if (rest.StartsWith("seats=", StringComparison.Ordinal))
        {
            // Builds n well-formed bot seats, so that the count is the only thing wrong. The
            // general case would put a bare number in place of the list.
            int n = int.Parse(rest["seats=".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var seats = new JsonArray();
            for (int i = 0; i < n; i++) seats.Add(new JsonObject { ["bot"] = true, ["name"] = "Bot" });
            root["seats"] = seats;
        }
        else
        {
            // Splits at the first "=", so a value may hold more of them, and "name=" gives an
            // empty value.
            var (name, value) = (rest[..rest.IndexOf('=')], rest[(rest.IndexOf('=') + 1)..]);
            target[name] = Value(value);
        }

        return root.ToJsonString();
    }

    // A number or a quoted string stays what it is; any other text becomes a string.
    private static JsonNode? Value(string text)
    {
        // Parsing decides the type: 7 and 1e30 become numbers, and "5" in quotes stays a string.
        // An empty text, moon and 00ff are not JSON (a number may not start with 00), so they come
        // back as strings through the catch.
        try
        {
            return JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return JsonValue.Create(text);
        }
    }
}
