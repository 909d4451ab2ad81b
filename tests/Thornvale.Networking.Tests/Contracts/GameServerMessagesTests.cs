/*
 * Tests how GameServerMessages turns a kind and its text content into typed events. Listening
 * subscribes a recorder to the decoder's events, and each test passes messages to Decode and
 * compares the recorded strings. Good content must raise exactly one event, while bad content must
 * raise none and log a single line. Content that has no listener must not be parsed at all.
 */
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Networking.Tests.Contracts;

public sealed class GameServerMessagesTests
{
    /// <summary>Every event of a decoder, recorded as "event: value".</summary>
    private static (GameServerMessages Decoder, List<string> Seen) Listening()
    {
        // The handlers write to the returned list during Decode, so a test can read it as soon as
        // the call returns.
        var d = new GameServerMessages();
        var seen = new List<string>();
        d.initGame += s => seen.Add("initGame: " + s.PlayerOnTurn);
        d.rolledDice += r => seen.Add("rolledDice: " + r.Roll + " by " + r.PlayerOnTurn);
        // A pick without a tile is recorded as "tilePicked: ," instead of throwing inside the
        // handler.
        d.tilePicked += t => seen.Add("tilePicked: " + t.Tile?.X + "," + t.Tile?.Z);
        d.sleepTurn += () => seen.Add("sleepTurn");
        d.pickFightTarget += i => seen.Add("pickFightTarget: " + i);
        d.startedRolling += i => seen.Add("startedRolling: " + i);
        d.matchEnded += g => seen.Add("matchEnded: " + g);
        d.atTurnEnd += () => seen.Add("atTurnEnd");
        d.matchDead += () => seen.Add("matchDead");
        d.bonus += g => seen.Add("bonus: " + g);
        d.playerConnectState += (i, c) => seen.Add("playerConnectState: " + i + " " + c);
        d.chat += c => seen.Add("chat: " + c.PlayerIdx + " " + c.Message);
        return (d, seen);
    }

    /// <summary>
    /// The three kinds without a value raise their event whatever the content is, even null. Number
    /// kinds take the full int range, as 2147483647 and -1 show, and colour tags in a chat text
    /// pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(MessageType.RollDice, "{\"Roll\":4,\"PlayerOnTurn\":2}", "rolledDice: 4 by 2")]
    [InlineData(MessageType.PickFightTarget, "3", "pickFightTarget: 3")]
    [InlineData(MessageType.StartedRolling, "-1", "startedRolling: -1")]
    [InlineData(MessageType.MatchEnded, "85", "matchEnded: 85")]
    [InlineData(MessageType.SleepTurn, "anything", "sleepTurn")]
    [InlineData(MessageType.AtTurnEnd, null, "atTurnEnd")]
    [InlineData(MessageType.MatchDead, "", "matchDead")]
    [InlineData(MessageType.RequestBonus, "2147483647", "bonus: 2147483647")]
    [InlineData(MessageType.PlayerConnectState, "1-False", "playerConnectState: 1 False")]
    [InlineData(MessageType.Chat, "{\"PlayerIdx\":1,\"Message\":\"<color=#FF0000>hi</color>\"}", "chat: 1 <color=#FF0000>hi</color>")]
    [InlineData(MessageType.PickTileToMove, "{\"Tile\":{\"X\":3,\"Z\":-2},\"InteractionType\":0}", "tilePicked: 3,-2")]
    public void Each_kind_is_read_once_into_its_typed_event(MessageType type, string? content, string expected)
    {
        var (d, seen) = Listening();
        d.Decode(new ParsedMessage(type, content));
        // Compares the whole list, so a second event or one of another kind fails too.
        Assert.Equal([expected], seen);
    }

    /// <summary>
    /// The drops have different causes: JSON that cannot be read, a record with values out of range
    /// (a roll of 7, team 9), and plain text that is no int (too large, empty, null or "1e3").
    /// "-1-True" fails because a dash also separates index and state. Where the expected text ends
    /// after the colon, the rest comes from the JSON reader and is left open.
    /// </summary>
    [Theory]
    [InlineData(MessageType.RollDice, "{\"Roll\":7}", "dropped a RollDice message: a roll of 7")]
    [InlineData(MessageType.RollDice, "{\"Roll\":3,\"ClaimedTarget\":{\"OwnedBy\":9,\"RollsToOwn\":[1]}}", "dropped a RollDice message: its claim target has no team 9")]
    [InlineData(MessageType.RollDice, "{\"Roll\":3,\"ClaimedTarget\":{\"OwnedBy\":0}}", "dropped a RollDice message: its claim target has no rolls to own")]
    [InlineData(MessageType.RollDice, "null", "dropped a RollDice message: no content")]
    [InlineData(MessageType.RollDice, "<b>", "dropped a RollDice message: ")]
    [InlineData(MessageType.PickFightTarget, "99999999999999999999", "dropped a PickFightTarget message: not a number")]
    [InlineData(MessageType.StartedRolling, "", "dropped a StartedRolling message: not a number")]
    [InlineData(MessageType.MatchEnded, "1e3", "dropped a MatchEnded message: not a number")]
    [InlineData(MessageType.RequestBonus, null, "dropped a RequestBonus message: not a number")]
    [InlineData(MessageType.PlayerConnectState, "1-maybe", "dropped a PlayerConnectState message: not an index and a state")]
    [InlineData(MessageType.PlayerConnectState, "-1-True", "dropped a PlayerConnectState message: not an index and a state")]
    [InlineData(MessageType.InitGame, "[1,2]", "dropped a InitGame message: ")]
    [InlineData(MessageType.Chat, "{\"PlayerIdx\":\"x\"}", "dropped a Chat message: ")]
    public void Malformed_content_is_dropped_with_one_line_and_no_event(MessageType type, string? content, string logStart)
    {
        var (d, seen) = Listening();
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        // Collects the log lines written while decoding. The sink is removed in finally, or it
        // would go on collecting after a failed test.
        Log.AddThreadSink(sink);
        try
        {
            d.Decode(new ParsedMessage(type, content));
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Empty(seen);
        // Exactly one line may name this kind; other log lines are ignored by the filter.
        Assert.StartsWith(logStart, Assert.Single(lines, l => l.StartsWith("dropped a " + type, StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void Kinds_of_other_servers_and_kinds_nobody_listens_to_are_not_read()
    {
        var (d, seen) = Listening();
        // The content is broken JSON, but these kinds have no event in the recorder, so nothing
        // may be raised.
        d.Decode(new ParsedMessage(MessageType.Login, "{"));
        d.Decode(new ParsedMessage(MessageType.Leaderboard, "{"));
        Assert.Empty(seen);

        // Nobody subscribes here. Broken InitGame content would be logged as dropped if it were
        // read, so an empty log shows that parsing was skipped.
        var quiet = new GameServerMessages();
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        Log.AddThreadSink(sink);
        try
        {
            quiet.Decode(new ParsedMessage(MessageType.InitGame, "not json"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Empty(lines);
    }

    [Fact]
    public void A_flood_of_hostile_messages_raises_only_the_well_formed_ones()
    {
        var (d, seen) = Listening();
        // Every hundredth message is good, which makes 100 of 10000. The rest are runs of 0 to 49
        // opening braces, so empty content occurs too: i = 50 gives none.
        for (int i = 0; i < 10000; i++)
            d.Decode(new ParsedMessage(MessageType.RollDice, i % 100 == 0 ? "{\"Roll\":6}" : new string('{', i % 50)));
        Assert.Equal(100, seen.Count);
        // PlayerOnTurn is missing from the JSON and therefore reads as 0.
        Assert.All(seen, s => Assert.Equal("rolledDice: 6 by 0", s));
    }
}
