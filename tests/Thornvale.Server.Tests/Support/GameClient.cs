using System.Diagnostics;
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.Tests.Support;

/// <summary>
/// The game's own connection manager in a headless world, talking to the test server over real
/// sockets. Frames advance game time by a fixed step; every wait is bounded in wall-clock time too.
/// </summary>
internal sealed class GameClient : IDisposable
{
    public const float FRAME = 0.05f;

    private readonly TestServer server;

    public GameClient(TestServer server, string? token = null, string key = TestServer.KEY)
    {
        this.server = server;
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = FRAME, Seed = 3 });
        Host.World.Settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, key);
        Host.World.Settings.SetString(NetworkSettings.SOCIAL_URL_KEY, server.AddressFileUrl);
        if (token is not null)
        {
            Host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, token);
        }

        Net = new GameObject("NetworkLogic").AddComponent<NetworkLogic>();
        Net.connectionChanged += (c, a) => Changes.Add((c, a));
        Net.receivedMessage += m => Messages.Add(m);
    }

    public HeadlessHost Host { get; }

    public NetworkLogic Net { get; }

    public List<(bool Connected, bool Authenticated)> Changes { get; } = [];

    public List<ParsedMessage> Messages { get; } = [];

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
        Net.SOCIAL_SERVER_IP = "127.0.0.1";
        Net.SOCIAL_SERVER_PORT = server.SocialPort;
        Net.ConnectSocial();
        Assert.True(Until(() => Changes.Count > 0), "no connection outcome");
        return this;
    }

    /// <summary>Finds the social server through the social-address file, as the game does.</summary>
    public GameClient ConnectThroughLookup()
    {
        Net.FetchAndConnectSocial();
        Assert.True(Until(() => Changes.Count > 0), "no connection outcome");
        return this;
    }

    /// <summary>Keeps the token, as the account screens do, and authenticates with it.</summary>
    public bool SignInWith(string token)
    {
        Host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, token);
        int before = Changes.Count;
        Net.Authenticate();
        Assert.True(Until(() => Changes.Count > before), "no authentication reply");
        return Changes[^1].Authenticated;
    }

    public void Send(MessageType type, string? content = null) => Net.SendToServer(new ParsedMessage(type, content));

    /// <summary>Sends a request and waits for the next reply of its kind.</summary>
    public string Ask(MessageType type, string? content = null)
    {
        int before = Messages.Count(m => m.Type == type);
        Send(type, content);
        Assert.True(Until(() => Messages.Count(m => m.Type == type) > before), "no " + type + " reply");
        return Messages.Where(m => m.Type == type).ElementAt(before).Content ?? "";
    }

    public T Ask<T>(MessageType type, string? content = null)
        where T : class
    {
        Assert.True(WireJson.TryRead<T>(Ask(type, content), out var record, out string? error), error);
        return record!;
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

    public bool Until(Func<bool> condition, double wallSeconds = 15)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds >= wallSeconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose()
    {
        if (!Net.GameObject.IsDestroyed)
        {
            Host.World.DestroyImmediate(Net.GameObject);
        }

        Host.Dispose();
    }
}
