/*
 * Checks which requests the social server serves, refuses or drops, by pairing the client's
 * silence with a line in the server's log. GetsNoReply sends the request and then a later one
 * whose answer shows the first has been dealt with, so silence is established without a fixed
 * delay. The last test gathers the secrets of a whole account's life and searches the log for
 * them.
 */
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>Who may ask what, what is dropped, and what never reaches the log.</summary>
public sealed class RequestRulesTests
{
    [Fact]
    public async Task Without_an_accepted_token_only_the_account_requests_are_served_and_the_rest_is_refused_and_logged()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new GameClient(server).Connect();
        // The contents are well formed, so it is the missing sign-in that stops them and not their
        // shape.
        foreach (var (type, content) in new[]
        {
            (MessageType.GetPrices, ""), (MessageType.Leaderboard, ""), (MessageType.SetAvatar, "3"),
            (MessageType.BuyPawnBoard, "False-1"), (MessageType.RequestPassword, ""),
        })
        {
            Assert.True(client.GetsNoReply(type, content), type.ToString());
            Assert.True(server.Log.Has("refused " + type + " from peer"), type.ToString());
        }

        // A refused token leaves the peer where it was: connected, but still without access to
        // prices.
        Assert.False(client.SignInWith("made-up-token"));
        Assert.True(client.GetsNoReply(MessageType.GetPrices, ""));
        Assert.True(client.Net.IsConnected);
    }

    [Fact]
    public async Task Unknown_kinds_and_malformed_contents_are_dropped_with_a_log_line_and_the_peer_stays()
    {
        await using var server = await TestServer.StartAsync();
        using var client = GameClient.SignedUp(server, "Sami");
        Assert.True(client.GetsNoReply((MessageType)42, "hello"));
        // RollDice is a named kind, yet this server drops it like the unknown 42 and logs it by
        // number.
        Assert.True(client.GetsNoReply(MessageType.RollDice, ""));
        // Three ways to fail: text that is not JSON, JSON that yields no object, and an array
        // where an object belongs.
        Assert.True(client.GetsNoReply(MessageType.Login, "{not json"));
        Assert.True(client.GetsNoReply(MessageType.Login, "null"));
        Assert.True(client.GetsNoReply(MessageType.Login, "[1,2]"));
        Assert.True(server.Log.Has("dropped kind 42 from peer"));
        Assert.True(server.Log.Has("dropped kind 6 from peer"));
        Assert.True(server.Log.Has("dropped Login from peer"));
        Assert.True(client.Net.IsConnected);
        Assert.Equal(1, server.App.Social!.ConnectedPeers);
        // A real answer after all the dropped messages shows that the peer is still served and
        // still signed in.
        Assert.NotNull(client.Ask<PricesVM>(MessageType.GetPrices, "").PawnPrices);
    }

    [Fact]
    public async Task No_token_colour_code_or_connection_key_ever_reaches_the_server_log()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new GameClient(server).Connect();
        var account = client.Ask<StatusResponse>(MessageType.SignUp, "Tove");
        Assert.True(client.SignInWith(account.Message!));
        string token = client.Ask<StatusResponse>(MessageType.Login, AccountFlowTests.Login("Tove", account.Data!)).Message!;
        // Avoids the account's own code, so the log-in is sure to be refused: an account with
        // 4g4g4g4g tries 3g3g3g3g.
        string wrong = account.Data == "4g4g4g4g" ? "3g3g3g3g" : "4g4g4g4g";
        client.Ask<StatusResponse>(MessageType.Login, AccountFlowTests.Login("Tove", wrong));
        string code = client.Ask(MessageType.RequestPassword, "");
        // Sends a refused token as well, since a refusal is a likely place to log what was sent.
        client.SignInWith(token + "x");

        var secrets = new[] { account.Message!, account.Data!, token, code, wrong, TestServer.KEY };
        var lines = server.Log.Lines;
        // Without this an empty log would pass the search below.
        Assert.NotEmpty(lines);
        foreach (string secret in secrets)
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }
}
