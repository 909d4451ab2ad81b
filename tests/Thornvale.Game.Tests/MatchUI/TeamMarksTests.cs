/*
 * Checks that a team's mark, a picture or a letter glyph, appears wherever the game shows a team.
 * Places pairs each place with each of the three teams, and one theory switches on the place,
 * builds the HUD, pawn rig or menu scene it needs, and compares what is drawn with TeamMarks.
 * Pictures are compared by reference, so the places must use the very texture that
 * TeamMarks.ImageOf returns. A separate fact checks that the marks differ from each other and that
 * a value without a team yields none.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;
using Thornvale.Game.Tests.Pieces;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>Every place that shows a team shows its mark too, so that the teams read without their colours.</summary>
public sealed class TeamMarksTests
{
    /// <summary>
    /// Each value is run for all the teams through Places without further wiring, but it needs its
    /// own case in the switch below.
    /// </summary>
    public enum Place { TurnStrip, TurnBanner, EndScreenWinner, FeedChatName, FeedStatusLine, PawnBadge, PawnShield, LobbyRow, RoomRow }

    /// <summary>
    /// The order matters: the shapes are compared in it at the end. The numeric values matter too,
    /// since the tests use a team cast to int as an index into the participants and the pawn list.
    /// </summary>
    private static readonly Teams[] teams = [Teams.Blue, Teams.Red, Teams.Green];

    public static TheoryData<Place, Teams> Places()
    {
        // Nine places times three teams give 27 cases, each reported by itself.
        var data = new TheoryData<Place, Teams>();
        foreach (var place in Enum.GetValues<Place>())
            foreach (var team in teams)
                data.Add(place, team);
        return data;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Every_place_that_shows_a_team_carries_its_mark(Place place, Teams team)
    {
        // Fetched once as the expected picture; without the null check, a missing mark could match
        // a place that shows nothing.
        var mark = TeamMarks.ImageOf(team);
        Assert.NotNull(mark);
        switch (place)
        {
            case Place.TurnStrip:
            {
                // Each case has its own block, so its fixture is disposed when the case ends and
                // the name can be used again in the next.
                using var f = new HudFixture();
                // The pawn on turn is the given team's; the chips after it follow the playing order.
                f.ui.SetPlayerData(f.Match.Participants[(int)team], f.pawnList, (int)team);
                for (int k = 0; k < f.ui.turnImages.Count; k++)
                {
                    var chipMark = f.ui.turnMarks[k];
                    Assert.NotNull(chipMark);
                    // The strip can hold more chips than there are pawns. A spare chip keeps its
                    // mark object, but that must be hidden.
                    if (k >= f.pawnList.Count)
                    {
                        Assert.False(chipMark.GameObject.ActiveInHierarchy, $"chip {k} has no pawn but shows a mark");
                        continue;
                    }
                    Assert.True(chipMark.GameObject.ActiveInHierarchy);
                    // The order wraps round the pawn list: with three pawns and index 2 on turn,
                    // chips 0, 1 and 2 would show pawns 2, 0 and 1.
                    Assert.Same(TeamMarks.ImageOf(f.pawnList[((int)team + k) % f.pawnList.Count].Team), chipMark.Sprite);
                }
                // The loop checks the order only against the pawn list; this ties the first chip
                // to the team asked for.
                Assert.Same(mark, f.ui.turnMarks[0]!.Sprite);
                break;
            }
            case Place.TurnBanner:
            {
                using var f = new HudFixture();
                f.ui.SetPlayerData(f.Match.Participants[(int)team], f.pawnList, (int)team);
                AssertShows(mark, f.ui.imgBannerMark);
                // A player whose pawns a bot plays keeps the team's mark, although the backdrop turns grey.
                f.Match.Participants[(int)team].IsDC = true;
                // The banner is given its data again after the flag is set, so that it is redrawn
                // for a participant marked IsDC.
                f.ui.SetPlayerData(f.Match.Participants[(int)team], f.pawnList, (int)team);
                AssertShows(mark, f.ui.imgBannerMark);
                break;
            }
            case Place.EndScreenWinner:
            {
                using var f = new HudFixture();
                f.ui.SetPlayerData(f.Match.Participants[0], f.pawnList, 0);
                f.ui.ShowWinningScreen(team, 0);
                AssertShows(mark, f.ui.imgWinnerMark);
                // Called on the screen that has just shown a winner, so it has to take away a
                // visible mark, not merely leave a hidden one alone.
                f.ui.ShowMatchGone();
                Assert.False(f.ui.imgWinnerMark!.GameObject.ActiveSelf, "a match with no winner shows no winner's mark");
                break;
            }
            case Place.FeedChatName:
            {
                using var f = new HudFixture();
                // With true the line opens with the sender: the glyph and the name share one
                // colour tag, which closes after the colon.
                f.ui.AddStatusMessage("hi", team, true);
                Assert.StartsWith("<color=" + Helpers.InteractionsHelper.GetPlayerColorHexByIndex(team) + ">" + TeamMarks.GlyphOf(team) + " "
                    + f.Match.Participants[(int)team].Name + ":</color>", f.ui.txtStatusMessages!.Content, StringComparison.Ordinal);
                break;
            }
            case Place.FeedStatusLine:
            {
                using var f = new HudFixture();
                // With false no name is put in front; the glyph comes right before the message,
                // inside the colour tag.
                f.ui.AddStatusMessage("claimed a house", team, false);
                Assert.Contains(">" + TeamMarks.GlyphOf(team) + " claimed a house</color>", f.ui.txtStatusMessages!.Content, StringComparison.Ordinal);
                break;
            }
            case Place.PawnBadge:
            case Place.PawnShield:
            {
                using var rig = new PawnRig();
                var pawn = rig.Spawn(team, new Vector3(2, 0, 0));
                rig.Host.Step();
                var poser = pawn.GetComponent<PawnPoser>()!;
                // Both places are on the same pawn and share the set-up: the badge is a sprite of
                // its own, the shield is the first emblem.
                var sprite = place == Place.PawnBadge ? poser.teamBadge! : poser.emblems[0];
                Assert.Same(mark, sprite.Sprite);
                Assert.True(sprite.GameObject.ActiveInHierarchy);
                if (place == Place.PawnBadge)
                {
                    Assert.True(sprite.Billboard, "the badge faces the camera");
                    Assert.True(sprite.Size.X <= 0.3f, "the badge stays small enough to hide no square");
                }
                break;
            }
            case Place.LobbyRow:
            case Place.RoomRow:
            {
                using var host = new HeadlessHost(new HeadlessOptions { Seed = 5, FrameTime = 0.05f });
                // The menu refuses an address of this kind at once, so it stays offline and the
                // test needs no server.
                host.World.Settings.SetString(Game.Networking.NetworkSettings.SOCIAL_URL_KEY, "ftp://127.0.0.1/none");
                SceneCatalog.RegisterAll(host.World);
                host.LoadScene(MenuGallery.NAME + "." + MenuGallery.View.Lobby);
                host.Step(6);
                var screen = host.World.FindObjectOfType<ScreenPlay>(true)!;
                // Both lists come from the same screen and hold three rows, which are indexed by
                // team.
                var rows = place == Place.LobbyRow ? screen.quickTeamBars : screen.lobbyTeamBars;
                Assert.Equal(3, rows.Count);
                var rowMark = rows[(int)team].GameObject.FindDescendant<Image>("imgTeamMark");
                Assert.NotNull(rowMark);
                Assert.Same(mark, rowMark.Sprite);
                // Taken or open, the seat says whose it is.
                rows[(int)team].ClearPlayer();
                // ActiveSelf is the mark's own switch, so clearing or filling a seat is judged
                // without regard to whether the panel around it is open.
                Assert.True(rowMark.GameObject.ActiveSelf);
                rows[(int)team].SetPlayer("Ann", null);
                Assert.True(rowMark.GameObject.ActiveSelf);
                break;
            }
        }
    }

    /// <summary>
    /// ActiveInHierarchy also fails when a parent is hidden, so a mark with the right picture in a
    /// closed panel does not pass.
    /// </summary>
    private static void AssertShows(Texture expected, Image? image)
    {
        Assert.NotNull(image);
        Assert.True(image.GameObject.ActiveInHierarchy, image.GameObject.Name + " is hidden");
        Assert.Same(expected, image.Sprite);
    }

    // Three shapes, not three tints of one: the pictures differ pixel for pixel, and so do the letters.
    [Fact]
    public void The_three_marks_differ_and_no_team_has_none()
    {
        var images = teams.Select(t => TeamMarks.ImageOf(t)!).ToList();
        // Starting j after i compares each pair once: 0 with 1, 0 with 2, and 1 with 2. Comparing
        // contents catches two separate textures that hold the same pixels.
        for (int i = 0; i < images.Count; i++)
            for (int j = i + 1; j < images.Count; j++)
                Assert.False(images[i].Pixels.AsSpan().SequenceEqual(images[j].Pixels), $"{teams[i]} and {teams[j]} share a mark");
        Assert.Equal(3, teams.Select(TeamMarks.GlyphOf).Distinct().Count());
        Assert.Equal(["circle", "triangle", "square"], teams.Select(TeamMarks.ShapeOf));
        // Values without a mark give null or empty text instead of throwing, even for a number
        // that was simply cast to the enum.
        Assert.Null(TeamMarks.ImageOf(Teams.None));
        Assert.Equal("", TeamMarks.GlyphOf(Teams.None));
        Assert.Equal("", TeamMarks.GlyphOf((Teams)7));
    }
}
