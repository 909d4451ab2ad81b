using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Xunit;

namespace Thornvale.TestSupport;

/// <summary>
/// The game's own connection manager in a headless world, finding its server through a social-address URL and
/// talking to it over real sockets on 127.0.0.1. Frames advance game time by a fixed step; every wait is bounded in
/// game time and in wall-clock time, by the limits given here unless a wait names its own.
/// </summary>
public class HeadlessClient : IDisposable
{
    public const float FRAME = 0.05f;

    private readonly double waitGameSeconds;
    private readonly double waitWallSeconds;

    public HeadlessClient(string socialUrl, string key, string? token, int seed, Action<SettingsStore>? configure = null,
        double waitGameSeconds = double.MaxValue, double waitWallSeconds = 30)
    {
        this.waitGameSeconds = waitGameSeconds;
        this.waitWallSeconds = waitWallSeconds;
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = FRAME, Seed = seed });
        var settings = Host.World.Settings;
        settings.SetString(NetworkSettings.SOCIAL_URL_KEY, socialUrl);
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

    /// <summary>Connects straight to a social server, skipping the lookup, and waits for the first outcome.</summary>
    public void ConnectTo(string ip, int port)
    {
        Net.SOCIAL_SERVER_IP = ip;
        Net.SOCIAL_SERVER_PORT = port;
        Net.ConnectSocial();
        Assert.True(Until(() => Changes.Count > 0), "no connection outcome");
    }

    /// <summary>Finds the social server through the social-address file, as the game does, and waits for the first
    /// connection outcome.</summary>
    public void ConnectThroughLookup()
    {
        Net.FetchAndConnectSocial();
        Assert.True(Until(() => Changes.Count > 0), "no connection outcome");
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

    /// <summary>Steps frames until the condition holds; false when either limit passes first.</summary>
    public bool Until(Func<bool> condition, double? gameSeconds = null, double? wallSeconds = null) =>
        Stepping.Until(Host, condition, gameSeconds ?? waitGameSeconds, wallSeconds ?? waitWallSeconds);

    /// <summary>Runs frames for a span of game time, giving the sockets a little wall time each frame.</summary>
    public void Run(double gameSeconds) => Stepping.Run(Host, gameSeconds);

    /// <summary>Waits for something the sockets do on their own, without advancing game time.</summary>
    public static bool WithoutFrames(Func<bool> condition, double wallSeconds = 10) => RawPeer.Wait(condition, wallSeconds);

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }

        if (!Net.GameObject.IsDestroyed)
        {
            Host.World.DestroyImmediate(Net.GameObject);
        }

        Host.Dispose();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
