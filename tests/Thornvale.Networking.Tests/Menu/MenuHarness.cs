using System.Net;
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;
using Thornvale.Networking.Tests.Connection;
using Thornvale.Networking.Tests.Fakes;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>
/// The menu scene as the game builds it, in a headless world whose social-address file names a fake social server on
/// 127.0.0.1. A second harness may share the first one's server (two players). Frames advance a chosen game time
/// while the sockets run for real; every wait is bounded in game time and wall-clock time.
/// </summary>
internal sealed class MenuHarness : IDisposable
{
    public const float FRAME = 0.05f;

    private readonly bool ownsServer;

    public MenuHarness(string? token = ClientHarness.TOKEN, bool reachable = true, Action<SettingsStore>? configure = null,
        MenuHarness? sharing = null, int width = 1280, int height = 720, string? config = null, bool tutorialAnswered = true, Action<World>? beforeMenu = null, bool holdLookup = false, MenuScenePlan? plan = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = FRAME, Seed = 7, ScreenWidth = width, ScreenHeight = height, ConfigDirectory = config });
        ownsServer = sharing is null;
        Server = sharing?.Server ?? new FakeServer(ClientHarness.KEY);
        if (ownsServer)
        {
            Server.ValidTokens.Add(ClientHarness.TOKEN);
            Server.ValidTokens.Add(FakeServer.SIGNUP_TOKEN);
            Server.Start();
        }

        Social = new SocialAddressEndpoint { Body = "127.0.0.1:" + Server.Port };
        if (!reachable) Social.FailWith = HttpStatusCode.ServiceUnavailable;
        if (holdLookup) Social.Hold();

        var settings = Host.World.Settings;
        settings.SetString(NetworkSettings.SOCIAL_URL_KEY, Social.Url);
        settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, ClientHarness.KEY);

        // No discovery datagrams from tests: they would go to a port another test run may use.
        settings.SetString(NetworkSettings.DISCOVERY_IP_KEY, "none");
        // The tutorial prompt covers the main menu until it is answered; most tests start after that.
        if (tutorialAnswered) settings.SetInt(ScreenMenu.TUTORIAL_DONE_KEY, 1);
        configure?.Invoke(settings);
        if (token is not null) Host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, token);

        SceneCatalog.RegisterAll(Host.World);
        beforeMenu?.Invoke(Host.World);
        Host.LoadScene(MenuScene.NAME, plan);
        Ui = Host.World.FindObjectOfType<MenuUIManager>()!;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public FakeServer Server { get; }

    public SocialAddressEndpoint Social { get; }

    public MenuUIManager Ui { get; }

    public NetworkLogic Net => Ui.Network!;

    public ScreenPlay Play => Ui.ScreenPlay!;

    public double GameTime => Host.World.Time.TotalTimeExact;

    /// <summary>The one named object of the scene (inactive ones included).</summary>
    public GameObject Find(string name)
    {
        foreach (var root in Host.World.Roots)
            if (root.Name == name) return root;
            else if (root.FindDescendant(name) is { } found) return found;
        throw new InvalidOperationException("no object named " + name);
    }

    public T Find<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException(name + " has no " + typeof(T).Name);

    /// <summary>Finds a named object below another (for names used on several screens).</summary>
    public T Under<T>(string parent, string name) where T : class =>
        Find(parent).FindDescendant<T>(name) ?? throw new InvalidOperationException(parent + " has no " + name);

    public bool Shows(string name) => Find(name).ActiveInHierarchy;

    /// <summary>Clicks a button with the pointer, as a player does: it must be visible and on top where it is drawn.</summary>
    public void Click(string name) => Click(Find(name));

    public void Click(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, go.Name + " is not showing");
        Host.Click(go);
    }

    public void Type(string input, string text)
    {
        Click(input);
        Host.TypeText(text);
    }

    /// <summary>Waits for the first connection outcome (the loader goes away).</summary>
    public void WaitForOutcome() => Assert.True(Until(() => Ui.GameConnectionInit), "no first connection outcome");

    public void WaitForMenu() => Assert.True(Until(() => Shows("screenMenu")), "the main menu did not open");

    /// <summary>Starts signed in (valid token) on the main menu.</summary>
    public void SignedInMenu()
    {
        WaitForOutcome();
        Assert.True(Shows("screenMenu"));
        Assert.True(Net.PlayerAuthenticated);
    }

    /// <summary>Opens the play screen from a signed-in main menu.</summary>
    public void OpenPlay()
    {
        SignedInMenu();
        Host.Step();
        Click("btnPlayOnline");
        Assert.True(Until(() => Shows("screenPlay")), "the play screen did not open");
        Host.Step();
    }

    public bool Received(MessageType type, Func<ParsedMessage, bool>? match = null) =>
        Until(() => Server.Received.Any(m => m.Type == type && (match?.Invoke(m) ?? true)), gameSeconds: 10);

    public bool Logged(string text)
    {
        lock (Host.LogLines) return Host.LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Steps frames until the condition holds; false when either limit passes first.</summary>
    public bool Until(Func<bool> condition, float gameSeconds = 60f, double wallSeconds = 30) => Stepping.Until(Host, condition, gameSeconds, wallSeconds);

    /// <summary>Runs a span of game time, giving the sockets a little wall time each frame.</summary>
    public void Run(double gameSeconds) => Stepping.Run(Host, gameSeconds);

    public void Dispose()
    {
        Social.Dispose();
        if (ownsServer) Server.Dispose();
        // Ends the scene's connection managers, so that no socket outlives the test.
        foreach (var root in Host.World.Roots.ToList())
            if (!root.IsDestroyed) Host.World.DestroyImmediate(root);
        Host.Dispose();
    }
}
