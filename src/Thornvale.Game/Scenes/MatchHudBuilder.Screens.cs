using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.MatchUI;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes;

/// <summary>The screens over the match: connection-lost banner, end screen, chat and leave dialogs.</summary>
public static partial class MatchHudBuilder
{
    public const float END_PANEL_WIDTH = 1300;
    /// <summary>
    /// Distance from the screen's right edge to the panel's. BuildEndScreen negates it, because the
    /// offset from a right anchor must point left to stay on screen.
    /// </summary>
    public const float END_PANEL_MARGIN = 90;
    private static readonly Color END_BACKDROP = new(0.02f, 0.02f, 0.05f, 0.12f);

    private static void BuildOfflineBanner(GameObject root)
    {
        // Under the turn strip, in the tutorial card's place: only an online match loses its connection, and the
        // tutorial is always offline.
        var banner = Panel("imgOfflineMessage", root, TOP_LEFT, new Vector2(40, -440), new Vector2(1000, 150), new Vector2(0, 1));
        banner.Color = new Color(0.45f, 0.1f, 0.08f, 0.88f);
        // The banner can lie over controls of the game area, so it lets taps pass to whatever is
        // below.
        banner.RaycastTarget = false;
        Picture("imgOfflineIcon", banner.GameObject, LEFT, new Vector2(40, 0), new Vector2(110), HudIcons.Offline);
        var text = Label("txtOfflineMessage", banner.GameObject, CENTER, new Vector2(75, 0), new Vector2(770, 120), "Connection lost. Reconnecting…", 50, bold: true);
        text.WordWrap = false;
        text.ShrinkToFit = true;
    }

    private static void BuildEndScreen(GameObject root)
    {
        // The winner stands in the left part of the end camera's view: the panel keeps to the right, and the
        // backdrop only softens the scene a little so the stand stays bright.
        var end = Stretch("endUI", root);
        end.AddComponent<Image>().Color = END_BACKDROP;
        var panel = Panel("boxEndPanel", end, RIGHT, new Vector2(-END_PANEL_MARGIN, 0), new Vector2(END_PANEL_WIDTH, 1300), new Vector2(1, 0.5f)).GameObject;

        Picture("imgTrophyLeft", panel, TOP, new Vector2(-300, -90), new Vector2(200), HudIcons.Trophy).RectTransform.Pivot = new Vector2(0.5f, 1);
        Picture("imgTrophyRight", panel, TOP, new Vector2(300, -90), new Vector2(200), HudIcons.Trophy).RectTransform.Pivot = new Vector2(0.5f, 1);
        var ring = Element("imgWinnerRing", panel, TOP, new Vector2(0, -50), new Vector2(280), new Vector2(0.5f, 1)).AddComponent<Image>();
        ring.Color = GOLD;
        ring.CornerRadius = 140;
        ring.RaycastTarget = false;
        Picture("imgWinnerAvatar", ring.GameObject, CENTER, Vector2.Zero, new Vector2(260), AvatarArt.Get(0));
        Picture("imgWinnerMark", ring.GameObject, BOTTOM_RIGHT, new Vector2(-36, 36), new Vector2(96), null)
            .RectTransform.Pivot = new Vector2(0.5f);

        const float line = END_PANEL_WIDTH - 100;
        var title = Label("txtWinnerTitle", panel, TOP, new Vector2(0, -400), new Vector2(line, 100), "", 80, bold: true, color: GOLD);
        title.WordWrap = false;
        title.ShrinkToFit = true;
        Label("txtTeamWon", panel, TOP, new Vector2(0, -500), new Vector2(line, 80), "", 52).WordWrap = false;

        var gold = Label("txtGoldWon", panel, TOP, new Vector2(70, -650), new Vector2(420, 150), "+0", 104, TextAnchor.MiddleLeft, true, GOLD);
        gold.WordWrap = false;
        Picture("imgCoin", gold.GameObject, LEFT, new Vector2(-165, 0), new Vector2(140), HudIcons.Coin);
        Label("txtRewardOffline", panel, TOP, new Vector2(0, -650), new Vector2(line, 150), "Play online to win gold in every match.", 46);
        // Whether this device could check the match's dice against the seed revealed at its end (online only).
        Label("txtDiceVerdict", panel, TOP, new Vector2(0, -790), new Vector2(line, 70), "", 42).WordWrap = false;

        // Says what became of the bonus, above the button or in its place.
        Label("txtBonusNote", panel, BOTTOM, new Vector2(0, 396), new Vector2(line, 100), "", 38);
        TextButton("btnWatchVideo", panel, BOTTOM, new Vector2(0, 250), new Vector2(760, 140), "Watch a video for bonus gold", BUTTON_GOLD, withLoader: true);
        TextButton("btnContinue", panel, BOTTOM, new Vector2(0, 30), new Vector2(560, 120), "Continue", BUTTON);
        // An online match's record is kept by its server: its replay opens from the menu.
        TextButton("btnWatchReplay", end, BOTTOM_LEFT, new Vector2(60, 60), new Vector2(520, 130), UIManager.WATCH_REPLAY, BUTTON_GOLD)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0);
        BuildRematch(panel);
    }

    // Online only: the Rematch button beside Continue while the offer is open, its note above them, and the
    // confirmation of a rematch that costs a fee over the middle of the panel.
    private static void BuildRematch(GameObject panel)
    {
        panel.AddComponent<RematchBox>();
        const float line = END_PANEL_WIDTH - 100;
        TextButton("btnRematch", panel, BOTTOM, new Vector2(RematchBox.SIDE_BY_SIDE, 30), new Vector2(520, 120), RematchBox.REMATCH, BUTTON_GOLD);
        // Between the buttons' row and the video offer.
        var note = Label("txtRematchNote", panel, BOTTOM, new Vector2(0, 150), new Vector2(line, 90), "", 40);
        note.WordWrap = false;
        note.ShrinkToFit = true;

        var confirm = Panel("boxRematchConfirm", panel, CENTER, new Vector2(0, -60), new Vector2(1200, 560));
        confirm.Color = new Color(0.05f, 0.06f, 0.1f, 0.97f);
        Label("txtRematchConfirm", confirm.GameObject, TOP, new Vector2(0, -60), new Vector2(1080, 250), "", 52)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        TextButton("btnRematchNo", confirm.GameObject, BOTTOM, new Vector2(-280, 70), new Vector2(460, 140), "Not now", BUTTON_RED);
        TextButton("btnRematchYes", confirm.GameObject, BOTTOM, new Vector2(280, 70), new Vector2(460, 140), "Pay and play", BUTTON);
    }

    private static void BuildChatDialog(GameObject root)
    {
        var box = Panel("imgMessageBox", root, CENTER, new Vector2(0, 150), new Vector2(1700, 400));
        // Attached before the title, field and button exist, so the component can look them up
        // only after this method has gone on to create them.
        box.GameObject.AddComponent<MessageBox>();
        Label("txtChatTitle", box.GameObject, TOP, new Vector2(0, -30), new Vector2(1500, 90), "Send a message", 56, bold: true)
            .RectTransform.Pivot = new Vector2(0.5f, 1);

        // Pivot on the left edge: the field runs from 50 to 1270 in the 1700 wide box.
        var field = Element("inpChat", box.GameObject, LEFT, new Vector2(50, -45), new Vector2(1220, 140), new Vector2(0, 0.5f));
        var bg = field.AddComponent<Image>();
        bg.Color = new Color(0, 0, 0, 0.55f);
        bg.CornerRadius = 24;
        bg.BorderColor = new Color(1, 1, 1, 0.4f);
        bg.BorderWidth = 3;
        var input = field.AddComponent<TextInput>();
        input.Placeholder = "Type here…";
        input.FontSize = 48;
        input.CharacterLimit = 120;

        var send = TextButton("btnSendChat", box.GameObject, RIGHT, new Vector2(-50, -45), new Vector2(340, 140), "Send", BUTTON);
        // With the pivot on the right edge the button runs from 1310 to 1650, leaving 40 between
        // it and the field. Changing either width means checking this sum again.
        send.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
    }

    private static void BuildLeaveDialog(GameObject root)
    {
        var dim = Overlay("imgLeaveGame", root);
        dim.GameObject.AddComponent<LeaveBox>();
        var panel = Panel("boxLeavePanel", dim.GameObject, CENTER, Vector2.Zero, new Vector2(1300, 700)).GameObject;
        Label("txtLeaveTitle", panel, TOP, new Vector2(0, -60), new Vector2(1200, 110), "Leave the match?", 76, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        Label("txtLeaveBody", panel, TOP, new Vector2(0, -190), new Vector2(1150, 170), LeaveBox.BODY_OFFLINE, 46)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        TextButton("btnStay", panel, BOTTOM, new Vector2(-290, 80), new Vector2(480, 150), "Stay", BUTTON);
        TextButton("btnLeave", panel, BOTTOM, new Vector2(290, 80), new Vector2(480, 150), "Leave", BUTTON_RED);
        Label("txtLeaving", panel, BOTTOM, new Vector2(0, 100), new Vector2(1100, 110), "Leaving the match…", 60, bold: true)
            .RectTransform.Pivot = new Vector2(0.5f, 0);
    }
}
