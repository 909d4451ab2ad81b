/*
 * Tests the chat lines of a match record on their way through the JSON file. The shared chatty
 * record, a bot match with three lines added, is written and read back, then stripped of its chat
 * and relabelled to stand for a version 1 file. The refusal test edits the parsed JSON of the same
 * record, one change per row, and expects an error that names the fault.
 */
using System.Text;
using System.Text.Json.Nodes;
using Thornvale.Rules.Records;

namespace Thornvale.Rules.Tests.Records;

/// <summary>A record's chat: kept from version 2 of the file on, in order, read as hostile as the rest; a version-1
/// file still reads, without chat.</summary>
public sealed class RecordChatTests
{
    /// <summary>
    /// Two lines share the time 1.5, since equal times are allowed, and the seats are out of order,
    /// so sorting by seat would show. The second text needs both escaping and characters beyond
    /// ASCII.
    /// </summary>
    private static readonly Lazy<MatchRecord> chatty = new(() =>
    {
        var (_, record) = BotMatch.Record(MatchBoard.ForBoard(Layouts.BoardLayouts.FOREST_BOARD), 9);
        return record with { Chat = [new RecordedChat(1.5, 0, "good luck"), new RecordedChat(1.5, 2, "ünïcode ✓ and \"quotes\""), new RecordedChat(40, 1, "gg")] };
    });

    [Fact]
    public void Chat_is_written_and_read_back_in_order_and_a_record_without_chat_reads_as_one()
    {
        var read = MatchRecordFile.Parse(MatchRecordFile.ToBytes(chatty.Value));
        Assert.True(read.Ok, read.Error);
        Assert.Equal(chatty.Value.Chat.ToArray(), read.Record!.Chat.ToArray());
        Assert.Equal(2, (int)JsonNode.Parse(MatchRecordFile.ToBytes(chatty.Value))!["version"]!);

        var silent = chatty.Value with { Chat = [] };
        // Without chat the property is left out altogether. The relabelling below depends on that,
        // because a version 1 file that has a chat field is refused.
        Assert.Null(JsonNode.Parse(MatchRecordFile.ToBytes(silent))!["chat"]);
        var old = JsonNode.Parse(MatchRecordFile.ToBytes(silent))!.AsObject();
        old["version"] = 1;
        var version1 = MatchRecordFile.Parse(Encoding.UTF8.GetBytes(old.ToJsonString()));
        Assert.True(version1.Ok, version1.Error);
        Assert.Empty(version1.Record!.Chat);
        Assert.True(RecordReplay.Check(version1.Record).Faithful);
    }

    /// <summary>
    /// Pairs a change with a piece of the error it must cause. Changes act on the first chat line,
    /// except "version", "chat", "line" and "before", which the test handles by name.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "version=1", "only version 2 on" },
        { "chat=5", "\"chat\"" },
        { "line=7", "chat line 1 is not an object" },
        { "seat=3", "\"seat\"" },
        { "seat=-1", "\"seat\"" },
        { "text=", "\"text\"" },
        { "text=" + new string('x', MatchRecordFile.MAX_CHAT + 1), "\"text\"" },
        { "text=bell\u0007", "printable" },
        { "text=7", "\"text\"" },
        { "at=-1", "\"at\"" },
        { "at=1e300", "\"at\"" },
        { "before", "dated before" },
        { "extra=1", "unknown field \"extra\"" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_chat_line_out_of_its_bounds_is_refused_with_a_line_that_says_what(string mutation, string says)
    {
        var root = JsonNode.Parse(MatchRecordFile.ToBytes(chatty.Value))!.AsObject();
        var chat = root["chat"]!.AsArray();
        var first = chat[0]!.AsObject();
        // The third line moves from 40 to 0.5, earlier than the 1.5 before it.
        if (mutation == "before")
            chat[2]!["at"] = 0.5;
        else if (mutation == "line=7")
            chat[0] = 7;
        else if (mutation.StartsWith("version=", StringComparison.Ordinal))
            root["version"] = 1;
        else if (mutation.StartsWith("chat=", StringComparison.Ordinal))
            root["chat"] = 5;
        else
        {
            var (name, value) = (mutation[..mutation.IndexOf('=')], mutation[(mutation.IndexOf('=') + 1)..]);
            // Text that reads as a number becomes a JSON number, so "text=7" tests a wrong type
            // and "seat=3" a seat out of range; the rest, the empty text included, stays a string.
            // The invariant culture keeps the parsing the same on every machine.
            first[name] = double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double n) ? JsonValue.Create(n) : JsonValue.Create(value);
        }

        var read = MatchRecordFile.Parse(Encoding.UTF8.GetBytes(root.ToJsonString()));
        Assert.False(read.Ok);
        Assert.Contains(says, read.Error);
        Assert.DoesNotContain(read.Error!, char.IsControl);
    }
}
