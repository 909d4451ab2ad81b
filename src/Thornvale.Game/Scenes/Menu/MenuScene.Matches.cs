/*
 * Builds the match history screen as a tree of objects in their starting state and puts no match
 * data in it. BuildMatches makes the screen, its scroll list and one hidden row from MatchRow,
 * then hands the list and the row to ScreenMatches through its svContent and rowMatch fields.
 * AddMatchesButton stands apart from that path: it hangs the entry button on whatever profile box
 * it is given.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The player's last matches: a scrolling list of rows, each with "Watch", and its way in from the main
/// menu's profile box.</summary>
public static partial class MenuScene
{
    private const float MATCH_ROW_HEIGHT = 135;

    /// <summary>The button under the gold history's that opens the player's last matches.</summary>
    private static void AddMatchesButton(GameObject profileBox)
    {
        // The offsets count from the box's top right corner, so x = -40 goes inward and y = -300
        // goes down.
        var button = TextButton("btnMyMatches", profileBox, TOP_RIGHT, new Vector2(-40, -300), new Vector2(420, 90), "MY MATCHES", BUTTON_GOLD);
        button.networkAuthAction = true;
    }

    private static void BuildMatches(GameObject root)
    {
        var screen = Screen<ScreenMatches>(root, "screenMatches").GameObject;
        Header(screen, "Your last matches");
        var matches = screen.GetComponent<ScreenMatches>()!;
        // The panel is 80 wider than the list, which leaves 40 on each side of the rows.
        float width = ScreenMatches.CONTENT_WIDTH + 80;

        // The running-match line and its button start inactive, so the space above the panel stays
        // empty until both are switched on.
        var running = Label("txtRunning", screen, TOP, new Vector2(-200, -250), new Vector2(1100, 70), "", 48, TextAnchor.MiddleLeft, true, GOLD);
        running.WordWrap = false;
        running.GameObject.SetActive(false);
        var watchRunning = TextButton("btnWatchRunning", screen, TOP, new Vector2(560, -250), new Vector2(440, 90), "WATCH IT", BUTTON, withLoader: true);
        watchRunning.GameObject.SetActive(false);
        var panel = Panel("boxMatches", screen, TOP, new Vector2(0, -330), new Vector2(width, 1220), new Vector2(0.5f, 1)).GameObject;
        // The list is 1160 high in a panel of 1220: of the 60 to spare, the -30 offset takes half
        // at the top. Change both heights together.
        matches.svContent = ScrollList("svMatches", panel, new Vector2(0, -30), new Vector2(ScreenMatches.CONTENT_WIDTH, 1160));

        // The template hangs on the screen and not in the list, so it never counts as a match row
        // itself. A copy made from it has to be activated, because the template is switched off
        // here.
        var template = MatchRow(screen, "rowMatch");
        template.SetActive(false);
        matches.rowMatch = template;

        var note = Label("txtMatchesNote", panel, CENTER, Vector2.Zero, new Vector2(width - 200, 200), "", 56, bold: true);
        note.GameObject.SetActive(false);
        var loader = Picture("imgMatchesLoader", panel, CENTER, Vector2.Zero, new Vector2(260), HudIcons.Loader);
        loader.GameObject.AddComponent<LoaderSpin>();

        TextButton("btnMatchesBack", screen, BOTTOM, new Vector2(0, 70), new Vector2(560, 140), "BACK", BUTTON_BLUE)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }

    /// <summary>A match row: the board and moment at the left, the seats and the winner in the middle, "Watch" at the right.</summary>
    private static GameObject MatchRow(GameObject parent, string name)
    {
        // The pivot at the top centre makes a row's position that of its upper edge, so rows can
        // be stacked downward by height.
        var go = Element(name, parent, TOP, Vector2.Zero, new Vector2(ScreenMatches.CONTENT_WIDTH, MATCH_ROW_HEIGHT), new Vector2(0.5f, 1));
        var bg = go.AddComponent<Image>();
        bg.Color = new Color(1, 1, 1, 0.07f);
        bg.CornerRadius = 30;
        bg.RaycastTarget = false;
        var board = Label("txtMatchBoard", go, TOP_LEFT, new Vector2(40, -8), new Vector2(360, 64), "", 52, TextAnchor.MiddleLeft, true, GOLD);
        board.WordWrap = false;
        var when = Label("txtMatchWhen", go, TOP_LEFT, new Vector2(40, -76), new Vector2(360, 44), "", 36, TextAnchor.MiddleLeft, color: new Color(1, 1, 1, 0.75f));
        when.WordWrap = false;
        // The two columns start 380 apart (40 and 420), which the 360 wide labels on the left fit
        // into. A long seat list shrinks here instead of wrapping into the winner's line.
        var seats = Label("txtMatchTeams", go, TOP_LEFT, new Vector2(420, -8), new Vector2(760, 64), "", 42, TextAnchor.MiddleLeft);
        seats.WordWrap = false;
        seats.ShrinkToFit = true;
        var winner = Label("txtMatchWinner", go, TOP_LEFT, new Vector2(420, -76), new Vector2(760, 44), "", 38, TextAnchor.MiddleLeft, true);
        winner.WordWrap = false;
        TextButton("btnWatch", go, RIGHT, new Vector2(-30, 0), new Vector2(260, 100), "WATCH", BUTTON)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        // The row component goes on last, when the labels and the button already exist beneath it.
        go.AddComponent<RowMatch>();
        return go;
    }
}
