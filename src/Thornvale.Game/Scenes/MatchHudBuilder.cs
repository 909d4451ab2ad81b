using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.MatchUI;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes;

/// <summary>Builds a board scene's match HUD: the screen canvas with the <see cref="UIManager"/> and every control
/// it finds by name, plus the scene's <see cref="SoundHolder"/>. Call it inside the scene builder; the scene
/// provides the main camera (with its music source) and, for online play, the connection manager.</summary>
public static partial class MatchHudBuilder
{
    public const int SORT_ORDER = 10;
    public const int TURN_IMAGES = 9;

    /// <summary>Creates the HUD as a root of the current world and returns its manager. The board also gets its
    /// sound holder and a free camera rig, switched off.</summary>
    public static UIManager Build(World world)
    {
        world.MakeCurrent();
        BuildSoundHolder();
        FreeCameraRig.Build(new Vector3(0, 12, -12), Angles.Euler(40, 0, 0));
        var canvas = Canvas.CreateScreen("HUD", SORT_ORDER);
        var root = canvas.GameObject;
        root.AddComponent<AudioSource>();

        var game = Stretch("gameUI", root);
        BuildPlayArea(game);
        BuildTurnBanner(game);
        BuildTurnStrip(game);
        BuildCornerIcons(game);
        BuildZoom(game);
        BuildFightArea(game);
        BuildFightCaption(game);
        BuildDie(game);
        BuildCountdown(game);
        BuildFeed(game);
        BuildTutorialSlot(game);
        BuildPassTurnCard(game);
        PlacePowerupCard(PieceUI.CreatePowerupCard(game));

        BuildGameInit(root);
        BuildOfflineBanner(root);
        BuildEndScreen(root);
        BuildChatDialog(root);
        BuildLeaveDialog(root);

        var ui = root.AddComponent<UIManager>();
        ui.avatars = AvatarArt.All;
        ui.acSnore = HudSounds.Snore;
        ui.acVictory = HudSounds.Victory;
        ui.acCoinPickup = HudSounds.CoinPickup;
        ui.acClockTick = HudSounds.ClockTick;
        root.AddComponent<KeyboardPlay>().ui = ui;
        return ui;
    }

    // Behind everything else: the pan area, which lets taps through to the board.
    private static void BuildPlayArea(GameObject game)
    {
        var area = Stretch("panelDrag", game);
        area.AddComponent<Image>().Color = Color.Clear;
        area.AddComponent<DraggingZone>();
    }

    private static void BuildDie(GameObject game)
    {
        var dice = PieceUI.CreateDie(game, 300f);
        dice.GameObject.Transform.SetSiblingIndex(game.Transform.ChildCount - 1);
    }

    // Another team's pick-up shows the card while the waiting die sits at the top: keep the card clear of it.
    private static void PlacePowerupCard(PowerupUI card) =>
        card.GetComponent<RectTransform>()!.Place(CENTER, new Vector2(0, 80), new Vector2(820, 720));

    private static void BuildGameInit(GameObject root)
    {
        var t = Label("txtGameInit", root, CENTER, new Vector2(0, 0), new Vector2(1600, 140), "Getting the board ready…", 72, bold: true);
        t.WordWrap = false;
    }
}
