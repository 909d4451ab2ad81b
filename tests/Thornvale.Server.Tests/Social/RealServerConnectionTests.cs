/*
 * Runs the game's connection manager against a real server through connecting, signing in, being
 * refused and reconnecting. Changes records the outcomes in order as (connected, authenticated)
 * pairs, and most checks read its last entry or count its entries. Name and avatar are read back
 * from the client's settings, where the token reply stores them.
 */
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>The connection manager's own cases, which its tests show against a fake, against the real server.</summary>
public sealed class RealServerConnectionTests
{
    [Fact]
    public async Task Without_a_token_the_client_connects_unauthenticated_and_the_server_hears_nothing()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new GameClient(server);
        client.ConnectThroughLookup();
        // The condition is never true, so this simply keeps the client running for half a second,
        // in which an unwanted message or second change would show up.
        client.Until(() => false, wallSeconds: 0.5);
        Assert.Equal([(true, false)], client.Changes);
        Assert.Equal(1, server.App.Social!.ConnectedPeers);
        // The text is LogCapture's category, a colon and the start of the message, so other server
        // lines do not count.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Thornvale.Server.Social: social:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Every_token_reply_stores_the_name_and_avatar_and_a_refused_one_the_guest_name()
    {
        await using var server = await TestServer.StartAsync();
        string token;
        // The first client is disposed before its token is used again by a new one.
        using (var first = GameClient.SignedUp(server, "Vera"))
        {
            Assert.Equal("12", first.Ask(MessageType.SetAvatar, "12"));
            token = first.Host.World.Credentials.Get(NetworkLogic.TOKEN_KEY)!;
        }

        using var accepted = new GameClient(server, token).Connect();
        Assert.Equal((true, true), accepted.Changes[^1]);
        Assert.Equal("Vera", accepted.Host.World.Settings.GetString(NetworkLogic.PLAYER_NAME_KEY, ""));
        Assert.Equal(12, accepted.Host.World.Settings.GetInt(NetworkLogic.PLAYER_AVA_KEY, -1));

        // The prefix turns a valid token into one the server has not issued. The connection stays
        // up, only unauthenticated.
        using var refused = new GameClient(server, "forged" + token).Connect();
        Assert.Equal((true, false), refused.Changes[^1]);
        Assert.Equal("You", refused.Host.World.Settings.GetString(NetworkLogic.PLAYER_NAME_KEY, ""));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, refused.Host.World.Settings.GetInt(NetworkLogic.PLAYER_AVA_KEY, -1));
    }

    [Fact]
    public async Task After_a_restart_the_client_reconnects_and_its_token_still_authenticates()
    {
        await using var server = await TestServer.StartAsync();
        using var client = GameClient.SignedUp(server, "Wilma");
        await server.RestartAsync(TimeSpan.FromMilliseconds(200));

        // Signing up accounts for one (true, true), so the second has to come from the reconnect.
        // The changes are joined into the failure message to show how far it got.
        Assert.True(client.Until(() => client.Changes.Count(c => c == (true, true)) >= 2, wallSeconds: 30), string.Join(", ", client.Changes));
        Assert.Contains((false, false), client.Changes);
        Assert.Equal("Wilma", client.Net.PlayerInfo!.Name);
        // Only an authenticated peer gets an answer to SetAvatar, so the reply proves the server's
        // side of the sign-in too.
        Assert.Equal("3", client.Ask(MessageType.SetAvatar, "3"));
    }

    [Fact]
    public async Task The_client_log_never_holds_a_token_or_a_colour_code()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new GameClient(server).Connect();
        var account = client.Ask<StatusResponse>(MessageType.SignUp, "Xena");
        Assert.True(client.SignInWith(account.Message!));
        string code = client.Ask(MessageType.RequestPassword, "");
        string token = client.Ask<StatusResponse>(MessageType.Login, AccountFlowTests.Login("Xena", code)).Message!;

        List<string> lines;
        lock (client.Host.LogLines)
        {
            lines = [.. client.Host.LogLines];
        }

        // Sign-up returns the token in Message and the code in Data; the later code and token come
        // from the password request and the log-in with it.
        foreach (string secret in new[] { account.Message!, account.Data!, code, token })
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }
}
