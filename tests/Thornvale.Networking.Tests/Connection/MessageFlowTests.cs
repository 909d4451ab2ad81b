/*
 * Follows messages both ways between client and fake server: requests are cleaned and framed,
 * replies reach the listeners in order, and bad payloads are dropped without harming the link. On
 * the wire a text is a kind number, the separator <$> and the content, with a length in front.
 * Each test connects and logs in first, so the token is the first message the server receives,
 * while its reply is absent from h.Messages. The log is checked as well, both for what must be
 * reported and for the secrets it must not hold.
 */
using System.Buffers.Binary;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Networking.Tests.Fakes;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Connection;

public sealed class MessageFlowTests
{
    [Fact]
    public void Requests_go_out_escaped_and_replies_reach_the_listeners_in_order()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();

        h.Net.SendToServer(new ParsedMessage(MessageType.RollDice, ""));
        h.Net.SendToServer(new ParsedMessage(MessageType.PickTileToMove, WireJson.Write(new GSTile { X = 3, Z = -2 })));
        h.Net.SendToServer(new ParsedMessage(MessageType.Chat, "good<$>game $<>"));
        h.Net.SendToServer(new ParsedMessage(MessageType.RequestBonus));
        Assert.True(h.Until(() => h.Messages.Count == 4));

        // Skips the token message sent at login, so index 2 is the chat line and index 3 the bonus
        // request.
        var sent = h.Server.Received.Skip(1).ToList();
        // The characters <, $ and > are taken out of the content, so a chat line cannot contain
        // the separator: "good<$>game $<>" arrives as "goodgame ".
        Assert.Equal("goodgame ", sent[2].Content);
        // A message built without content arrives as an empty string, not as null.
        Assert.Equal("", sent[3].Content);
        Assert.Equal([MessageType.RollDice, MessageType.PickTileToMove, MessageType.Chat, MessageType.RequestBonus], h.Messages.Select(m => m.Type));
        Assert.True(WireJson.TryRead<GSTilePicked>(h.Messages[1].Content, out var picked, out _));
        Assert.Equal(-2, picked!.Tile!.Z);
        Assert.True(WireJson.TryRead<ChatVM>(h.Messages[2].Content, out var chat, out _));
        Assert.Equal("goodgame ", chat!.Message);
        Assert.Equal("25", h.Messages[3].Content);
        // The four requests and the token message; each is logged once.
        Assert.Equal(5, h.LogSnapshot().Count(l => l.StartsWith("sending to 127.0.0.1:" + h.Server.Port, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_text_one_character_over_the_limit_is_dropped_and_the_connection_stays()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();

        // "23<$>" and the content: one text one character over the limit, one exactly at it.
        int fits = PayloadFraming.MAX_TEXT_CHARS - "23<$>".Length;
        // The limit covers the whole text, with the five characters of kind and separator. This
        // one has MAX_TEXT_CHARS + 1 characters and the next exactly MAX_TEXT_CHARS.
        h.Server.Send(new ParsedMessage(MessageType.Chat, new string('x', fits + 1)));
        h.Server.Send(new ParsedMessage(MessageType.Chat, new string('y', fits)));
        Assert.True(h.Until(() => h.Messages.Count == 1));
        // Gives the oversized text time to turn up late, in case it was delayed rather than
        // dropped.
        h.Run(0.3f);

        var only = Assert.Single(h.Messages);
        Assert.Equal(fits, only.Content!.Length);
        Assert.True(h.Logged("dropped a message: text of " + (PayloadFraming.MAX_TEXT_CHARS + 1) + " characters is over the limit"));
        Assert.True(h.Net.IsConnected);
        Assert.Equal([(true, true)], h.Changes);
    }

    [Fact]
    public void Malformed_payloads_are_dropped_and_logged_while_later_messages_still_arrive()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();
        // The first four have a bad length: zero, -1 in little-endian form, and 10 or 70000 for a
        // text of seven characters. The next three have no usable kind, and the last three have a
        // valid kind whose content is not the JSON object it needs.
        byte[][] malformed =
        [
            // (A zero-length reliable payload is left out: the library never delivers it and stalls the
            // ordered channel behind it; our framing never produces one.)
            [0, 0, 0, 0],
            [255, 255, 255, 255, 65],
            LengthSaying(10, "23<$>hi"),
            LengthSaying(70000, "23<$>hi"),
            PayloadFraming.Frame("no separator here"),
            PayloadFraming.Frame("chat<$>kind is not a number"),
            PayloadFraming.Frame(" 23<$>space before the kind"),
            PayloadFraming.Frame("2<$>{not json"),
            PayloadFraming.Frame("2<$>null"),
            PayloadFraming.Frame("2<$>[1,2,3]"),
        ];

        foreach (byte[] payload in malformed)
        {
            h.Server.SendPayload(payload);
        }

        h.Server.Send(new ParsedMessage(MessageType.Chat, "still here"));
        // An unknown kind is not malformed: it is handed to the listeners with its number and is
        // not logged as dropped.
        h.Server.Send(new ParsedMessage((MessageType)42, "nobody handles this"));
        Assert.True(h.Until(() => h.Messages.Count == 2));

        Assert.Equal("still here", h.Messages[0].Content);
        Assert.Equal(42, (int)h.Messages[1].Type);
        // One log line for each bad payload, so none is dropped silently or reported twice.
        Assert.Equal(malformed.Length, h.LogSnapshot().Count(l => l.StartsWith("dropped a", StringComparison.Ordinal)));
        Assert.Equal([(true, true)], h.Changes);
        Assert.True(h.Net.PlayerAuthenticated);
        Assert.True(h.Net.IsConnected);
    }

    [Fact]
    public void The_log_never_holds_a_token_or_a_password()
    {
        // Sent below as a room password; the four requests and their replies together carry the
        // secrets that the log is searched for.
        const string roomPassword = "4g3b2g1b";
        using var h = new ClientHarness();
        h.ConnectThroughLookup();

        h.Net.SendToServer(new ParsedMessage(MessageType.SignUp, "Ann"));
        h.Net.SendToServer(new ParsedMessage(MessageType.Login, WireJson.Write(new PlayerLogin { User = "Ann", Password = FakeServer.COLOUR_PASSWORD })));
        h.Net.SendToServer(new ParsedMessage(MessageType.FindGame, WireJson.Write(new MatchRequest { Password = roomPassword })));
        h.Net.SendToServer(new ParsedMessage(MessageType.RequestPassword));
        Assert.True(h.Until(() => h.Messages.Count == 4));
        // The loss and reconnection make the client send its token a second time, so the log of
        // that path is searched too.
        h.Server.Stop();
        Assert.True(h.Until(() => h.Logged("Server disconnected")));
        h.Server.Restore();
        Assert.True(h.Until(() => h.Server.CountOf(MessageType.TokenAuth) == 2 && h.Changes.Count == 3));

        string log = string.Join("\n", h.LogSnapshot());
        Assert.DoesNotContain(ClientHarness.TOKEN, log);
        Assert.DoesNotContain(FakeServer.SIGNUP_TOKEN, log);
        Assert.DoesNotContain(FakeServer.COLOUR_PASSWORD, log);
        Assert.DoesNotContain(roomPassword, log);
    }

    /// <summary>
    /// Builds a payload whose length field lies: Frame writes a correct one, then its first four
    /// bytes are overwritten with count while the text stays as it was.
    /// </summary>
    private static byte[] LengthSaying(int count, string text)
    {
        byte[] framed = PayloadFraming.Frame(text);
        BinaryPrimitives.WriteInt32LittleEndian(framed, count);
        return framed;
    }
}
