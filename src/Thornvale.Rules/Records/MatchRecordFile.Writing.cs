/*
 * Writes a record in two stages onto one stream. A JSON writer lays out everything but the
 * decisions, indented, and leaves the root object open; the decisions then follow as raw text,
 * each made compact by WriteDecision, and the last literal closes the list and the root. What is
 * left out here (an empty match id, a turn limit's zero value, absent dice or chat) is what the
 * reader fills in with the same default, so a field's rule must change on both sides together.
 */
using System.Buffers;
using System.Text.Json;

namespace Thornvale.Rules.Records;

public static partial class MatchRecordFile
{
    /// <summary>Writes the record as JSON: one decision a line, so a record reads (and compares) line by line.</summary>
    public static void Write(MatchRecord record, Stream stream)
    {
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", FORMAT);
            // The oldest version that holds what the record carries: one without the dice reads in games before them.
            json.WriteNumber("version", record.Commitment.Length > 0 ? DICE_VERSION : CHAT_VERSION);
            json.WriteNumber("rulesVersion", record.RulesVersion);
            // The reader gives an absent id back as an empty string, so leaving it out loses
            // nothing.
            if (record.MatchId.Length > 0)
                json.WriteString("matchId", record.MatchId);
            json.WriteString("board", BoardName(record.Board));
            json.WriteBoolean("tutorial", record.Tutorial);
            json.WriteNumber("seed", record.Seed);
            json.WriteStartArray("seats");
            foreach (var seat in record.Seats)
            {
                json.WriteStartObject();
                json.WriteBoolean("bot", seat.IsBot);
                json.WriteString("name", seat.Name);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteString("finalHash", record.FinalHash);
            // The salt goes in only beside a commitment, because the reader refuses either one
            // alone.
            if (record.Commitment.Length > 0)
            {
                json.WriteString("commitment", record.Commitment);
                json.WriteString("salt", record.Salt);
            }

            WriteChat(json, record);
            // The writer buffers its output, which must reach the stream before the raw text
            // below, or the decisions would land ahead of the header. Disposing the writer leaves
            // the stream open.
            json.Flush();
        }

        // Each decision on a line of its own: the indented writer would spread one over eight lines.
        stream.Write(",\n  \"decisions\": ["u8);
        var line = new ArrayBufferWriter<byte>(128);
        for (int i = 0; i < record.Decisions.Length; i++)
        {
            // The one buffer serves all decisions; without the reset each line would repeat those
            // before it.
            line.ResetWrittenCount();
            WriteDecision(line, record.Decisions[i]);
            // The comma goes ahead of each decision but the first, so none trails after the last.
            stream.Write(i == 0 ? "\n    "u8 : ",\n    "u8);
            stream.Write(line.WrittenSpan);
        }

        // An empty list closes on its own line as "[]"; otherwise the bracket goes on a new line.
        stream.Write(record.Decisions.IsEmpty ? "]\n}\n"u8 : "\n  ]\n}\n"u8);
    }

    private static void WriteDecision(IBufferWriter<byte> line, RecordedDecision recorded)
    {
        var d = recorded.Decision;
        // Not indented, so the decision stays on one line. Its bytes reach the buffer when the
        // writer is disposed on return, before Write takes WrittenSpan.
        using var json = new Utf8JsonWriter(line);
        json.WriteStartObject();
        json.WriteNumber("at", recorded.At);
        json.WriteNumber("seat", d.Seat);
        json.WriteString("kind", KindName(d.Kind));
        // Must agree with the Expect calls of ReadDecision: a field written for a kind that does
        // not take it makes the file unreadable. Kinds without a case carry only moment, seat and
        // kind.
        switch (d.Kind)
        {
            case DecisionKind.PickSquare:
                json.WriteNumber("x", d.X);
                json.WriteNumber("z", d.Z);
                break;
            case DecisionKind.PickFightTarget:
                json.WriteNumber("pawn", d.Pawn);
                break;
            case DecisionKind.Roll:
            case DecisionKind.TurnLimit when d.Value != 0:
                json.WriteNumber("value", d.Value);
                break;
        }

        json.WriteEndObject();
    }

    /// <summary>The names the file spells the decision kinds with.</summary>
    private static readonly (DecisionKind Kind, string Name)[] kindNames =
    [
        (DecisionKind.Roll, "roll"), (DecisionKind.PickSquare, "square"), (DecisionKind.PickFightTarget, "fightTarget"),
        (DecisionKind.Sleep, "sleep"), (DecisionKind.TurnLimit, "turnLimit"), (DecisionKind.SeatDropped, "dropped"),
        (DecisionKind.SeatReturned, "returned"),
    ];

    /// <summary>
    /// Renaming an entry would make the reader refuse files that hold the old name.
    /// </summary>
    private static readonly (int Board, string Name)[] boardNames =
        [(Layouts.BoardLayouts.FOREST_BOARD, "forest"), (Layouts.BoardLayouts.WINTER_BOARD, "winter")];

    /// <summary>
    /// First throws for a kind missing from the table, so a new kind needs its entry before it can
    /// be written.
    /// </summary>
    private static string KindName(DecisionKind kind) => kindNames.First(k => k.Kind == kind).Name;

    private static string BoardName(int board) => boardNames.First(b => b.Board == board).Name;
}
