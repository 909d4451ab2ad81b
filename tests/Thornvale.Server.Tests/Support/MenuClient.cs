/*
 * Runs the game's menu without a screen, so that tests can find its objects by name, click them
 * and wait for results. The constructor writes the settings and token, loads the menu scene and
 * steps one frame; from then on the game moves only when a member here or a test steps Host.
 * Lookups start from the menu's root object, kept in Ui.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;

namespace Thornvale.Server.Tests.Support;

/// <summary>The game's menu scene in a headless world, finding the test server through its social-address file.
/// The pointer clicks buttons as a player does; every wait is bounded in game time and wall-clock time.</summary>
internal sealed class MenuClient : IDisposable
{
    /// <summary>
    /// The settings and token are stored before the scene loads, so the menu finds them when it
    /// starts. Without a token none is stored, and the plan is handed to the scene as it is.
    /// </summary>
    public MenuClient(TestServer server, string? token = null, MenuScenePlan? plan = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = GameClient.FRAME, Seed = 3 });
        var settings = Host.World.Settings;
        settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, TestServer.KEY);
        settings.SetString(NetworkSettings.SOCIAL_URL_KEY, server.AddressFileUrl);
        settings.SetString(NetworkSettings.DISCOVERY_IP_KEY, "none");
        settings.SetInt(ScreenMenu.TUTORIAL_DONE_KEY, 1);
        if (token is not null) Host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, token);
        SceneCatalog.RegisterAll(Host.World);
        Host.LoadScene(MenuScene.NAME, plan);
        Ui = Host.World.FindObjectOfType<MenuUIManager>()!;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MenuUIManager Ui { get; }

    public NetworkLogic Net => Ui.Network!;

    public GameObject Find(string name) => Ui.GameObject.FindDescendant(name) ?? throw new InvalidOperationException("no object named " + name);

    public T Find<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    public T Under<T>(string parent, string name) where T : class => Find(parent).FindDescendant<T>(name)!;

    /// <summary>
    /// An unknown name throws in Find instead of giving false, so a mistyped name cannot pass as a
    /// hidden object.
    /// </summary>
    public bool Shows(string name) => Find(name).ActiveInHierarchy;

    /// <summary>
    /// The step first lets pending changes reach the screen, so the check and the click meet its
    /// present state.
    /// </summary>
    public void Click(string name)
    {
        Host.Step();
        Assert.True(Shows(name), name + " is not showing");
        Host.Click(Find(name));
    }

    /// <summary>
    /// The click gives the input the focus that typing needs, and the old content is emptied so the
    /// new text replaces it.
    /// </summary>
    public void Type(string input, string text)
    {
        Click(input);
        Find<TextInput>(input).Content = string.Empty;
        Host.TypeText(text);
    }

    /// <summary>
    /// The game-time limit is set out of reach, so the wall-clock limit is the one that ends a vain
    /// wait.
    /// </summary>
    public bool Until(Func<bool> condition, double wallSeconds = 30) => Stepping.Until(Host, condition, double.MaxValue, wallSeconds);

    public void Dispose()
    {
        // ToList takes a copy because destroying a root changes the set being walked, and
        // destroying one may already have taken another with it.
        foreach (var root in Host.World.Roots.ToList())
            if (!root.IsDestroyed) Host.World.DestroyImmediate(root);
        Host.Dispose();
    }
}
