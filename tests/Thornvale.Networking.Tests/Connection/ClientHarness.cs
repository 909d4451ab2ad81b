using System.Diagnostics;
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Networking.Tests.Fakes;

namespace Thornvale.Networking.Tests.Connection;

/// <summary>
/// A headless world holding one connection manager, a fake server and a social-address endpoint, all on
/// 127.0.0.1. Frames advance game time by a chosen step while the sockets run for real; every wait is
/// bounded in both game time and wall-clock time.
/// </summary>
internal sealed class ClientHarness : IDisposable
{
    public const string KEY = "thornvale-test";
    public const string TOKEN = "tok-7f3a-secret";
    public const float FRAME = 0.05f;

    public ClientHarness(string? token = TOKEN, string key = KEY, Action<SettingsStore>? configure = null)
    {
        NetworkLogic.GAME_SERVER_IP = null;
        NetworkLogic.GAME_SERVER_PORT = 0;
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = FRAME, Seed = 7 });
        Server = new FakeServer(KEY);
        Server.ValidTokens.Add(TOKEN);
        Server.Start();
        Social = new SocialAddressEndpoint { Body = "127.0.0.1:" + Server.Port };

        var settings = Host.World.Settings;
        settings.SetString(NetworkSettings.SOCIAL_URL_KEY, Social.Url);
        settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, key);
        configure?.Invoke(settings);
        if (token is not null)
        {
            Host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, token);
        }

        Net = new GameObject("NetworkLogic").AddComponent<NetworkLogic>();
        Net.connectionChanged += (c, a) => Changes.Add((c, a));
        Net.receivedMessage += m => Messages.Add(m);
    }

    public HeadlessHost Host { get; }

    public FakeServer Server { get; }

    public SocialAddressEndpoint Social { get; }

    public NetworkLogic Net { get; }

    public List<(bool Connected, bool Authenticated)> Changes { get; } = [];

    public List<ParsedMessage> Messages { get; } = [];

    public double GameTime => Host.World.Time.TotalTimeExact;

    public bool Logged(string text) => LogSnapshot().Any(l => l.Contains(text, StringComparison.Ordinal));

    public List<string> LogSnapshot()
    {
        lock (Host.LogLines)
        {
            return [.. Host.LogLines];
        }
    }

    /// <summary>Looks up the social server and waits for the first connection outcome.</summary>
    public void ConnectThroughLookup()
    {
        Net.FetchAndConnectSocial();
        Assert.True(Until(() => Changes.Count > 0, gameSeconds: 120), "no connection outcome");
    }

    /// <summary>Steps frames until the condition holds; false when either limit passes first.</summary>
    public bool Until(Func<bool> condition, float gameSeconds = 120f, double wallSeconds = 30)
    {
        var wall = Stopwatch.StartNew();
        double end = GameTime + gameSeconds;
        while (!condition())
        {
            if (GameTime >= end || wall.Elapsed.TotalSeconds >= wallSeconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Runs frames for a span of game time, giving the sockets a little wall time each frame.</summary>
    public void Run(double gameSeconds)
    {
        double end = GameTime + gameSeconds;
        while (GameTime < end)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for something the sockets do on their own, without advancing game time.</summary>
    public static bool WithoutFrames(Func<bool> condition, double wallSeconds = 10)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds >= wallSeconds)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose()
    {
        Social.Dispose();
        Server.Dispose();
        if (!Net.GameObject.IsDestroyed)
        {
            Host.World.DestroyImmediate(Net.GameObject);
        }

        Host.Dispose();
    }
}
