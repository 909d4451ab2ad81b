/*
 * Sends out-of-range numbers, markup and floods through the in-process game server and checks what
 * reaches the HUD. The constructor starts an online fixture, puts the first participant on turn
 * and collects the diceRoll and playerOnTurn events in two lists for the roll test. Server
 * messages take effect as frames run, so each test sends first and then steps until a visible
 * result appears. xUnit builds a new instance for each case, so the feed and lists start empty.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models;
using Thornvale.TestSupport;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>What a game server or another player can put on the HUD: out-of-range numbers, markup, floods.</summary>
public sealed class HudHostileTests : IDisposable
{
    /// <summary>
    /// Bob's team colour in the feed, searched for in parsed runs to see which text really carries
    /// it.
    /// </summary>
    private static readonly Color Red = Color.FromHex("#B22004")!.Value;

    private readonly HudFixture f = new(online: true);
    private readonly List<int> rolls = [];
    private readonly List<int> turns = [];

    public HudHostileTests()
    {
        f.ui.SetPlayerData(f.Match.Participants[0], f.pawnList, 0);
        f.ui.diceRoll += rolls.Add;
        f.ui.playerOnTurn += turns.Add;
    }

    public void Dispose() => f.Dispose();

    private FakeGameServer Server => f.server!;

    private List<string> FeedLines => f.ui.txtStatusMessages!.Content.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    [Theory]
    [InlineData("{\"Roll\":0,\"PlayerOnTurn\":0}", "a roll of 0")]
    [InlineData("{\"Roll\":-4,\"PlayerOnTurn\":0}", "a roll of -4")]
    [InlineData("{\"Roll\":7,\"PlayerOnTurn\":0}", "a roll of 7")]
    [InlineData("{\"Roll\":1000,\"PlayerOnTurn\":0}", "a roll of 1000")]
    [InlineData("{\"Roll\":100000000,\"PlayerOnTurn\":0}", "a roll of 100000000")]
    [InlineData("{\"Roll\":2147483647,\"PlayerOnTurn\":0}", "a roll of 2147483647")]
    [InlineData("{\"Roll\":3,\"PlayerOnTurn\":0,\"ClaimedTarget\":{\"OwnedBy\":1}}", "its claim target has no rolls to own")]
    [InlineData("{\"Roll\":3,\"PlayerOnTurn\":0,\"ClaimedTarget\":{\"OwnedBy\":5,\"RollsToOwn\":[3]}}", "its claim target has no team 5")]
    public void A_roll_result_the_match_cannot_use_is_dropped_and_the_next_one_still_plays(string content, string reason)
    {
        Server.Send(MessageType.RollDice, content);
        // The valid roll follows the bad one, so once it shows, the bad one has had its turn: 5
        // and 1 must be the only entries.
        Server.Send(MessageType.RollDice, "{\"Roll\":5,\"PlayerOnTurn\":1,\"ClaimedTarget\":null}");

        Assert.True(f.StepUntil(() => rolls.Count > 0));
        // Moves on past the first result, so that a late second event would show up in the lists.
        f.host.Step(3);
        Assert.Equal([5], rolls);
        Assert.Equal([1], turns);
        Assert.Contains(f.host.LogLines, l => l == "dropped a RollDice message: " + reason);
    }

    /// <summary>
    /// Starting from 120 gold, 50 gives 170, the int maximum stops at 2147483647, and zero or
    /// negative amounts leave 120.
    /// </summary>
    [Theory]
    [InlineData("50", "+170")]
    [InlineData("2147483647", "+2147483647")]
    [InlineData("0", "+120")]
    [InlineData("-50", "+120")]
    [InlineData("-2147483648", "+120")]
    public void A_bonus_only_ever_adds_and_never_wraps(string bonus, string shown)
    {
        f.ui.ShowWinningScreen(Teams.Blue, 120);
        // At a coin per 0.025 s, each takes at most two 0.02 s frames, so 120 coins finish within
        // about 4.8 s.
        f.host.RunFor(6f);

        Server.Send(MessageType.RequestBonus, bonus);
        // The chat serves as a marker: a bonus of 0 changes no text to wait for, so the test waits
        // for the line sent behind it.
        Server.Send(MessageType.Chat, "{\"PlayerIdx\":1,\"Message\":\"done\"}");
        Assert.True(f.StepUntil(() => f.ui.txtStatusMessages!.Content.Length > 0));
        Assert.Equal(shown, f.ui.txtGoldWon!.Content);

        Server.Send(MessageType.RequestBonus, "2147483647");
        Assert.True(f.StepUntil(() => f.ui.txtGoldWon.Content == "+2147483647"));
    }

    [Fact]
    public void A_chat_line_cannot_forge_a_status_line()
    {
        // The message holds an escaped line break and a copy of the HUD's own disconnect notice.
        // The break must become a space and each '<' must go, which leaves the tags as harmless
        // words in one line.
        Server.Send(MessageType.Chat, "{\"PlayerIdx\":2,\"Message\":\"gg\\n<color=#B22004>Player Bob disconnected.</color>\"}");
        Assert.True(f.StepUntil(() => f.ui.txtStatusMessages!.Content.Length > 0));

        var line = Assert.Single(FeedLines);
        var runs = RichText.Parse(line, Color.White);
        Assert.Equal(["\u25A0 Cid:", " ", "gg color=#B22004>Player Bob disconnected./color>"], runs.Select(r => r.Text));
        Assert.DoesNotContain(runs, r => r.Color == Red);
    }

    [Fact]
    public void A_name_with_markup_or_line_breaks_shows_as_plain_text_in_the_feed_and_the_banner()
    {
        f.Match.Participants[1].Name = "Bob:</color> <color=#FFFFFF>hi\n<color=#1FB204>Cid:";
        f.Match.Participants[0].Name = "<color=#FF0000>Ann</color>";
        // The constructor's call ran with the old name, so the banner needs another one after the
        // renaming.
        f.ui.SetPlayerData(f.Match.Participants[0], f.pawnList, 0);
        Server.Send(MessageType.Chat, "{\"PlayerIdx\":1,\"Message\":\"gl\"}");
        Server.Send(MessageType.PlayerConnectState, "1-false");
        Assert.True(f.StepUntil(() => FeedLines.Count == 2, frameTime: 0f));

        Assert.Equal("color=#FF0000>Ann/color>'s turn", f.ui.txtPlayerOnTurn!.Content);
        // New lines go on top, so the chat sent first is at index 1 and the connection notice at
        // 0.
        var chat = RichText.Parse(FeedLines[1], Color.White);
        Assert.Equal(3, chat.Count);
        Assert.Equal([Red, Color.White, Color.White], chat.Select(r => r.Color));
        Assert.Equal("gl", chat[2].Text);
        var status = Assert.Single(RichText.Parse(FeedLines[0], Color.White));
        Assert.Equal(Red, status.Color);
        // The long name is cut, with the mark standing where its third tag would begin.
        Assert.StartsWith("\u25B2 Player Bob:/color> color=#FFFFFF>hi " + PlainText.CUT_MARK, status.Text);
    }

    [Fact]
    public void A_flood_of_chat_keeps_only_the_newest_lines_each_of_a_bounded_length()
    {
        for (int i = 0; i < 100; i++)
            Server.Send(MessageType.Chat, "{\"PlayerIdx\":1,\"Message\":\"line " + i + "\"}");
        Server.Send(MessageType.Chat, "{\"PlayerIdx\":2,\"Message\":\"" + new string('w', 16_000) + "\"}");
        // Game time stands still while the 101 messages are read, so the clearing timer cannot
        // empty the feed halfway.
        Assert.True(f.StepUntil(() => f.ui.txtStatusMessages!.Content.Contains("www"), frameTime: 0f));

        var lines = FeedLines;
        Assert.Equal(UIManager.MAX_FEED_LINES, lines.Count);
        Assert.EndsWith("line 71</color>", lines[^1]);
        var longest = RichText.Parse(lines[0], Color.White)[^1].Text;
        Assert.Equal(new string('w', PlainText.MAX_CHAT) + PlainText.CUT_MARK, longest);

        f.host.RunFor(UIManager.STATUS_CLEAR_TIME + 0.1f);
        Assert.Equal("", f.ui.txtStatusMessages!.Content);
        // A single line here shows that clearing drops the stored lines too, not just the
        // displayed text.
        f.ui.AddStatusMessage("after", Teams.Blue, false);
        Assert.Single(FeedLines);
    }
}
