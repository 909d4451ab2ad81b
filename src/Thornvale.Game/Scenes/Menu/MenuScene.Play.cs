/*
 * Builds the play screen: a header, one content panel and the labels and buttons around it.
 * BuildPlay has each step of the way into a match built into that same panel, where the boxes made
 * with Stretch lie over one another, and hides none of them itself, so whatever shows one step has
 * to hide the rest. GameTypeCard, Picker and AddLoader are the shared parts; the shop's display
 * cases use Picker too.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Scenes.Pieces;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The play screen: the game types, the settings with the board and pawn pickers, the password entry.</summary>
public static partial class MenuScene
{
    /// <summary>
    /// The width holds three cards of 600 with two gaps of 60, so 1920, and leaves 90 on each side.
    /// </summary>
    public const float PLAY_WIDTH = 2100;
    public const float PLAY_HEIGHT = 1260;

    private static void BuildPlay(GameObject root)
    {
        var screen = Screen<ScreenPlay>(root, "screenPlay").GameObject;
        Header(screen, "Play");
        // The pivot at the top right corner keeps the box 110 from the screen's right edge and 50
        // from its top, and its width of 1000 grows to the left.
        BuildProfileBox(screen, "profileBox", new Vector2(-110, -50), 1000, TOP_RIGHT).GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);

        var lost = Label("txtSGLostConnection", screen, TOP, new Vector2(0, -320), new Vector2(1800, 80), "Connection lost. Reconnecting…", 48, bold: true,
            color: Color.FromHex("#FF8A7A"));
        lost.WordWrap = false;

        var content = Panel("boxPlayContent", screen, CENTER, new Vector2(0, -140), new Vector2(PLAY_WIDTH, PLAY_HEIGHT)).GameObject;
        BuildGameTypes(content);
        BuildSettings(content);
        BuildQuickLobby(content);
        BuildRoomLobby(content);
        BuildJoinBox(content);
        BuildPassAndPlay(content);
        // This label belongs to the panel and not to a step's box, so hiding a step does not hide
        // it. It lies where the steps have their bottom buttons, so they should not show together.
        var starting = Label("txtSGStarting", content, BOTTOM, new Vector2(0, 80), new Vector2(1600, 150), "Starting the match…", 64, bold: true, color: GOLD);
        starting.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);

        // Under the panel, clear of the back button at every window shape the game allows.
        var server = Label("txtSGServer", screen, BOTTOM, new Vector2(0, 110), new Vector2(1900, 64), "", 40, color: new Color(1, 1, 1, 0.85f));
        // The label and the back button overlap in height, so they stay apart by width alone. The
        // button ends at 110 + 400 = 510 and the label starts 950 left of the middle, which takes
        // a screen wider than 2 * (510 + 950) = 2920.
        server.RectTransform.Pivot = new Vector2(0.5f, 0);
        server.ShrinkToFit = true;
        server.WordWrap = false;

        var back = TextButton("btnSGBack", screen, BOTTOM_LEFT, new Vector2(110, 90), new Vector2(400, 140), "BACK", BUTTON_GREY);
        // The pivot at the bottom left corner makes (110, 90) the distance of the button's own
        // corner from the screen's.
        back.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0);
        BuildConfirmDialog(screen);
    }

    private static void BuildGameTypes(GameObject content)
    {
        var box = Stretch("boxSGType", content);
        Label("txtTypeTitle", box, TOP, new Vector2(0, -50), new Vector2(1900, 100), "How do you want to play?", 70, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        // The width repeats the 600 that GameTypeCard sets for itself, so change both. Cards are w
        // + gap = 660 apart, which puts them at -660, 0 and 660.
        const float w = 600, gap = 60;
        // The three ways to play need a signed-in connection: without one their cards show blocked, not pickable.
        GameTypeCard(box, "btnQuickGame", new Vector2(-(w + gap), -60), "QUICK GAME", "Play two players found for you on the board you pick.", BUTTON,
            [DiceArt.LightFaces[5]]).networkAuthAction = true;
        // The video card takes the very place of the quick game card, and both are built active,
        // so one has to be hidden for the other to be seen and pressed.
        var video = GameTypeCard(box, "btnWatchVideo", new Vector2(-(w + gap), -60), "WATCH A VIDEO", "Short of gold? Watch a video to play a quick game.", BUTTON_GOLD,
            [HudIcons.Coin]);
        // The returned component gives access to the card's object, here to lay a spinner over the
        // middle of it.
        AddLoader(video.GameObject, 200);
        GameTypeCard(box, "btnFriendGame", new Vector2(0, -60), "FRIEND GAME", "Open a room, share its password with friends, fill seats with bots.", BUTTON_BLUE,
            [AvatarArt.Get(3), AvatarArt.Get(21), AvatarArt.Get(30)]).networkAuthAction = true;
        // GameTypeCard takes a plain Color while FromHex gives one that may be null, hence the
        // Value; a text that did not parse would throw here as the menu is built.
        GameTypeCard(box, "btnJoinGame", new Vector2(w + gap, -60), "JOIN GAME", "Enter the password of a friend's room to join it.", Color.FromHex("#6A4C9C")!.Value,
            [MenuArt.Key]).networkAuthAction = true;
        // The price comes from the constant of ScreenPlay, so the text follows it. The label sits
        // in the column of the quick game card, whose lower edge is 630 - 460 = 170 above the
        // panel's bottom.
        var cost = Label("txtPlayCost", box, BOTTOM, new Vector2(-(w + gap), 70), new Vector2(w, 80), "A quick game costs " + ScreenPlay.QUICK_GAME_PRICE + " gold", 42, bold: true);
        cost.WordWrap = false;
        cost.ShrinkToFit = true;
    }

    /// <summary>
    /// Makes a card from top to bottom: title, pictures, body text. The component is returned so
    /// that the caller can flag the card or add to it.
    /// </summary>
    private static RegularIcon GameTypeCard(GameObject parent, string name, Vector2 position, string title, string body, Color color, Texture[] pictures)
    {
        var go = Element(name, parent, CENTER, position, new Vector2(600, 800));
        // The decorative images of this menu turn RaycastTarget off, but this one is left as it
        // is, because the whole card is what the player presses.
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = 48;
        img.BorderColor = new Color(1, 1, 1, 0.7f);
        img.BorderWidth = 5;
        go.AddComponent<CanvasGroup>();
        var t = Label("txtLabel", go, TOP, new Vector2(0, -60), new Vector2(540, 100), title, 60, bold: true);
        t.RectTransform.Pivot = new Vector2(0.5f, 1);
        t.WordWrap = false;
        t.ShrinkToFit = true;
        // One big picture, or a row of smaller ones.
        float size = pictures.Length == 1 ? 230 : 160;
        // Centres the row: three pictures of 160 go to -170, 0 and 170, and a single one to 0. The
        // 2f matters, since whole-number division would put two pictures at 0 and 170 instead of
        // -85 and 85. Three take 500 of the card's 600; four would take 670 and spill over.
        for (int i = 0; i < pictures.Length; i++)
            Picture("imgCardPicture" + i, go, CENTER, new Vector2((i - (pictures.Length - 1) / 2f) * (size + 10), 110), new Vector2(size), pictures[i]);
        Label("txtBody", go, BOTTOM, new Vector2(0, 40), new Vector2(520, 260), body, 44).RectTransform.Pivot = new Vector2(0.5f, 0);
        return go.AddComponent<RegularIcon>();
    }

    /// <summary>
    /// Puts a turning picture in the middle of the button and leaves it visible, so hiding it until
    /// there is something to wait for is up to others.
    /// </summary>
    private static void AddLoader(GameObject button, float size)
    {
        var loader = Picture("imgLoader", button, CENTER, Vector2.Zero, new Vector2(size), HudIcons.Loader);
        loader.GameObject.AddComponent<LoaderSpin>();
    }

    private static void BuildSettings(GameObject content)
    {
        var box = Stretch("boxSGSettings", content);
        Label("txtSettingsTitle", box, TOP, new Vector2(0, -50), new Vector2(1900, 100), "Choose your board and pawn", 70, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        // The titles go with the previews by position. The shop keeps the same two names in
        // BOARD_TITLES, so a new or moved board has to be changed in both places.
        Picker(box, "boardSelect", new Vector2(-480, 60), MenuArt.BoardPreviews, ["Forest", "Winter"]);
        // The placeholder is centred on the board picker and, at 620 against 480, is larger than
        // its picture. It stands in for the picker when the room decides the board, so the two are
        // not meant to show at once.
        var placeholder = Element("boardPlaceholder", box, CENTER, new Vector2(-480, 60), new Vector2(620, 620)).AddComponent<Image>();
        placeholder.Color = new Color(1, 1, 1, 0.1f);
        placeholder.CornerRadius = 40;
        placeholder.RaycastTarget = false;
        Label("txtPlaceholder", placeholder.GameObject, CENTER, Vector2.Zero, new Vector2(560, 300), "You play on the board of the room you join.", 46);
        Picker(box, "pawnSelect", new Vector2(480, 60), MenuArt.PawnPortraits, PawnTemplates.MODEL_NAMES);

        TextButton("btnFindGame", box, BOTTOM, new Vector2(0, 80), new Vector2(800, 160), "FIND GAME", BUTTON, withLoader: true)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        // Same place and size as the FIND GAME button above, so one of the two has to be hidden.
        TextButton("btnStartGameOffline", box, BOTTOM, new Vector2(0, 80), new Vector2(800, 160), "START GAME", BUTTON, withLoader: true)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        BuildPassAndPlayButton(box);
    }

    /// <summary>A picture with arrows either side and its title beneath.</summary>
    private static SelectableBox Picker(GameObject parent, string name, Vector2 position, Texture[] sprites, string[] titles, float size = 480)
    {
        // The size sets the square that holds the picture, and the arrows and title are placed
        // from its edges, so they move with it. The settings use the default of 480 and the shop
        // passes 640.
        var go = Element(name, parent, CENTER, position, new Vector2(size));
        var img = go.AddComponent<Image>();
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        // Entry 0 of both arrays is read at once, so neither may be empty.
        img.Sprite = sprites[0];
        var title = Label("txtPickTitle", go, BOTTOM, new Vector2(0, -20), new Vector2(600, 90), titles[0], 56, bold: true);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.WordWrap = false;
        IconButton("imgPickLeft", go, LEFT, new Vector2(-110, 0), 150, HudIcons.ArrowLeft);
        IconButton("imgPickRight", go, RIGHT, new Vector2(110, 0), 150, HudIcons.ArrowRight);
        // The arrays are assigned after the component is attached, so it cannot count on them
        // while it is being added.
        var box = go.AddComponent<SelectableBox>();
        box.sprites = sprites;
        box.titles = titles;
        return box;
    }

    private static void BuildJoinBox(GameObject content)
    {
        var box = Stretch("boxSGJoinGame", content);
        Label("txtJoinTitle", box, TOP, new Vector2(0, -50), new Vector2(1900, 100), "Enter the room password", 70, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        // With displayOnly false the box takes input; the settings screen passes true for the one
        // that just shows a password.
        CodeBox("pbJoin", box, CENTER, new Vector2(0, 40), displayOnly: false);
        // The message is written in full here and the label is left active, so showing it later
        // takes no new text, but it must be hidden until a password fails.
        var error = Label("txtRoomPasswordError", box, BOTTOM, new Vector2(0, 260), new Vector2(1800, 80), "No open room has this password.", 48, bold: true,
            color: Color.FromHex("#FF8A7A"));
        error.WordWrap = false;
        // The two buttons are 700 wide and centred on -380 and 380, so they end 30 short of the
        // middle and leave a gap of 60.
        TextButton("btnJoinRoom", box, BOTTOM, new Vector2(-380, 80), new Vector2(700, 160), "JOIN ROOM", BUTTON, withLoader: true)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        // The same password opens the room's running match to a watcher.
        TextButton("btnWatchRoom", box, BOTTOM, new Vector2(380, 80), new Vector2(700, 160), "WATCH MATCH", BUTTON_GOLD, withLoader: true)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }
}
