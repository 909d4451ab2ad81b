/*
 * Builds the settings screen and the leaderboard as objects in their starting state, with fixed
 * offsets measured down from the top of each panel. BuildSettingsScreen stacks two VolumeRow
 * calls, the password part and the log-out button in one panel. BuildLeaderboard calls RankRow
 * twice, for the hidden template that it hands to ScreenLeaderboard with the list and for the
 * player's own row, so both have the same children and differ in backing and place.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The settings screen (two volume rows and the password recovery) and the leaderboard (the scrolling list
/// of rows and the player's own row beneath).</summary>
public static partial class MenuScene
{
    /// <summary>
    /// Rows and dividers take this width less 200, so 1800, which leaves 100 free on each side of
    /// the panel.
    /// </summary>
    private const float SETTINGS_WIDTH = 2000;
    /// <summary>
    /// Used by RankRow and again by both Place calls in BuildLeaderboard, so that a row keeps its
    /// height when it is placed anew.
    /// </summary>
    private const float RANK_ROW_HEIGHT = 140;

    private static void BuildSettingsScreen(GameObject root)
    {
        var screen = Screen<ScreenSettings>(root, "screenSettings").GameObject;
        Header(screen, "Settings");
        var panel = Panel("boxSettings", screen, TOP, new Vector2(0, -280), new Vector2(SETTINGS_WIDTH, 1240), new Vector2(0.5f, 1)).GameObject;
        // The rows are 190 apart and 160 high, which leaves 30 between them; the second ends at
        // -250 - 160 = -410, 40 above the divider. A third row would push everything beneath it
        // down.
        VolumeRow(panel, "Music", -60, "imgMVLeft", "txtMusicVolumeVal", "imgMVRight");
        VolumeRow(panel, "Sound effects", -250, "imgSVLeft", "txtSFXVolumeVal", "imgSVRight");

        var divider = Element("imgDivider", panel, TOP, new Vector2(0, -450), new Vector2(SETTINGS_WIDTH - 200, 4)).AddComponent<Image>();
        divider.Color = new Color(1, 1, 1, 0.3f);
        divider.RaycastTarget = false;
        Label("txtRecoverTitle", panel, TOP, new Vector2(0, -490), new Vector2(SETTINGS_WIDTH - 200, 90), "Password", 64, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        // With its pivot at the top, the text runs from -590 to -740, which leaves 40 before the
        // button's offset of -780. A longer text needs a taller box and a shift of what follows.
        var description = Label("txtSRecoverDescription", panel, TOP, new Vector2(0, -590), new Vector2(SETTINGS_WIDTH - 300, 150), ScreenSettings.RECOVER_TEXT, 46);
        description.RectTransform.Pivot = new Vector2(0.5f, 1);
        var request = TextButton("btnRequestPassword", panel, TOP, new Vector2(0, -780), new Vector2(820, 160), "NEW PASSWORD", BUTTON_GOLD, withLoader: true);
        request.networkAuthAction = true;
        // The code box has the same anchor and offset as the request button and starts hidden.
        // Whatever shows it has to hide the button, or the two overlap.
        CodeBox("pbRecover", panel, TOP, new Vector2(0, -780), displayOnly: true).GameObject.SetActive(false);

        var lower = Element("imgDivider2", panel, TOP, new Vector2(0, -1010), new Vector2(SETTINGS_WIDTH - 200, 4)).AddComponent<Image>();
        lower.Color = new Color(1, 1, 1, 0.3f);
        lower.RaycastTarget = false;
        // The top pivot puts the button between -1050 and -1200, 40 above the bottom of the 1240
        // high panel.
        TextButton("btnLogOut", panel, TOP, new Vector2(0, -1050), new Vector2(640, 150), "LOG OUT", BUTTON_RED)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        // The dialog hangs on the screen and not on the settings panel, and it takes its title,
        // body and confirm text from the constants of ScreenSettings.
        ConfirmDialogOn(screen, "imgSettingsConfirm", ScreenSettings.LOG_OUT_TITLE, ScreenSettings.LOG_OUT_BODY, "CANCEL", ScreenSettings.LOG_OUT_YES);

        TextButton("btnSBack", screen, BOTTOM, new Vector2(0, 70), new Vector2(560, 140), "BACK", BUTTON_BLUE)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }

    /// <summary>A volume row: its name on the left, the step between a down and an up arrow on the right.</summary>
    private static void VolumeRow(GameObject panel, string title, float y, string down, string value, string up)
    {
        // The row's name is built from the name of its value label, as in "rowtxtMusicVolumeVal",
        // so the two rows differ in name although both hold a child called txtTitle.
        var row = Element("row" + value, panel, TOP, new Vector2(0, y), new Vector2(SETTINGS_WIDTH - 200, 160), new Vector2(0.5f, 1));
        Label("txtTitle", row, LEFT, new Vector2(60, 0), new Vector2(900, 110), title, 60, TextAnchor.MiddleLeft, true).RectTransform.Pivot = new Vector2(0, 0.5f);
        IconButton(down, row, RIGHT, new Vector2(-560, 0), 140, HudIcons.ArrowLeft);
        // The offsets -560, -360 and -160 put the value 200 from either arrow. The "5" is a
        // starting text; no stored volume is read here.
        var step = Label(value, row, RIGHT, new Vector2(-360, 0), new Vector2(200, 130), "5", 80, bold: true, color: GOLD);
        step.WordWrap = false;
        IconButton(up, row, RIGHT, new Vector2(-160, 0), 140, HudIcons.ArrowRight);
    }

    private static void BuildLeaderboard(GameObject root)
    {
        var screen = Screen<ScreenLeaderboard>(root, "screenLeaderboard").GameObject;
        Header(screen, "Leaderboard");
        var ranks = screen.GetComponent<ScreenLeaderboard>()!;
        float width = ScreenLeaderboard.CONTENT_WIDTH + 80;
        // The top pivot makes the panel end at -300 - 1080 = -1380. The player's own row starts at
        // -1400, so a taller panel would run into it.
        var panel = Panel("boxLeaderboard", screen, TOP, new Vector2(0, -300), new Vector2(width, 1080), new Vector2(0.5f, 1)).GameObject;

        ranks.svContent = ScrollList("svRanks", panel, new Vector2(0, -30), new Vector2(ScreenLeaderboard.CONTENT_WIDTH, 1020));

        // The template is a child of the screen, outside the list, and is switched off once
        // placed, so it shows neither as a rank nor as a stray row.
        var template = RankRow(screen, "rowRanking", new Color(1, 1, 1, 0.07f));
        template.GetComponent<RectTransform>()!.Place(TOP, Vector2.Zero, new Vector2(ScreenLeaderboard.CONTENT_WIDTH, RANK_ROW_HEIGHT), new Vector2(0.5f, 1));
        template.SetActive(false);
        ranks.rowRanking = template;

        // The message and the loader share the panel's centre and neither is hidden here, so their
        // visibility has to be set before the screen is of use.
        Label("txtLBNoInternet", panel, CENTER, Vector2.Zero, new Vector2(width - 200, 200), ScreenLeaderboard.NO_SERVER, 56, bold: true);
        var loader = Picture("imgLBLoader", panel, CENTER, Vector2.Zero, new Vector2(260), HudIcons.Loader);
        loader.GameObject.AddComponent<LoaderSpin>();

        // The player's row stays outside the list, so it does not scroll away with the others.
        // RankRow sets every row at the top of its parent, and Place then moves this one down to
        // 20 beneath the panel. Its stronger gold backing sets it apart from the faint white of
        // the listed rows.
        var own = RankRow(screen, "yourRowRanking", new Color(0.79f, 0.54f, 0.11f, 0.55f));
        own.GetComponent<RectTransform>()!.Place(TOP, new Vector2(0, -1400), new Vector2(ScreenLeaderboard.CONTENT_WIDTH, RANK_ROW_HEIGHT), new Vector2(0.5f, 1));

        TextButton("btnLBBack", screen, BOTTOM, new Vector2(0, 70), new Vector2(560, 140), "BACK", BUTTON_BLUE)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }

    /// <summary>
    /// These three fix the number's width: 210 - 24 - 20 = 166, so it runs from 20 to 186 and stops
    /// 24 short of the ring. Move the ring through RANK_RING_LEFT and the number follows, but the
    /// name's offset of 370 is a number of its own.
    /// </summary>
    private const float RANK_NUMBER_LEFT = 20, RANK_RING_LEFT = 210, RANK_GAP = 24;

    /// <summary>A ranking row: number, avatar in its ring, name, and wins on two lines at the right.</summary>
    private static GameObject RankRow(GameObject parent, string name, Color backing)
    {
        var go = Element(name, parent, TOP, Vector2.Zero, new Vector2(ScreenLeaderboard.CONTENT_WIDTH, RANK_ROW_HEIGHT), new Vector2(0.5f, 1));
        var bg = go.AddComponent<Image>();
        bg.Color = backing;
        bg.CornerRadius = 30;
        bg.RaycastTarget = false;
        // The number keeps to the left of the avatar's ring, with a gap, whatever its width.
        var num = Label("txtNum", go, LEFT, new Vector2(RANK_NUMBER_LEFT, 0), new Vector2(RANK_RING_LEFT - RANK_GAP - RANK_NUMBER_LEFT, 130), "1", RowRanking.SMALL_NUMBER_SIZE, bold: true, color: GOLD);
        // Wrapping off and shrinking on keep a long rank on one line, in smaller type, within its
        // 166.
        num.WordWrap = false;
        num.ShrinkToFit = true;
        // A radius of 60 on a 120 square makes a full circle, and the avatar of 110 in its centre
        // leaves a gold rim 5 wide. Change the size and the radius together.
        var ring = Element("imgAvaRing", go, LEFT, new Vector2(RANK_RING_LEFT, 0), new Vector2(120), new Vector2(0, 0.5f)).AddComponent<Image>();
        ring.Color = GOLD;
        ring.CornerRadius = 60;
        ring.RaycastTarget = false;
        Picture("imgAva", ring.GameObject, CENTER, Vector2.Zero, new Vector2(110), AvatarArt.Get(0));
        // The ring ends at 210 + 120 = 330, so the name starts 40 after it. The left pivot is what
        // makes 370 its left edge.
        var player = Label("txtName", go, LEFT, new Vector2(370, 0), new Vector2(720, 110), "", 56, TextAnchor.MiddleLeft, true);
        player.RectTransform.Pivot = new Vector2(0, 0.5f);
        player.WordWrap = false;
        player.ShrinkToFit = true;
        // The line break puts the count over the word, so a text set later needs the same break to
        // keep two lines.
        var wins = Label("txtWins", go, RIGHT, new Vector2(-140, 0), new Vector2(240, 130), "0\nwins", 40, bold: true);
        wins.LineSpacing = 1f;
        go.AddComponent<RowRanking>();
        return go;
    }
}
