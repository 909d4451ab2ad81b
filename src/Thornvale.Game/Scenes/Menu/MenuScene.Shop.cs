/*
 * Builds the shop screen: the gold panel, two display cases, a confirm dialog and the back button.
 * BuildShop calls DisplayCase for boards and for pawns; each call frames a Picker, adds the strip
 * with the price or the owned note through BuildUnlockBox, and returns the picker. Both pickers
 * then go to ShopStage, so the cases have to be built before it is set up. No price or ownership
 * is decided here.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Scenes.Pieces;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The boards and pawns shop: two display cases, each a picker whose entry turns in 3D behind its window,
/// with the price and unlock button (or the owned note) beneath, and the player's gold at the top right.</summary>
public static partial class MenuScene
{
    /// <summary>
    /// The case height is the sum of its parts: a strip of 150, a gap of 20, the window of
    /// CASE_WINDOW + 160 = 800, a gap of 20 and the lower strip of 310 make 1300. A larger
    /// CASE_WINDOW needs a larger CASE_HEIGHT, or the window runs into the lower strip.
    /// </summary>
    public const float CASE_WIDTH = 1300, CASE_HEIGHT = 1300, CASE_WINDOW = 640;
    /// <summary>
    /// Paired by position with MenuArt.BoardPreviews, so the order has to match that of the
    /// pictures.
    /// </summary>
    private static readonly string[] BOARD_TITLES = ["Forest", "Winter"];

    private static void BuildShop(GameObject root)
    {
        var screen = Screen<ScreenBoardsPawns>(root, "screenBoardsPawns").GameObject;
        Header(screen, "Boards and pawns");

        var goldPanel = Panel("boxBPGold", screen, TOP_RIGHT, new Vector2(-110, -110), new Vector2(520, 150)).GameObject;
        Picture("imgCoin", goldPanel, LEFT, new Vector2(90, 0), new Vector2(100), HudIcons.Coin);
        var total = Label("txtBPTotal", goldPanel, LEFT, new Vector2(190, 0), new Vector2(300, 110), "0", 72, TextAnchor.MiddleLeft, true, GOLD);
        // A large sum shrinks to stay on one line within its 300, instead of wrapping out of the
        // gold panel.
        total.WordWrap = false;
        total.ShrinkToFit = true;
        var reason = Label("txtBPNoConnection", screen, TOP, new Vector2(0, -250), new Vector2(2400, 100), ScreenBoardsPawns.NO_PROFILE, 56, bold: true, color: GOLD);
        reason.WordWrap = false;

        var content = Stretch("allContent", screen);
        // One CanvasGroup spans both cases, while the header, the gold panel and the back button
        // stay outside it and are not affected by it.
        content.AddComponent<CanvasGroup>();
        // Centred on -720 and 720 and 1300 wide, the cases leave 140 between them and span 2740 in
        // all.
        var boards = DisplayCase(content, "boxBoards", -720, "Boards", "boardSelect", MenuArt.BoardPreviews, BOARD_TITLES, "unlockBoards", "txtBoardOwned",
            "You own this board");
        var pawns = DisplayCase(content, "boxPawns", 720, "Pawns", "pawnSelect", MenuArt.PawnPortraits, PawnTemplates.MODEL_NAMES, "unlockPawns", "txtPawnOwned",
            "You own this pawn");
        // The stage sits on the screen itself and needs both pickers, which is why DisplayCase
        // returns them.
        var stage = screen.AddComponent<ShopStage>();
        stage.boards = boards;
        stage.pawns = pawns;

        // Between the cases and the back button.
        Label("txtBPHowToEarn", screen, BOTTOM, new Vector2(0, 250), new Vector2(2600, 64), ScreenBoardsPawns.EARN_GENERAL, 42).WordWrap = false;
        ConfirmDialogOn(screen, "imgShopConfirm", "Unlock?", "", "CANCEL", ScreenBoardsPawns.BUY_YES);

        var loader = Picture("imgBPLoader", screen, CENTER, new Vector2(0, -80), new Vector2(260), HudIcons.Loader);
        loader.GameObject.AddComponent<LoaderSpin>();
        TextButton("btnBPBack", screen, BOTTOM, new Vector2(0, 70), new Vector2(560, 140), "BACK", BUTTON_BLUE)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }

    /// <summary>A case: its title strip, the clear window the 3D entry turns behind with the picker's arrows and
    /// title, and the strip beneath with the unlock box or the owned note.</summary>
    private static SelectableBox DisplayCase(GameObject content, string name, float x, string title, string picker, Texture[] sprites, string[] titles,
        string unlock, string owned, string ownedText)
    {
        // The pivot at the top centre hangs the case from y = -330, and x moves it sideways from
        // the middle of the screen.
        var box = Element(name, content, TOP, new Vector2(x, -330), new Vector2(CASE_WIDTH, CASE_HEIGHT), new Vector2(0.5f, 1));
        var top = Panel("imgCaseTop", box, TOP, Vector2.Zero, new Vector2(CASE_WIDTH, 150), new Vector2(0.5f, 1));
        Label("txtCaseTitle", top.GameObject, CENTER, Vector2.Zero, new Vector2(CASE_WIDTH - 100, 110), title, 72, bold: true, color: GOLD).WordWrap = false;

        // The window is nearly clear, so that the model behind it can be seen, and it takes no
        // raycasts, so it does not catch presses meant for the arrows.
        var window = Element("imgCaseWindow", box, TOP, new Vector2(0, -170), new Vector2(CASE_WIDTH - 160, CASE_WINDOW + 160), new Vector2(0.5f, 1)).AddComponent<Image>();
        window.Color = new Color(1, 1, 1, 0.04f);
        window.BorderColor = new Color(1, 1, 1, 0.55f);
        window.BorderWidth = 4;
        window.CornerRadius = 40;
        window.RaycastTarget = false;

        // Turns an offset from the case's top into one from its centre: 650 - 170 - 320 - 40 =
        // 120. The picture then starts 40 below the window's upper edge and ends 120 above its
        // lower one, where the title of 90, set 20 beneath the picture, just fits.
        var select = Picker(box, picker, new Vector2(0, CASE_HEIGHT / 2 - 170 - CASE_WINDOW / 2 - 40), sprites, titles, CASE_WINDOW);
        // The entry itself is the model turning behind the window; the picture stays as the picker's record only.
        select.GetComponent<Image>()!.Color = Color.Clear;

        // The owned note and the unlock box both lie in this strip and are both built active, so
        // one has to be hidden according to whether the entry is owned.
        var bottom = Panel("imgCaseBottom", box, BOTTOM, Vector2.Zero, new Vector2(CASE_WIDTH, 310), new Vector2(0.5f, 0)).GameObject;
        var ownedLabel = Label(owned, bottom, CENTER, Vector2.Zero, new Vector2(CASE_WIDTH - 100, 120), ownedText, 60, bold: true, color: GOLD);
        ownedLabel.WordWrap = false;
        BuildUnlockBox(bottom, unlock);
        return select;
    }

    private static void BuildUnlockBox(GameObject parent, string name)
    {
        // The box fills the strip, so the coin and price are placed from its left edge and the
        // button from its right.
        var go = Stretch(name, parent);
        Picture("imgCoin", go, LEFT, new Vector2(110, 0), new Vector2(110), HudIcons.Coin);
        var price = Label("txtPrice", go, LEFT, new Vector2(240, 0), new Vector2(460, 120), "", 72, TextAnchor.MiddleLeft, true, Color.White);
        price.WordWrap = false;
        price.ShrinkToFit = true;
        TextButton("btnUnlock", go, RIGHT, new Vector2(-70, 0), new Vector2(480, 160), "UNLOCK", BUTTON_GOLD, withLoader: true);
        // Attached last, when the price label and the button are already in place beneath it.
        go.AddComponent<UnlockBox>();
    }
}
