/*
 * Builds the object trees of the two lobbies, the yes/no dialog and the avatar picker. Both
 * lobbies get their seats from Rows, which names them by a prefix and clears each one, so a new
 * lobby starts with open seats. The room lobby also shows its password in a display-only CodeBox.
 * The dialog and the picker each lie on an overlay, and their component is added to that overlay
 * once the contents exist.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Menu;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The two lobbies with their three player rows, the leave dialog and the avatar picker.</summary>
public static partial class MenuScene
{
    /// <summary>
    /// Read by row number, which Rows also casts to Teams for the mark, so the order here must
    /// follow that enum, and there must be a colour for each of the three rows.
    /// </summary>
    private static readonly Color[] TEAM_ROWS =
    [
        new(0.22f, 0.34f, 0.84f, 0.85f), new(0.8f, 0.2f, 0.14f, 0.85f), new(0.19f, 0.62f, 0.2f, 0.85f),
    ];

    private static void BuildQuickLobby(GameObject content)
    {
        var box = Stretch("boxSGFound", content);
        Label("txtFoundTitle", box, TOP, new Vector2(0, -50), new Vector2(1900, 100), "Finding players…", 70, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        Rows(box, "team", new Vector2(0, -190));
        // The last row starts at -190 - 380 = -570 and ends at -730, so the countdown at -770
        // keeps 40 clear of it.
        var countdown = Label("txtBotsCountdown", box, TOP, new Vector2(0, -770), new Vector2(1900, 90), ScreenPlay.BOTS_SOON, 46, bold: true, color: GOLD);
        countdown.RectTransform.Pivot = new Vector2(0.5f, 1);
        countdown.WordWrap = false;
        TextButton("btnCancelFoundGame", box, BOTTOM, new Vector2(0, 80), new Vector2(600, 160), "LEAVE", BUTTON_RED, withLoader: true)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }

    private static void BuildRoomLobby(GameObject content)
    {
        var box = Stretch("boxSGGameLobby", content);
        Label("txtRoomTitle", box, TOP_LEFT, new Vector2(80, -50), new Vector2(1000, 100), "Your friend room", 70, TextAnchor.MiddleLeft, true, GOLD);
        Label("txtRoomPasswordTitle", box, TOP_RIGHT, new Vector2(-80, -50), new Vector2(940, 80), "Room password", 48, TextAnchor.MiddleCenter, true)
            .RectTransform.Pivot = new Vector2(1, 1);
        // The box is 880 + 60 = 940 wide, the same as the title above it, and both are placed 80
        // in from the right, so the centred title stands over the middle of the code.
        CodeBox("pbLobby", box, TOP_RIGHT, new Vector2(-80, -140), displayOnly: true);
        // Narrower than in the quick lobby and moved 300 to the left: the rows cover -950 to 350
        // from the middle, which frees the right side for the code and the bot buttons.
        Rows(box, "lobbyT", new Vector2(-300, -400), 1300);
        TextButton("btnAddBot", box, TOP_RIGHT, new Vector2(-80, -430), new Vector2(560, 140), "ADD BOT", BUTTON_BLUE, withLoader: true);
        TextButton("btnRemoveBots", box, TOP_RIGHT, new Vector2(-80, -610), new Vector2(560, 140), "REMOVE BOTS", BUTTON_GREY, withLoader: true);
        TextButton("btnCancelLobby", box, BOTTOM, new Vector2(0, 80), new Vector2(600, 160), "LEAVE", BUTTON_RED, withLoader: true)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        // Takes the same spot as the leave button, so the two are of use only in turn; neither is
        // switched off here.
        Label("txtLobbyStarting", box, BOTTOM, new Vector2(0, 80), new Vector2(1600, 150), "Starting the match…", 64, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 0);
    }

    // Three rows in the team colours; an empty row says that a seat is still open.
    private static void Rows(GameObject box, string prefix, Vector2 top, float width = 1500)
    {
        for (int i = 0; i < 3; i++)
        {
            // The prefix keeps the lobbies' rows apart, as team0 and lobbyT0. A step of 190 for
            // rows 160 high leaves 30 between them.
            var row = Element(prefix + i, box, TOP, top + new Vector2(0, -i * 190), new Vector2(width, 160), new Vector2(0.5f, 1));
            var bg = row.AddComponent<Image>();
            bg.Color = TEAM_ROWS[i];
            bg.CornerRadius = 40;
            bg.RaycastTarget = false;
            Label("txtOpenSeat", row, CENTER, Vector2.Zero, new Vector2(width - 100, 90), "Waiting for a player…", 46).Color = new Color(1, 1, 1, 0.6f);
            var ava = Picture("imgTAva", row, LEFT, new Vector2(20, 0), new Vector2(140), AvatarArt.Get(0));
            ava.RectTransform.Pivot = new Vector2(0, 0.5f);
            // The team's mark at the row's end, shown whether or not the seat is taken.
            Picture("imgTeamMark", row, RIGHT, new Vector2(-40, 0), new Vector2(110), TeamMarks.ImageOf((Teams)i)).RectTransform.Pivot = new Vector2(1, 0.5f);
            // The width leaves room for the avatar and the mark: in a row of 1500 the name covers
            // 190 to 1330 and the mark starts at 1350. A longer name shrinks instead of wrapping.
            var name = Label("txtTName", row, LEFT, new Vector2(190, 0), new Vector2(width - 360, 110), "", 58, TextAnchor.MiddleLeft, true);
            name.RectTransform.Pivot = new Vector2(0, 0.5f);
            name.WordWrap = false;
            name.ShrinkToFit = true;
            // Clearing comes after all the row's children are made, so that the empty texts and
            // first pictures above are not taken for a seated player.
            row.AddComponent<TeamBar>().ClearPlayer();
        }
    }

    /// <summary>
    /// The answers are passed with no before yes, so STAY goes on btnConfirmNo and LEAVE on the red
    /// btnConfirmYes. Both are plain strings, so swapping them would compile and turn the question
    /// round.
    /// </summary>
    private static void BuildConfirmDialog(GameObject screen) =>
        ConfirmDialogOn(screen, "imgConfirm", "Leave the lobby?", "Your seat goes to another player.", "STAY", "LEAVE");

    /// <summary>A yes/no dialog over a screen; its texts may be set again for each question.</summary>
    private static ConfirmDialog ConfirmDialogOn(GameObject screen, string name, string title, string body, string no, string yes)
    {
        var dim = Overlay(name, screen).GameObject;
        var panel = Panel("boxConfirm", dim, CENTER, Vector2.Zero, new Vector2(1400, 760)).GameObject;
        Label("txtConfirmTitle", panel, TOP, new Vector2(0, -60), new Vector2(1300, 110), title, 76, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        Label("txtConfirmBody", panel, TOP, new Vector2(0, -190), new Vector2(1250, 260), body, 48)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        // The buttons cover -570 to -50 and 50 to 570, which leaves 100 between the two answers.
        TextButton("btnConfirmNo", panel, BOTTOM, new Vector2(-310, 80), new Vector2(520, 150), no, BUTTON);
        TextButton("btnConfirmYes", panel, BOTTOM, new Vector2(310, 80), new Vector2(520, 150), yes, BUTTON_RED, withLoader: true);
        return dim.AddComponent<ConfirmDialog>();
    }

    private static void BuildAvatarPicker(GameObject root)
    {
        var dim = Overlay("avatarSelect", root).GameObject;
        var panel = Panel("boxAvatar", dim, CENTER, Vector2.Zero, new Vector2(1300, 1100)).GameObject;
        Label("txtAvatarTitle", panel, TOP, new Vector2(0, -60), new Vector2(1200, 110), "Choose your avatar", 76, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        var ring = Element("imgAvaRing", panel, CENTER, new Vector2(0, 40), new Vector2(470)).AddComponent<Image>();
        ring.Color = GOLD;
        // Half of the ring's 470 makes it a circle, and the picture of 440 on top leaves a gold
        // band of 15 all round; change the three numbers together.
        ring.CornerRadius = 235;
        ring.RaycastTarget = false;
        Picture("imgProfileAva", ring.GameObject, CENTER, Vector2.Zero, new Vector2(440), AvatarArt.Get(0));
        IconButton("btnPickLeft", panel, CENTER, new Vector2(-420, 40), 170, HudIcons.ArrowLeft);
        IconButton("btnPickRight", panel, CENTER, new Vector2(420, 40), 170, HudIcons.ArrowRight);
        TextButton("btnCloseAvatar", panel, BOTTOM, new Vector2(-290, 80), new Vector2(440, 150), "CLOSE", BUTTON_GREY);
        TextButton("btnConfirmAvatar", panel, BOTTOM, new Vector2(290, 80), new Vector2(520, 150), "CHOOSE", BUTTON, withLoader: true);
        var picker = dim.AddComponent<AvatarSelector>();
        // The pictures arrive only after AddComponent has returned, so the picker cannot count on
        // them while it is being added.
        picker.avatars = AvatarArt.All;
    }
}
