/*
 * Builds the gold history screen and the profile-box button for it. BuildGoldLedger lays a balance
 * box over a panel with fixed headings and a scroll list, then hands ScreenGoldLedger the list's
 * content and one switched-off row as a template. No real rows are made here, so the list starts
 * empty. Headings and rows line up because they share a width and the same right-edge offsets.
 * AddGoldHistoryButton needs a finished profile box, since it narrows the gold label already
 * inside it.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The gold history: the balance on top, the ledger's rows beneath in a scrolling list, and its way in
/// from the main menu's profile box.</summary>
public static partial class MenuScene
{
    private const float LEDGER_ROW_HEIGHT = 115;

    /// <summary>The button beside the profile box's gold that opens the gold history.</summary>
    private static void AddGoldHistoryButton(GameObject profileBox)
    {
        // BuildProfileBox makes the gold label 840 wide in the main menu's box of 1300, too wide
        // to share its line with this button, so it is cut to 400 below with its height kept. The
        // label is found by name, and if it is not there the cut is skipped without an error.
        var button = TextButton("btnGoldHistory", profileBox, TOP_RIGHT, new Vector2(-40, -200), new Vector2(420, 90), "GOLD HISTORY", BUTTON_GOLD);
        button.networkAuthAction = true;
        // The gold keeps to the left of the button: ten digits still fit.
        if (profileBox.FindDescendant("txtProfileGold")?.GetComponent<RectTransform>() is { } gold)
            gold.SizeDelta = new Vector2(400, gold.SizeDelta.Y);
    }

    private static void BuildGoldLedger(GameObject root)
    {
        var screen = Screen<ScreenGoldLedger>(root, "screenGoldLedger").GameObject;
        Header(screen, "Gold history");
        var ledger = screen.GetComponent<ScreenGoldLedger>()!;
        // The extra 80 gives the centred rows a margin of 40 on each side of the panel.
        float width = ScreenGoldLedger.CONTENT_WIDTH + 80;

        var top = Panel("boxLedgerBalance", screen, TOP, new Vector2(0, -300), new Vector2(width, 170), new Vector2(0.5f, 1)).GameObject;
        Label("txtLedgerBalanceTitle", top, LEFT, new Vector2(60, 0), new Vector2(700, 110), "Your gold", 60, TextAnchor.MiddleLeft, true)
            .RectTransform.Pivot = new Vector2(0, 0.5f);
        Picture("imgLedgerCoin", top, RIGHT, new Vector2(-560, 0), new Vector2(100), HudIcons.Coin);
        var balance = Label("txtLedgerBalance", top, RIGHT, new Vector2(-60, 0), new Vector2(460, 120), "", 72, TextAnchor.MiddleRight, true, GOLD);
        balance.RectTransform.Pivot = new Vector2(1, 0.5f);
        // With wrapping off and shrinking on, a long balance gets smaller letters instead of a
        // second line.
        balance.WordWrap = false;
        balance.ShrinkToFit = true;

        // Both boxes hang from their top edges: the balance covers -300 to -470 and this panel
        // -500 to -1550. Inside it the headings take -20 to -100 and the list -110 to -1030, which
        // leaves 20 at the foot.
        var panel = Panel("boxLedger", screen, TOP, new Vector2(0, -500), new Vector2(width, 1050), new Vector2(0.5f, 1)).GameObject;
        LedgerHeadings(panel);
        ledger.svContent = ScrollList("svLedger", panel, new Vector2(0, -110), new Vector2(ScreenGoldLedger.CONTENT_WIDTH, 920));

        // The template hangs under the screen and not under the list's content, so the content
        // holds nothing but real rows.
        var template = LedgerRow(screen, "rowLedger");
        template.SetActive(false);
        ledger.rowLedger = template;

        // Both notices and the loader are centred on the same spot and left on; nothing here picks
        // between them.
        Label("txtLedgerNoServer", panel, CENTER, Vector2.Zero, new Vector2(width - 200, 200), ScreenGoldLedger.NO_SERVER, 56, bold: true);
        Label("txtLedgerEmpty", panel, CENTER, Vector2.Zero, new Vector2(width - 200, 200), ScreenGoldLedger.EMPTY, 56, bold: true);
        var loader = Picture("imgLedgerLoader", panel, CENTER, Vector2.Zero, new Vector2(260), HudIcons.Loader);
        loader.GameObject.AddComponent<LoaderSpin>();

        TextButton("btnLedgerBack", screen, BOTTOM, new Vector2(0, 70), new Vector2(560, 140), "BACK", BUTTON_BLUE)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }

    /// <summary>A scroll view hanging from the top of its panel; returns the content its rows go under.</summary>
    private static RectTransform ScrollList(string name, GameObject panel, Vector2 position, Vector2 size)
    {
        var view = Element(name, panel, TOP, position, size, new Vector2(0.5f, 1));
        var scroll = view.AddComponent<ScrollView>();
        var viewport = Stretch("Viewport", view);
        // The content starts with no height, and its pivot on the top edge keeps the first row in
        // place while it grows downwards.
        var content = Element("svContent", viewport, TOP, Vector2.Zero, new Vector2(size.X, 0), new Vector2(0.5f, 1)).GetComponent<RectTransform>()!;
        scroll.Content = content;
        return content;
    }

    /// <summary>
    /// Distances of the two number columns from the row's right edge. Each column is 340 wide, so
    /// the balance covers -380 to -40 and the amount -760 to -420, with 40 between them; change
    /// them together with that width.
    /// </summary>
    private const float LEDGER_AMOUNT_RIGHT = -420, LEDGER_BALANCE_RIGHT = -40;

    private static void LedgerHeadings(GameObject panel)
    {
        // The headings belong to the panel and not to the scroll view, so they stay put while the
        // rows move.
        var row = Element("rowLedgerHeadings", panel, TOP, new Vector2(0, -20), new Vector2(ScreenGoldLedger.CONTENT_WIDTH, 80), new Vector2(0.5f, 1));
        var dim = new Color(1, 1, 1, 0.7f);
        Label("txtHeadReason", row, LEFT, new Vector2(40, 0), new Vector2(700, 70), "What", 44, TextAnchor.MiddleLeft, true, dim).RectTransform.Pivot = new Vector2(0, 0.5f);
        Label("txtHeadAmount", row, RIGHT, new Vector2(LEDGER_AMOUNT_RIGHT, 0), new Vector2(340, 70), "Gold", 44, TextAnchor.MiddleRight, true, dim).RectTransform.Pivot = new Vector2(1, 0.5f);
        Label("txtHeadBalance", row, RIGHT, new Vector2(LEDGER_BALANCE_RIGHT, 0), new Vector2(340, 70), "Balance", 44, TextAnchor.MiddleRight, true, dim).RectTransform.Pivot = new Vector2(1, 0.5f);
    }

    /// <summary>A ledger row: the reason over its moment at the left, the signed amount and the balance after at the right.</summary>
    private static GameObject LedgerRow(GameObject parent, string name)
    {
        var go = Element(name, parent, TOP, Vector2.Zero, new Vector2(ScreenGoldLedger.CONTENT_WIDTH, LEDGER_ROW_HEIGHT), new Vector2(0.5f, 1));
        var bg = go.AddComponent<Image>();
        bg.Color = new Color(1, 1, 1, 0.07f);
        bg.CornerRadius = 30;
        bg.RaycastTarget = false;
        // The two left-hand lines just fill the row's height of 115: the reason covers -6 to -66
        // and the moment -70 to -110.
        var reason = Label("txtReason", go, TOP_LEFT, new Vector2(40, -6), new Vector2(680, 60), "", 50, TextAnchor.MiddleLeft, true);
        reason.RectTransform.Pivot = new Vector2(0, 1);
        reason.WordWrap = false;
        reason.ShrinkToFit = true;
        var when = Label("txtWhen", go, TOP_LEFT, new Vector2(40, -70), new Vector2(680, 40), "", 38, TextAnchor.MiddleLeft, color: new Color(1, 1, 1, 0.75f));
        when.RectTransform.Pivot = new Vector2(0, 1);
        when.WordWrap = false;
        var amount = Label("txtAmount", go, RIGHT, new Vector2(LEDGER_AMOUNT_RIGHT, 0), new Vector2(340, 90), "", 56, TextAnchor.MiddleRight, true);
        amount.RectTransform.Pivot = new Vector2(1, 0.5f);
        amount.WordWrap = false;
        amount.ShrinkToFit = true;
        var after = Label("txtBalanceAfter", go, RIGHT, new Vector2(LEDGER_BALANCE_RIGHT, 0), new Vector2(340, 90), "", 56, TextAnchor.MiddleRight, true, GOLD);
        after.RectTransform.Pivot = new Vector2(1, 0.5f);
        after.WordWrap = false;
        after.ShrinkToFit = true;
        // Added last, when the four texts of the row are already in place.
        go.AddComponent<RowLedger>();
        return go;
    }
}
