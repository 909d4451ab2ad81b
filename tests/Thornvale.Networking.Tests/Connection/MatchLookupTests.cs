/*
 * Runs MatchLookup against a fake node that answers the token with a chosen text, or not at all.
 * Start gives null for an unusable address; otherwise the look-up advances only through Poll,
 * which PollUntil repeats until a condition holds or time runs out. Done tells that an answer has
 * come, and Found holds the match only when that answer was usable, so a useless answer ends with
 * Done true and Found null.
 */
using System.Diagnostics;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Networking.Tests.Fakes;

namespace Thornvale.Networking.Tests.Connection;

/// <summary>Asking a social node where the player's match runs now, over loopback: only an answer that names a
/// reachable game server is taken; a node that lies is as good as none, and one that never answers is never taken
/// for an answer.</summary>
public sealed class MatchLookupTests
{
    private const string TOKEN = "tok-lookup";

    private static readonly Guid match = Guid.Parse("0f1e2d3c4b5a69788796a5b4c3d2e1f0");

    /// <summary>
    /// Only the first row is taken. The built rows after it each spoil something: OK, the match
    /// itself, the port or the host. The raw texts cover a port too large for an int, an array in
    /// place of an object, text that is no JSON, an empty answer and 5000 nested brackets.
    /// </summary>
    public static TheoryData<string, bool> Answers => new()
    {
        { Json(new PlayerInfoVM { OK = true, ActiveGame = new ActiveMatchVM { PlayerId = match, GSAddress = "127.0.0.1", GSPort = 7002 } }), true },
        { Json(new PlayerInfoVM { OK = false, ActiveGame = new ActiveMatchVM { PlayerId = match, GSAddress = "127.0.0.1", GSPort = 7002 } }), false },
        { Json(new PlayerInfoVM { OK = true }), false },
        { Json(new PlayerInfoVM { OK = true, ActiveGame = new ActiveMatchVM { GSAddress = "127.0.0.1", GSPort = 0 } }), false },
        { Json(new PlayerInfoVM { OK = true, ActiveGame = new ActiveMatchVM { GSAddress = "127.0.0.1", GSPort = 65536 } }), false },
        { Json(new PlayerInfoVM { OK = true, ActiveGame = new ActiveMatchVM { GSAddress = "127.0.0.1", GSPort = int.MinValue } }), false },
        { Json(new PlayerInfoVM { OK = true, ActiveGame = new ActiveMatchVM { GSAddress = "   ", GSPort = 7002 } }), false },
        { Json(new PlayerInfoVM { OK = true, ActiveGame = new ActiveMatchVM { GSAddress = null, GSPort = 7002 } }), false },
        { Json(new PlayerInfoVM { OK = true, ActiveGame = new ActiveMatchVM { GSAddress = new string('h', 300) + ".test", GSPort = 7002 } }), false },
        { "{\"OK\":true,\"ActiveGame\":{\"GSAddress\":\"127.0.0.1\",\"GSPort\":99999999999999}}", false },
        { "{\"OK\":true,\"ActiveGame\":[1,2,3]}", false },
        { "not json at all", false },
        { "", false },
        { "{" + new string('[', 5000), false },
    };

    private static string Json<T>(T value) => Game.Networking.Helpers.WireJson.Write(value);

    [Theory, MemberData(nameof(Answers))]
    public void Only_an_answer_naming_a_reachable_game_server_is_taken(string answer, bool taken)
    {
        using var node = new FakeServer(ClientHarness.KEY);
        node.Answer(MessageType.TokenAuth, m => new ParsedMessage(MessageType.TokenAuth, answer));
        node.Start();

        using var lookup = MatchLookup.Start("127.0.0.1", node.Port, ClientHarness.KEY, TOKEN)!;
        // Done must come for useless answers as well; otherwise the caller would wait on a node
        // that has already replied.
        Assert.True(PollUntil(lookup, () => lookup.Done), "the answer never came");
        if (taken)
            Assert.Equal((match, "127.0.0.1", 7002), (lookup.Found!.PlayerId, lookup.Found.GSAddress, lookup.Found.GSPort));
        else
            Assert.Null(lookup.Found);
        // The token must have been sent exactly once, whatever the answer was.
        Assert.Equal([TOKEN], node.Received.Where(m => m.Type == MessageType.TokenAuth).Select(m => m.Content));
    }

    [Fact]
    public void A_flood_of_other_messages_is_no_answer_and_a_node_that_never_answers_is_never_taken_for_one()
    {
        using var node = new FakeServer(ClientHarness.KEY);
        // Returning null makes the fake node receive the token and stay silent.
        node.Answer(MessageType.TokenAuth, m => null);
        node.Start();

        using var lookup = MatchLookup.Start("127.0.0.1", node.Port, ClientHarness.KEY, TOKEN)!;
        // Waiting for the token first ensures that the flood falls while the look-up is expecting
        // its answer.
        Assert.True(PollUntil(lookup, () => node.CountOf(MessageType.TokenAuth) == 1), "the token was never sent");
        for (int i = 0; i < 500; i++)
            node.Send(new ParsedMessage(MessageType.Chat, "{\"PlayerIdx\":0,\"Message\":\"<b>hi</b>\"}"));
        // The body would be accepted in a token reply; only the unknown type is wrong, so this
        // shows that the type is checked and not just the content.
        node.Send(new ParsedMessage((MessageType)int.MaxValue, Json(new PlayerInfoVM { OK = true, ActiveGame = new ActiveMatchVM { GSAddress = "127.0.0.1", GSPort = 7002 } })));
        // The look-up sets no end of its own within this second, so a caller has to limit the wait
        // itself, as PollUntil does.
        Assert.False(PollUntil(lookup, () => lookup.Done, seconds: 1));
        Assert.Null(lookup.Found);
    }

    /// <summary>
    /// A host name, an empty text and an address with a port attached: Start wants a bare IP
    /// address and looks no name up.
    /// </summary>
    [Theory]
    [InlineData("localhost.example")]
    [InlineData("")]
    [InlineData("127.0.0.1:7000")]
    public void A_node_that_cannot_be_an_address_starts_no_lookup(string host)
    {
        Assert.Null(MatchLookup.Start(host, 7000, ClientHarness.KEY, TOKEN));
        // Independent of the row: here the host is good and port 0 alone must be refused.
        Assert.Null(MatchLookup.Start("127.0.0.1", 0, ClientHarness.KEY, TOKEN));
    }

    // The sockets need a moment of the machine's time between polls.
    private static bool PollUntil(MatchLookup lookup, Func<bool> done, double seconds = 10)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            // Polling comes before the check, because the state that done looks at can change only
            // through a poll.
            lookup.Poll();
            if (done())
                return true;
            Thread.Sleep(5);
        }

        // One last check, for a condition that became true during the final sleep.
        return done();
    }
}
