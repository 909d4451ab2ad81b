/*
 * Builds the seat form that lies in the play panel, plus the button on the board and pawn step
 * that leads to it. BuildPassAndPlay makes one SeatRow per seat of PassAndPlaySetup, and each row
 * gets its own SeatPicker. Controls carry the seat number in their names, which keeps them
 * distinct across rows, while the children of a picker have the same names in each.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Scenes.Pieces;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The play screen's pass-and-play seats: one row per team, each a person (name, pawn style) or a bot.</summary>
public static partial class MenuScene
{
    public const float SEAT_ROW_HEIGHT = 250;

    /// <summary>
    /// BuildSettings calls this for its own box. At x = 720 and 560 wide the button starts at 440,
    /// which leaves 40 after the 800 wide start button that ends at 400; the shared offset of 80
    /// and height of 160 keep them level.
    /// </summary>
    private static void BuildPassAndPlayButton(GameObject settings) =>
        TextButton("btnPassAndPlay", settings, BOTTOM, new Vector2(720, 80), new Vector2(560, 160), "PASS AND PLAY", BUTTON_BLUE)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);

    private static void BuildPassAndPlay(GameObject content)
    {
        var box = Stretch("boxSGPassAndPlay", content);
        // The component is attached while the box is still empty, so it cannot find the seat
        // controls at that moment.
        box.AddComponent<PassAndPlayBox>();
        Label("txtPassAndPlayTitle", box, TOP, new Vector2(0, -40), new Vector2(1900, 100), "Pass and play: who sits where?", 70, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        // Seat 0 sits at 300 and seat 1 at 300 - 270 = 30: each step is the row height plus a gap
        // of 20.
        for (int i = 0; i < PassAndPlaySetup.SEATS; i++)
            SeatRow(box, i, 300 - i * (SEAT_ROW_HEIGHT + 20));

        var error = Label("txtPassAndPlayError", box, BOTTOM, new Vector2(0, 255), new Vector2(1800, 70), "", 46, bold: true, color: Color.FromHex("#FF8A7A"));
        error.WordWrap = false;
        error.ShrinkToFit = true;
        TextButton("btnStartPassAndPlay", box, BOTTOM, new Vector2(0, 80), new Vector2(800, 160), "START GAME", BUTTON)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }

    private static void SeatRow(GameObject box, int seat, float y)
    {
        // The seat number is cast straight to the team, so the order of Teams decides each row's
        // colour and the team name the player reads.
        var team = (Teams)seat;
        var row = Element("boxSeat" + seat, box, CENTER, new Vector2(0, y), new Vector2(1900, SEAT_ROW_HEIGHT));
        var bg = row.AddComponent<Image>();
        bg.Color = new Color(0, 0, 0, 0.3f);
        bg.CornerRadius = 36;
        bg.BorderColor = InteractionsHelper.GetPlayerColorByIndex(team).WithAlpha(1f);
        bg.BorderWidth = 5;
        bg.RaycastTarget = false;

        var teamName = Label("txtSeatTeam" + seat, row, LEFT, new Vector2(50, 0), new Vector2(250, 90), team.ToString(), 58, TextAnchor.MiddleLeft, bold: true,
            color: InteractionsHelper.GetPlayerColorByIndex(team).WithAlpha(1f));
        teamName.RectTransform.Pivot = new Vector2(0, 0.5f);
        TextButton("btnSeatKind" + seat, row, LEFT, new Vector2(330, 0), new Vector2(300, 130), PassAndPlayBox.PERSON, BUTTON_GREY);
        // Seats count from 0 and players from 1, so seat 0 gets "Player 1".
        Input("inpSeatName" + seat, row, LEFT, new Vector2(680, 0), new Vector2(500, 130), "Player " + (seat + 1), PassAndPlaySetup.MAX_NAME);
        SeatPicker(row, "pawnSeat" + seat, new Vector2(560, 0));
    }

    // The pawn style of a seat: its portrait between two arrows that stand clear of it, its name beneath.
    private static void SeatPicker(GameObject row, string name, Vector2 position)
    {
        // The lift of 30 makes room for the name: the picture's lower edge is at 30 - 75 = -45,
        // the name runs from -51 to -121, and the row ends at -125.
        var go = Element(name, row, CENTER, position + new Vector2(0, 30), new Vector2(150));
        var img = go.AddComponent<Image>();
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.Sprite = MenuArt.PawnPortraits[0];
        var title = Label("txtPickTitle", go, BOTTOM, new Vector2(0, -6), new Vector2(420, 70), PawnTemplates.MODEL_NAMES[0], 44, bold: true);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.WordWrap = false;
        // The pivots on the inner edges keep each arrow 16 clear of the picture whatever the
        // arrow's size.
        IconButton("imgPickLeft", go, LEFT, new Vector2(-16, 0), 100, HudIcons.ArrowLeft).GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        IconButton("imgPickRight", go, RIGHT, new Vector2(16, 0), 100, HudIcons.ArrowRight).GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        // Portrait 0 and name 0 are shown from the start, so both arrays have to be in the same
        // order.
        var box = go.AddComponent<SelectableBox>();
        box.sprites = MenuArt.PawnPortraits;
        box.titles = PawnTemplates.MODEL_NAMES;
    }
}
