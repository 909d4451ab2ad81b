/*
 * Turns the parsed JSON of a record into a MatchRecord, or throws a RecordFault whose message
 * Parse hands back as the refusal. FromJson settles the format and version first, then the names
 * of the fields, then their values, with the seats ahead of the decisions and the chat because
 * both check seat numbers against the seat count. Property, Whole, Flag and Text each fetch one
 * field and check its kind or range before its value is used. The name tables for boards and
 * decision kinds are shared with the writer, so both spell them alike.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;

namespace Thornvale.Rules.Records;

public static partial class MatchRecordFile
{
    /// <summary>
    /// FromJson cuts the last two names for a version before DICE_VERSION, so "commitment" and
    /// "salt" must stay at the end: a name added after them would let "commitment" through in an
    /// older file.
    /// </summary>
    private static readonly string[] recordFields = ["format", "version", "rulesVersion", "matchId", "board", "tutorial", "seed", "seats", "finalHash", "decisions", "chat", "commitment", "salt"];
    private static readonly string[] seatFields = ["bot", "name"];
    /// <summary>
    /// The fields of all kinds together; Expect narrows them to what the decision's own kind takes.
    /// </summary>
    private static readonly string[] decisionFields = ["at", "seat", "kind", "x", "z", "pawn", "value"];

    private static MatchRecord FromJson(JsonElement root)
    {
        // TryGetProperty throws on anything but an object, so the kind is settled before the first
        // lookup.
        if (root.ValueKind != JsonValueKind.Object)
            throw new RecordFault("The record is not a JSON object");
        // The kind is tested before GetString, which on a number would throw an
        // InvalidOperationException that Parse does not catch.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FORMAT)
            throw new RecordFault($"The file is not a Thornvale match record (its \"format\" is not \"{FORMAT}\")");
        int version = Whole(root, "version", 1, int.MaxValue, "the record");
        // Stands ahead of the field check, so a file of version 4 is refused for its version and
        // not for a field unknown here.
        if (version > FORMAT_VERSION)
            throw new RecordFault($"The record is of version {version}; this game reads versions 1 to {FORMAT_VERSION}");
        // A version 2 file with a "salt" is refused here as having an unknown field. "chat" stays
        // in the list even for version 1, which leaves its refusal to ReadChat and its clearer
        // message.
        OnlyKnown(root, version < DICE_VERSION ? recordFields[..^2] : recordFields, "the record");

        int rulesVersion = Whole(root, "rulesVersion", 1, int.MaxValue, "the record");
        string matchId = root.TryGetProperty("matchId", out _) ? Text(root, "matchId", 0, MAX_MATCH_ID, "the record") : "";
        string boardName = Text(root, "board", 1, 16, "the record");
        // When no name matches, FirstOrDefault gives a pair whose Name is null, so Name and not
        // Board tells a hit from a miss.
        int board = boardNames.FirstOrDefault(b => b.Name == boardName) is { Name: not null } known ? known.Board
            : throw new RecordFault($"The record's board \"{Shown(boardName)}\" is none of {string.Join(", ", boardNames.Select(b => b.Name))}");
        bool tutorial = Flag(root, "tutorial", "the record");
        if (tutorial && board != Layouts.BoardLayouts.FOREST_BOARD)
            throw new RecordFault("The record is of a tutorial on a board other than the forest");
        // A fraction or a number beyond 64 bits makes TryGetInt64 return false; every other long
        // is a valid seed, negative ones included.
        long seed = Property(root, "seed", JsonValueKind.Number, "the record").TryGetInt64(out long s) ? s
            : throw new RecordFault("The record's \"seed\" is not a whole number of 64 bits");
        var seats = Seats(Property(root, "seats", JsonValueKind.Array, "the record"));
        string hash = Text(root, "finalHash", 16, 16, "the record");
        // Text has already settled the length. Case matters because RecordReplay compares this
        // hash with its own as plain text.
        if (!hash.All(char.IsAsciiHexDigitLower))
            throw new RecordFault("The record's \"finalHash\" is not 16 lower-case hexadecimal digits");
        // Below DICE_VERSION the field check has already refused both names, so this gives two
        // empty strings.
        var (commitment, salt) = Dice(root);
        var decisions = Decisions(Property(root, "decisions", JsonValueKind.Array, "the record"), seats.Length);
        return new MatchRecord(board, tutorial, seed, rulesVersion, seats, decisions, hash, matchId, commitment, salt) { Chat = ReadChat(root, version, seats.Length) };
    }

    // The dice's commitment and its salt come together or not at all; whether they match the seed is the replay's to say.
    private static (string Commitment, string Salt) Dice(JsonElement root)
    {
        bool hasCommitment = root.TryGetProperty("commitment", out _), hasSalt = root.TryGetProperty("salt", out _);
        if (!hasCommitment && !hasSalt)
            return ("", "");
        if (hasCommitment != hasSalt)
            throw new RecordFault($"The record has a \"{(hasCommitment ? "commitment" : "salt")}\" without its \"{(hasCommitment ? "salt" : "commitment")}\"");
        string commitment = Text(root, "commitment", 1, SeedCommitment.TEXT_LENGTH, "the record");
        if (!SeedCommitment.IsCommitment(commitment))
            throw new RecordFault($"The record's \"commitment\" is not {SeedCommitment.TEXT_LENGTH} lower-case hexadecimal digits");
        // A byte takes two digits, hence the doubled limit. Text asks for one character at least,
        // and IsSalt judges what gets past it.
        string salt = Text(root, "salt", 1, SeedCommitment.MAX_SALT_BYTES * 2, "the record");
        if (!SeedCommitment.IsSalt(salt))
            throw new RecordFault($"The record's \"salt\" is not {SeedCommitment.MIN_SALT_BYTES * 2} to {SeedCommitment.MAX_SALT_BYTES * 2} lower-case hexadecimal digits");
        return (commitment, salt);
    }

    private static ImmutableArray<RecordedSeat> Seats(JsonElement array)
    {
        int count = array.GetArrayLength();
        if (count is < 2 or > 3)
            throw new RecordFault($"The record has {count} seats; a match has two or three");
        // MoveToImmutable throws unless the builder is filled exactly to its capacity, so each
        // pass of the loop must add one seat or throw.
        var seats = ImmutableArray.CreateBuilder<RecordedSeat>(count);
        foreach (var seat in array.EnumerateArray())
        {
            // Messages count from 1 while decisions and chat count seats from 0: "seat 1" here is
            // seat 0 there.
            string where = $"seat {seats.Count + 1}";
            if (seat.ValueKind != JsonValueKind.Object)
                throw new RecordFault($"The record's {where} is not an object");
            OnlyKnown(seat, seatFields, where);
            seats.Add(new RecordedSeat(Flag(seat, "bot", where), Text(seat, "name", 1, MAX_NAME, where)));
        }

        return seats.MoveToImmutable();
    }

    private static ImmutableArray<RecordedDecision> Decisions(JsonElement array, int seats)
    {
        int count = array.GetArrayLength();
        // Checked before the builder is made, so the count in the file cannot ask for more room
        // than MAX_DECISIONS entries.
        if (count > MAX_DECISIONS)
            throw new RecordFault($"The record has {count} decisions; a record holds at most {MAX_DECISIONS}");
        var decisions = ImmutableArray.CreateBuilder<RecordedDecision>(count);
        double last = 0;
        foreach (var item in array.EnumerateArray())
        {
            string where = $"decision {decisions.Count + 1}";
            if (item.ValueKind != JsonValueKind.Object)
                throw new RecordFault($"The record's {where} is not an object");
            OnlyKnown(item, decisionFields, where);
            var recorded = ReadDecision(item, seats, where);
            // Equal moments pass, only a step back is refused: of 1.5, 1.5, 1.2 the third fails.
            // RecordReplay plays the decisions in this order.
            if (recorded.At < last)
                throw new RecordFault($"The record's {where} is dated before the one ahead of it");
            last = recorded.At;
            decisions.Add(recorded);
        }

        return decisions.MoveToImmutable();
    }

    private static RecordedDecision ReadDecision(JsonElement item, int seats, string where)
    {
        // The upper bound also refuses infinity, which TryGetDouble can give for a number such as
        // 1e999.
        double at = Property(item, "at", JsonValueKind.Number, where).TryGetDouble(out double a) && a is >= 0 and <= MAX_MOMENT ? a
            : throw new RecordFault($"The record's {where} has an \"at\" outside 0 to {MAX_MOMENT.ToString(CultureInfo.InvariantCulture)} seconds");
        string kindName = Text(item, "kind", 1, 16, where);
        var kind = kindNames.FirstOrDefault(k => k.Name == kindName) is { Name: not null } known ? known.Kind
            : throw new RecordFault($"The record's {where} is of an unknown kind \"{Shown(kindName)}\"");
        bool authority = kind == DecisionKind.TurnLimit;
        // A turn limit belongs to no player, so its seat must be exactly AUTHORITY (least and most
        // are the same); any other kind needs a seat of this match, 0 or 1 when there are two.
        int seat = authority ? Whole(item, "seat", Rules.Decision.AUTHORITY, Rules.Decision.AUTHORITY, where) : Whole(item, "seat", 0, seats - 1, where);
        // These three calls settle which fields are present before any is read, so a "sleep" with
        // an "x" is refused instead of the "x" being dropped unnoticed.
        Expect(item, kind == DecisionKind.PickSquare, ["x", "z"], where);
        Expect(item, kind == DecisionKind.PickFightTarget, ["pawn"], where);
        Expect(item, kind == DecisionKind.Roll, ["value"], where, optional: authority);
        // A turn limit without a "value" becomes 0, meaning that it rolled nothing. A written 0 is
        // refused, since a face is 1 to 6; the writer leaves the field out in that case.
        var decision = kind switch
        {
            DecisionKind.PickSquare => Rules.Decision.Square(seat, Whole(item, "x", -MAX_COORDINATE, MAX_COORDINATE, where), Whole(item, "z", -MAX_COORDINATE, MAX_COORDINATE, where)),
            DecisionKind.PickFightTarget => Rules.Decision.FightTarget(seat, Whole(item, "pawn", 0, MAX_PAWN, where)),
            DecisionKind.Roll => Rules.Decision.Roll(seat, Whole(item, "value", 1, 6, where)),
            DecisionKind.TurnLimit => Rules.Decision.TurnLimit(item.TryGetProperty("value", out _) ? Whole(item, "value", 1, 6, where) : 0),
            _ => new Rules.Decision(kind, seat),
        };
        return new RecordedDecision(decision, at);
    }

    // The fields a kind carries must be there (or may be, when optional); the others must not.
    private static void Expect(JsonElement item, bool carried, string[] fields, string where, bool optional = false)
    {
        foreach (var field in fields)
        {
            bool present = item.TryGetProperty(field, out _);
            if (carried && !present)
                throw new RecordFault($"The record's {where} lacks its \"{field}\"");
            // With optional set and carried false neither test fires, so the field may be there or
            // not.
            if (!carried && !optional && present)
                throw new RecordFault($"The record's {where} has a \"{field}\" its kind does not take");
        }
    }

    /// <summary>
    /// Names are compared exactly, so "Seat" is unknown where "seat" is known. Repeated names never
    /// get this far: the document options make the parser refuse them.
    /// </summary>
    private static void OnlyKnown(JsonElement element, string[] known, string where)
    {
        foreach (var property in element.EnumerateObject())
            if (!known.Contains(property.Name))
                throw new RecordFault($"The record's {where} has an unknown field \"{Shown(property.Name)}\"");
    }

    /// <summary>
    /// The element must already be known to be an object. A JSON null counts as present and is
    /// refused for its kind.
    /// </summary>
    private static JsonElement Property(JsonElement element, string name, JsonValueKind kind, string where)
    {
        if (!element.TryGetProperty(name, out var value))
            throw new RecordFault($"The record's {where} lacks its \"{name}\"");
        if (value.ValueKind != kind)
            throw new RecordFault($"The record's {where} has a \"{name}\" that is not {KindText(kind)}");
        return value;
    }

    /// <summary>
    /// Both bounds are inclusive. TryGetInt32 returns false for 2.5 or 3000000000, so these get the
    /// same message as a number out of range.
    /// </summary>
    private static int Whole(JsonElement element, string name, int min, int max, string where) =>
        Property(element, name, JsonValueKind.Number, where).TryGetInt32(out int n) && n >= min && n <= max ? n
            : throw new RecordFault($"The record's {where} has a \"{name}\" that is not a whole number from {min} to {max}");

    /// <summary>
    /// JSON's true and false are two separate value kinds, so Property, which takes a single kind,
    /// cannot do this check.
    /// </summary>
    private static bool Flag(JsonElement element, string name, string where) =>
        element.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean()
            : throw new RecordFault($"The record's {where} lacks a \"{name}\" of true or false");

    /// <summary>
    /// Lengths count UTF-16 characters, so a character outside the basic plane counts as two.
    /// </summary>
    private static string Text(JsonElement element, string name, int minLength, int maxLength, string where)
    {
        string text = Property(element, name, JsonValueKind.String, where).GetString()!;
        if (text.Length < minLength || text.Length > maxLength || text.Any(char.IsControl))
            throw new RecordFault($"The record's {where} has a \"{name}\" that is not {minLength} to {maxLength} printable characters");
        return text;
    }

    private static string KindText(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => "an object",
    };

    // A value of the file, quoted back on one short line.
    private static string Shown(string text)
    {
        // Line breaks are control characters too; replacing them keeps the refusal to one line.
        var clean = new string([.. text.Select(c => char.IsControl(c) ? '?' : c)]);
        // A text of 41 characters keeps its first 37 and gains three dots, 40 in all.
        return clean.Length <= 40 ? clean : clean[..37] + "...";
    }
}
