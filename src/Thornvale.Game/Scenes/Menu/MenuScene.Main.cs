/*
 * Builds the main menu from a card for playing, a column of side buttons and the tutorial prompt.
 * BuildProfileBox has to run before the two calls that add buttons to the box it returns. Some
 * parts share one spot on purpose of taking turns, such as the play button and the resuming
 * notice; all are left on here, and nothing in the build chooses between them.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The main menu: the play-online card with the profile box, play offline, the side buttons, the tutorial
/// prompt and the resuming notice.</summary>
public static partial class MenuScene
{
    private static void BuildMainMenu(GameObject root)
    {
        var screen = Screen<ScreenMenu>(root, "screenMenu").GameObject;
        Header(screen, "");

        // The card covers -1170 to 330 from the middle and the side column 480 to 1240, which
        // leaves 150 between them.
        var card = Panel("boxPlayOnline", screen, CENTER, new Vector2(-420, -60), new Vector2(1500, 1160)).GameObject;
        var title = Label("txtPlayOnlineTitle", card, TOP, new Vector2(0, -60), new Vector2(1400, 110), "Play online", 80, bold: true, color: GOLD);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.WordWrap = false;
        Label("txtPlayOnlineDescription", card, TOP, new Vector2(0, -220), new Vector2(1300, 260), "", 50).RectTransform.Pivot = new Vector2(0.5f, 1);
        // Hangs from -200 to -500, over the place of the description text, so only one of the two
        // can be read at a time.
        var profile = BuildProfileBox(card, "profileBox", new Vector2(0, -200), 1300).GameObject;
        AddGoldHistoryButton(profile);
        AddMatchesButton(profile);
        var online = TextButton("btnPlayOnline", card, BOTTOM, new Vector2(0, 270), new Vector2(900, 170), "PLAY ONLINE", BUTTON);
        // This button has networkAction, while the leaderboard and gold history have
        // networkAuthAction; PLAY OFFLINE has neither set here. Choose between the flags with care
        // when adding a button.
        online.networkAction = true;
        TextButton("btnPlayOffline", card, BOTTOM, new Vector2(0, 80), new Vector2(900, 150), "PLAY OFFLINE", BUTTON_BLUE);
        // Has the same anchor and offset as the play-online button, whose place it takes while a
        // match is resumed.
        Label("txtGameResuming", card, BOTTOM, new Vector2(0, 270), new Vector2(1300, 150), "Resuming your match…", 60, bold: true, color: GOLD);

        var side = Element("boxSide", screen, CENTER, new Vector2(860, -60), new Vector2(760, 1160));
        // The four upper buttons step down by 220 and are 160 high, so 60 stays free between them.
        // QUIT is placed from the column's foot and does not move with them.
        TextButton("btnAccount", side, TOP, new Vector2(0, -40), new Vector2(700, 160), "BOARDS AND PAWNS", BUTTON_GOLD);
        var ranks = TextButton("btnRankings", side, TOP, new Vector2(0, -260), new Vector2(700, 160), "LEADERBOARD", BUTTON_BLUE);
        ranks.networkAuthAction = true;
        TextButton("btnSettings", side, TOP, new Vector2(0, -480), new Vector2(700, 160), "SETTINGS", BUTTON_GREY);
        TextButton("btnTutorial", side, TOP, new Vector2(0, -700), new Vector2(700, 160), "TUTORIAL", BUTTON);
        TextButton("btnQuit", side, BOTTOM, new Vector2(0, 80), new Vector2(700, 150), "QUIT", BUTTON_RED);

        BuildTutorialPrompt(screen);
    }

    private static void BuildTutorialPrompt(GameObject screen)
    {
        var dim = Overlay("imgRunTutorial", screen).GameObject;
        var panel = Panel("boxTutorial", dim, CENTER, Vector2.Zero, new Vector2(1500, 900)).GameObject;
        Label("txtTutorialTitle", panel, TOP, new Vector2(0, -60), new Vector2(1400, 110), ScreenMenu.PROMPT_FIRST_TITLE, 80, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        Label("txtTutorialBody", panel, TOP, new Vector2(0, -210), new Vector2(1300, 200),
            "Learn to roll, move, fight and claim houses in a short tutorial on the forest board.", 50).RectTransform.Pivot = new Vector2(0.5f, 1);
        TextButton("btnStartTutorial", panel, BOTTOM, new Vector2(250, 90), new Vector2(640, 160), "START TUTORIAL", BUTTON);
        TextButton("btnSkipTutorial", panel, BOTTOM, new Vector2(-400, 90), new Vector2(400, 160), "SKIP", BUTTON_GREY);
        // Lies across the two buttons above, so it is readable only once they are hidden.
        Label("txtTStarting", panel, BOTTOM, new Vector2(0, 100), new Vector2(1300, 150), "Starting the tutorial…", 60, bold: true, color: GOLD);
    }

    /// <summary>A profile box: the avatar (tap to change it), the name, games and wins, and gold.</summary>
    private static ProfileBox BuildProfileBox(GameObject parent, string name, Vector2 position, float width, Vector2? anchor = null)
    {
        // Without an anchor the box hangs from its parent's top. The pivot is the top middle
        // whatever the anchor, so position always means the middle of the upper edge.
        var go = Element(name, parent, anchor ?? TOP, position, new Vector2(width, 300), new Vector2(0.5f, 1));
        var bg = go.AddComponent<Image>();
        bg.Color = new Color(1, 1, 1, 0.08f);
        bg.CornerRadius = 40;
        bg.RaycastTarget = false;

        var ring = Element("imgAvaRing", go, LEFT, new Vector2(30, 0), new Vector2(250), new Vector2(0, 0.5f)).AddComponent<Image>();
        ring.Color = GOLD;
        // Half of 250, which makes the ring a circle; the avatar of 230 inside leaves a gold band
        // of 10.
        ring.CornerRadius = 125;
        ring.RaycastTarget = false;
        var ava = Element("imgProfileAva", ring.GameObject, CENTER, Vector2.Zero, new Vector2(230));
        var img = ava.AddComponent<Image>();
        img.Sprite = AvatarArt.Get(0);
        img.PreserveAspect = true;
        ava.AddComponent<CanvasGroup>();
        ava.AddComponent<RegularIcon>();

        // The ring ends at 30 + 250 = 280, so the text starts 40 after it and stops 40 before the
        // box's edge. A box of 1300 gives the text 1300 - 320 - 40 = 940.
        float textX = 320, textW = width - textX - 40;
        var nameText = Label("txtProfileName", go, TOP_LEFT, new Vector2(textX, -30), new Vector2(textW, 90), "", 64, TextAnchor.MiddleLeft, true);
        nameText.WordWrap = false;
        nameText.ShrinkToFit = true;
        Label("txtProfileInfo", go, TOP_LEFT, new Vector2(textX, -125), new Vector2(textW, 70), "", 46, TextAnchor.MiddleLeft).WordWrap = false;
        Picture("imgCoin", go, TOP_LEFT, new Vector2(textX, -205), new Vector2(80), HudIcons.Coin);
        // Starts 100 further in to clear the coin, which is 80 wide. AddGoldHistoryButton finds
        // this label by its name, so a rename here would quietly leave it at full width.
        var gold = Label("txtProfileGold", go, TOP_LEFT, new Vector2(textX + 100, -205), new Vector2(textW - 100, 80), "", 56, TextAnchor.MiddleLeft, true, GOLD);
        gold.WordWrap = false;
        return go.AddComponent<ProfileBox>();
    }
}
