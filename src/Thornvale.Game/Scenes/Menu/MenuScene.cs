using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Rules.Layouts;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>
/// Builds the "Menu" scene: the forest board as a living backdrop under a slowly drifting camera with the menu's
/// music, the scene's connection manager and sound holder, and the interface root with <see cref="MenuUIManager"/>
/// and every screen, loader and overlay it finds by name.
/// </summary>
public static partial class MenuScene
{
    public const string NAME = "Menu";
    public const int SORT_ORDER = 10;

    public static readonly Color BUTTON_BLUE = Color.FromHex("#2F5FA8")!.Value;
    public static readonly Color BUTTON_GREY = Color.FromHex("#4A5363")!.Value;

    public static void Register(World world) => world.RegisterScene<MenuScenePlan>(NAME, (w, plan) => Build(w, plan));

    /// <summary>Builds the menu from <paramref name="plan"/> (the executable's, or the one a match gives back).</summary>
    public static MenuUIManager Build(World world, MenuScenePlan? plan = null)
    {
        plan ??= new MenuScenePlan();
        world.MakeCurrent();
        BuildBackdrop();
        new GameObject("NetworkLogic").AddComponent<NetworkLogic>().LocalServer = plan.LocalServer;
        BuildSoundHolder();

        var canvas = Canvas.CreateScreen("MenuUI", SORT_ORDER);
        var root = canvas.GameObject;
        BuildIntro(root);
        BuildMainMenu(root);
        BuildPlay(root);
        BuildShop(root);
        BuildSettingsScreen(root);
        BuildLeaderboard(root);
        BuildGoldLedger(root);
        BuildMatches(root);
        BuildIntroLoader(root);
        BuildAvatarPicker(root);
        HideUntilStarted(root);
        var ui = root.AddComponent<MenuUIManager>();
        ui.Plan = plan;
        return ui;
    }

    // A screen draws one frame before its start step sets it up: what the start step would hide must not show in
    // that frame (the buttons' spinners, the sign-up panel while not connected, the tutorial prompt, the dialog).
    private static void HideUntilStarted(GameObject root)
    {
        foreach (var loader in root.GetComponentsInChildren<LoaderSpin>(true))
            if (loader.Name != "imgIntroLoader") loader.GameObject.SetActive(false);
        foreach (var name in new[] { "panelIntro", "imgRunTutorial", "imgConfirm" })
            root.FindDescendant(name)?.SetActive(false);
    }

    private static void BuildIntroLoader(GameObject root)
    {
        var loader = Picture("imgIntroLoader", root, CENTER, new Vector2(0, 40), new Vector2(260), HudIcons.Loader);
        loader.GameObject.AddComponent<LoaderSpin>();
        var caption = Label("txtIntroLoader", root, CENTER, new Vector2(0, -190), new Vector2(1400, 100), "Connecting to the server…", 56, bold: true);
        caption.WordWrap = false;
    }

    /// <summary>A screen: a stretched, initially hidden root carrying its component.</summary>
    private static T Screen<T>(GameObject root, string name) where T : Component, new()
    {
        var go = Stretch(name, root);
        var screen = go.AddComponent<T>();
        go.SetActive(false);
        return screen;
    }

    /// <summary>The game's name over every screen's top left.</summary>
    private static void Header(GameObject screen, string title)
    {
        var logo = Label("txtLogo", screen, TOP_LEFT, new Vector2(110, -60), new Vector2(1100, 150), "THORNVALE", 120, TextAnchor.MiddleLeft, true, GOLD);
        logo.WordWrap = false;
        if (title.Length > 0)
        {
            var t = Label("txtScreenTitle", screen, TOP_LEFT, new Vector2(116, -215), new Vector2(1400, 90), title, 64, TextAnchor.MiddleLeft, true);
            t.WordWrap = false;
        }
    }

    /// <summary>A text field on a dark rounded backing.</summary>
    private static TextInput Input(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string placeholder, int limit)
    {
        var field = Element(name, parent, anchor, position, size);
        var bg = field.AddComponent<Image>();
        bg.Color = new Color(0, 0, 0, 0.55f);
        bg.CornerRadius = 28;
        bg.BorderColor = new Color(1, 1, 1, 0.45f);
        bg.BorderWidth = 3;
        var input = field.AddComponent<TextInput>();
        input.Placeholder = placeholder;
        input.FontSize = 56;
        input.CharacterLimit = limit;
        return input;
    }

    /// <summary>A red notice with its text, hidden until a refusal is shown in it.</summary>
    private static GameObject ErrorBox(string name, GameObject parent, Vector2 position, float width)
    {
        var img = Element(name, parent, TOP, position, new Vector2(width, 130), new Vector2(0.5f, 1)).AddComponent<Image>();
        img.Color = new Color(0.55f, 0.1f, 0.08f, 0.92f);
        img.CornerRadius = 24;
        img.RaycastTarget = false;
        var t = Label("txtError", img.GameObject, CENTER, Vector2.Zero, new Vector2(width - 60, 120), "", 42, bold: true);
        t.ShrinkToFit = true;
        img.GameObject.SetActive(false);
        return img.GameObject;
    }
}
