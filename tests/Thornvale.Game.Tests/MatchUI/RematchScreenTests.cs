/*
 * Drives the end screen's rematch box with JSON messages from a fake game server and checks the
 * note, the buttons and the answers that travel back. The constructor brings an online HUD to the
 * winning screen; from there Offer pushes a server message, Hears steps the fixture until the
 * effect shows, and Answers counts what the server has received. Sending does not wait for
 * handling, so a test must pass through Hears before it trusts what Note or the buttons say. The
 * cases cover a free offer, one with a fee, the ways it can end, hostile or malformed text, and
 * the start of the new match.
 */
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Models;
using Thornvale.TestSupport;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>The end screen's rematch against the tests' game server: offered while the server's offer is open,
/// answered once (after a confirmation when it costs a fee), every outcome said in words, and the new match entered
/// when it started. The server's words are outside input.</summary>
public sealed class RematchScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so notes, clicks and received
    /// messages do not carry over. The fixture has to be online, because Server relies on its game
    /// server being there.
    /// </summary>
    private readonly HudFixture f = new(online: true);

    /// <summary>
    /// Leaves the winning screen up with no offer received, so btnRematch is still hidden when a
    /// test begins.
    /// </summary>
    public RematchScreenTests()
    {
        f.ui.SetPlayerData(f.Match.Participants[0], f.pawnList, 0);
        f.ui.ShowWinningScreen(Teams.Blue, 40);
    }

    public void Dispose() => f.Dispose();

    private FakeGameServer Server => f.server!;

    private RematchBox Box => f.ui.rematchBox!;

    private string Note => Box.txtRematchNote!.Content;

    /// <summary>
    /// Takes raw text rather than an object, so that tests can send values out of range, unknown
    /// states and text that is not JSON.
    /// </summary>
    private void Offer(string json) => Server.Send(MessageType.Rematch, json);

    /// <summary>
    /// Reports whether the condition came true while stepping; the result has to be asserted, or a
    /// condition that was not met goes unnoticed.
    /// </summary>
    private bool Hears(Func<bool> seen) => f.StepUntil(seen);

    /// <summary>
    /// A running total since the test began, so a later check of 1 also shows that no second answer
    /// followed the first.
    /// </summary>
    private int Answers => Server.ReceivedOf(MessageType.Rematch).Count;

    [Fact]
    public void A_friend_rooms_offer_is_accepted_once_and_its_decline_is_said_with_the_name_of_who_declined()
    {
        Assert.False(f.Shown("btnRematch"));
        Offer("{\"State\":\"open\",\"Fee\":0,\"SecondsLeft\":30,\"Accepted\":0,\"People\":2}");
        Assert.True(Hears(() => f.Shown("btnRematch")));
        Assert.Equal(RematchBox.Waiting(0, 2, 30), Note);
        // Both buttons can be on screen together, so they must not lie on the same spot.
        Assert.NotEqual(f.Find("btnContinue").GetComponent<Engine.RectTransform>()!.AnchoredPosition, f.Find("btnRematch").GetComponent<Engine.RectTransform>()!.AnchoredPosition);

        f.host.Click(f.Find("btnRematch"));
        Assert.True(Hears(() => Answers == 1));
        Assert.Equal("True", Server.ReceivedOf(MessageType.Rematch)[0].Content);
        // The button goes as soon as the answer is sent; the server has not confirmed anything
        // yet.
        Assert.False(f.Shown("btnRematch"));

        // The count goes on by the match's clock; the other person's accept shows, and a second press is not possible.
        f.host.RunFor(5f);
        // Five seconds off 30 leaves about 25. The pattern takes 20 to 26, which leaves room for
        // the frames spent while waiting above. No new offer came in between, so the countdown
        // runs locally.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(Note, "^Rematch: 0 of 2 accepted · 2[0-6] s$"), Note);
        // A further open message replaces the count and the clock: one of two accepted, 20 seconds
        // left. YouAccepted keeps the button away although the offer is still open.
        Offer("{\"State\":\"open\",\"Fee\":0,\"SecondsLeft\":20,\"Accepted\":1,\"People\":2,\"YouAccepted\":true}");
        Assert.True(Hears(() => Note == RematchBox.Waiting(1, 2, 20)));
        Assert.False(f.Shown("btnRematch"));

        // By is an index into the participants: 2 is Cid here, as 1 is Bob in the cases further
        // down.
        Offer("{\"State\":\"declined\",\"People\":2,\"By\":2}");
        Assert.True(Hears(() => Note == RematchBox.Declined("Cid")));
        Assert.False(f.Shown("btnRematch"));
        Assert.True(f.Shown("btnContinue"));
        Assert.Equal(1, Answers);
    }

    [Fact]
    public void A_quick_games_rematch_asks_before_it_pays_and_sends_nothing_when_declined_here()
    {
        Offer("{\"State\":\"open\",\"Fee\":10,\"SecondsLeft\":30,\"Accepted\":0,\"People\":3}");
        Assert.True(Hears(() => f.Shown("btnRematch")));

        f.host.Click(f.Find("btnRematch"));
        f.host.Step();
        Assert.True(f.Shown("boxRematchConfirm"));
        Assert.Equal(RematchBox.Confirm(10), Box.txtRematchConfirm!.Content);
        f.host.Click(f.Find("btnRematchNo"));
        f.host.Step();
        Assert.False(f.Shown("boxRematchConfirm"));
        // Gives a wrongly sent answer time to reach the server; a count of zero taken at once
        // would prove little.
        f.host.RunFor(0.3f);
        Assert.Equal(0, Answers);

        // Saying no closes only the confirmation. The offer stays open, so the same button can be
        // pressed again and then confirmed.
        f.host.Click(f.Find("btnRematch"));
        f.host.Step();
        f.host.Click(f.Find("btnRematchYes"));
        Assert.True(Hears(() => Answers == 1));
        Assert.False(f.Shown("boxRematchConfirm"));

        Offer("{\"State\":\"gold\",\"People\":3}");
        Assert.True(Hears(() => Note == RematchBox.NO_GOLD));
    }

    /// <summary>
    /// Numbers are clamped before they are shown: People -5 becomes 0 and holds Accepted 99 down to
    /// 0, the largest int of seconds becomes 30, and -3 becomes 0. A By that matches no
    /// participant, such as 99 or the smallest int, reads "a player". Port 70000 lies above 65535,
    /// the highest a port can be, so that start ends as failed.
    /// </summary>
    [Theory]
    [InlineData("{\"State\":\"timeout\"}", RematchBox.TIMED_OUT)]
    [InlineData("{\"State\":\"failed\"}", RematchBox.FAILED)]
    [InlineData("{\"State\":\"left\",\"By\":1}", "No rematch: Bob left.")]
    [InlineData("{\"State\":\"left\",\"By\":99}", "No rematch: a player left.")]
    [InlineData("{\"State\":\"declined\",\"By\":-2147483648}", "No rematch: a player declined.")]
    [InlineData("{\"State\":\"open\",\"SecondsLeft\":2147483647,\"Accepted\":99,\"People\":-5}", "Rematch: 0 of 0 accepted · 30 s")]
    [InlineData("{\"State\":\"open\",\"SecondsLeft\":-3,\"Accepted\":-1,\"People\":2}", "Rematch: 0 of 2 accepted · 0 s")]
    // Started, but to nowhere: no scene is left for it.
    [InlineData("{\"State\":\"started\",\"Match\":{\"GSAddress\":\"127.0.0.1\",\"GSPort\":70000,\"Board\":1}}", RematchBox.FAILED)]
    [InlineData("{\"State\":\"started\",\"Match\":{\"GSAddress\":\"127.0.0.1\",\"GSPort\":5001,\"Board\":9}}", RematchBox.FAILED)]
    [InlineData("{\"State\":\"started\"}", RematchBox.FAILED)]
    public void Every_outcome_is_said_and_what_the_server_sends_is_held_to_what_it_can_be(string json, string note)
    {
        Offer(json);
        Assert.True(Hears(() => Box.txtRematchNote!.GameObject.ActiveSelf && Note == note), "the note says: " + Note);
        // An offer for nobody offers nothing.
        Assert.False(f.Shown("btnRematch") && json.Contains("People\":-5", StringComparison.Ordinal));
    }

    [Fact]
    public void Names_and_states_from_the_server_reach_the_screen_as_plain_text_or_not_at_all()
    {
        // The name carries both markup and a line break, since either could change how the note is
        // drawn.
        f.Match.Participants[1].Name = "<color=red>Bob</color>\nforged line";
        Offer("{\"State\":\"declined\",\"By\":1}");
        Assert.True(Hears(() => Note.StartsWith("No rematch: ", StringComparison.Ordinal)));
        Assert.DoesNotContain("<", Note, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", Note, StringComparison.Ordinal);

        Offer("{\"State\":\"<b>won</b>\"}");
        Offer("not json at all");
        // Waiting for both log lines shows that the two bad messages were handled. Only then does
        // the unchanged note below mean that they were dropped without touching it.
        Assert.True(Hears(() => f.host.LogLines.Count(l => l.Contains("dropped a Rematch message", StringComparison.Ordinal)) == 2));
        Assert.StartsWith("No rematch: ", Note, StringComparison.Ordinal);
    }

    [Fact]
    public void A_started_rematch_enters_the_new_match_on_its_board_and_server()
    {
        MatchScenePlan? loaded = null;
        // Registering the scene with a callback captures the plan that the rematch hands over, so
        // the test can read it without building a real match. Board 1 must lead to the name
        // WinterLevel, or the callback is not reached.
        f.host.World.RegisterScene<MatchScenePlan>("WinterLevel", (_, plan) => loaded = plan);
        Offer("{\"State\":\"started\",\"Match\":{\"GSAddress\":\"127.0.0.1\",\"GSPort\":5123,\"Board\":1}}");
        Assert.True(Hears(() => loaded is not null));
        Assert.Equal((Boards.WINTER, true, "127.0.0.1", 5123, false), (loaded!.Board, loaded.Online, loaded.GameServerIp, loaded.GameServerPort, loaded.TutorialMode));
    }
}
