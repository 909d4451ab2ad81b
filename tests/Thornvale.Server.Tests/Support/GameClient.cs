using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.Tests.Support;

/// <summary>The game's own connection manager in a headless world, talking to the test server over real sockets;
/// every wait is bounded in wall-clock time.</summary>
internal sealed class GameClient(TestServer server, string? token = null, string key = TestServer.KEY)
    : HeadlessClient(server.AddressFileUrl, key, token, seed: 3, waitWallSeconds: 15)
{
    /// <summary>A new account, signed in on a fresh client.</summary>
    public static GameClient SignedUp(TestServer server, string name)
    {
        var client = new GameClient(server).Connect();
        var account = client.Ask<StatusResponse>(MessageType.SignUp, name);
        Assert.True(account.OK, account.Message);
        Assert.True(client.SignInWith(account.Message!));
        return client;
    }

    /// <summary>Connects straight to the social port and waits for the first outcome.</summary>
    public GameClient Connect()
    {
        ConnectTo("127.0.0.1", server.SocialPort);
        return this;
    }

    /// <summary>True when no reply of the kind arrives while the server answers a later request.</summary>
    public bool GetsNoReply(MessageType type, string? content)
    {
        int before = Messages.Count(m => m.Type == type);
        Send(type, content);
        // The peer's requests are worked on in order: the answer to a later one means the first is done.
        Ask(MessageType.SignUp, "x");
        return Messages.Count(m => m.Type == type) == before;
    }
}
