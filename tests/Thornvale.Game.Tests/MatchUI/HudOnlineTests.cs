/*
 * Plays an online match against the in-process game server and checks both directions: what the
 * HUD sends for a press, a chat or a finished video, and what it shows when messages come in. The
 * constructor connects the fixture and calls SetPlayerData for Ann, so the HUD is in play before a
 * test acts. Outgoing messages are read back with ReceivedOf, while incoming ones are awaited with
 * StepUntil, because they take effect as frames run.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.TestSupport;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>The HUD in an online match, against the tests' game server.</summary>
public sealed class HudOnlineTests : IDisposable
{
    private readonly HudFixture f = new(online: true);

    public HudOnlineTests() => f.ui.SetPlayerData(f.Match.Participants[0], f.pawnList, 0);

    public void Dispose() => f.Dispose();

    private FakeGameServer Server => f.server!;

    [Fact]
    public void Online_start_shows_chat_and_video()
    {
        Assert.True(f.ui.IsOnline);
        Assert.True(f.Shown("iconMessage"));
        Assert.True(f.ui.btnWatchVideo!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_sends_one_roll_request_after_half_a_second_and_the_die_tumbles_until_the_result()
    {
        var rolls = new List<int>();
        var turns = new List<int>();
        var targets = new List<GSClaimTarget?>();
        f.ui.diceRoll += rolls.Add;
        f.ui.playerOnTurn += turns.Add;
        f.ui.networkClaimedTarget += targets.Add;
        f.ui.BeginTurn(false);

        f.host.Click(f.ui.dice!.GameObject);
        // The two runs bracket the delay: nothing may be sent by 0.44 s, and the request must be
        // there by 0.54 s.
        f.host.RunFor(0.44f);
        Assert.Empty(Server.ReceivedOf(MessageType.RollDice));
        f.host.RunFor(0.1f);
        Assert.NotEmpty(Server.ReceivedOf(MessageType.RollDice));
        Assert.Equal("", Server.ReceivedOf(MessageType.RollDice)[0].Content);

        // Two more seconds pass without an answer, and the die must neither stop, report a roll
        // nor ask again.
        f.host.RunFor(2f);
        Assert.True(f.ui.dice.diceRolling);
        Assert.Empty(rolls);
        Assert.Single(Server.ReceivedOf(MessageType.RollDice));

        // OwnedBy carries the team's number, so 1 arrives as Teams.Red.
        Server.Send(MessageType.RollDice, "{\"Roll\":4,\"PlayerOnTurn\":0,\"ClaimedTarget\":{\"OwnedBy\":1,\"RollsToOwn\":[2],\"IsFinal\":false}}");
        Assert.True(f.StepUntil(() => rolls.Count > 0));
        Assert.Equal([4], rolls);
        Assert.Equal([0], turns);
        Assert.Equal(Teams.Red, Assert.Single(targets)!.OwnedBy);
        Assert.False(f.ui.dice.diceRolling);
        // Faces are stored from index 0, so a roll of 4 shows side 3.
        Assert.Same(f.ui.dice.diceSides[3], f.ui.dice.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Another_participants_roll_tumbles_the_dark_die_and_sends_nothing()
    {
        var turns = new List<int>();
        f.ui.playerOnTurn += turns.Add;
        // EndTurn puts the die into its waiting state, so the roll that follows belongs to someone
        // else.
        f.ui.EndTurn(false);
        // The content is the roller's index, which comes back through playerOnTurn.
        Server.Send(MessageType.StartedRolling, "2");
        Assert.True(f.StepUntil(() => turns.Count > 0));
        Assert.Equal([2], turns);
        Assert.True(f.ui.dice!.diceRolling);
        Assert.Same(f.ui.dice.diceDarkSides, f.ui.dice.diceSidesToUse);

        // One second is twice the delay of a local request, so an empty list shows that none was
        // pending.
        f.host.RunFor(1f);
        Assert.Empty(Server.ReceivedOf(MessageType.RollDice));
    }

    [Fact]
    public void A_bonus_after_the_count_adds_to_the_gold_won()
    {
        f.ui.ShowWinningScreen(Teams.Blue, 120);
        Assert.True(f.Shown("txtGoldWon"));
        Assert.False(f.Shown("txtRewardOffline"));
        f.host.RunFor(6f);  // a coin every 0.025 s, at whole frames
        Assert.Equal("+120", f.ui.txtGoldWon!.Content);

        // The content is a bare number that is added to the finished count: 120 + 50 = 170.
        Server.Send(MessageType.RequestBonus, "50");
        Assert.True(f.StepUntil(() => f.ui.goldWonThisGame == 170));
        Assert.Equal("+170", f.ui.txtGoldWon.Content);
    }

    [Fact]
    public void A_completed_video_asks_for_the_bonus_and_a_failed_one_keeps_the_button()
    {
        f.ui.ShowWinningScreen(Teams.Blue, 0);
        f.ui.OnRewardDone(false);
        Assert.True(f.Shown("btnWatchVideo"));
        f.ui.OnRewardDone(true);
        Assert.False(f.Shown("btnWatchVideo"));
        // One request after both calls means the failed video sent none. Its content is empty, so
        // the amount is left to the server's reply.
        Assert.Single(Server.ReceivedOf(MessageType.RequestBonus));
        Assert.Equal("", Server.ReceivedOf(MessageType.RequestBonus)[0].Content);
    }

    [Fact]
    public void Connection_state_of_a_participant_marks_it_and_says_so_in_its_colour()
    {
        // The content is the participant's index, a dash and whether it is connected.
        Server.Send(MessageType.PlayerConnectState, "1-false");
        Assert.True(f.StepUntil(() => f.Match.Participants[1].IsDC));
        Assert.StartsWith("<color=#B22004>\u25B2 Player Bob disconnected.</color>", f.ui.txtStatusMessages!.Content);

        // Capitals check that the flag is read without regard to case.
        Server.Send(MessageType.PlayerConnectState, "1-TRUE");
        Assert.True(f.StepUntil(() => !f.Match.Participants[1].IsDC));
        // StartsWith looks at the newest line, since the earlier disconnect notice may still stand
        // below it.
        Assert.StartsWith("<color=#B22004>\u25B2 Player Bob connected.</color>", f.ui.txtStatusMessages.Content);

        Server.Send(MessageType.PlayerConnectState, "7-true");  // no such participant: dropped
        Assert.True(f.StepUntil(() => f.host.LogLines.Any(l => l.Contains("no participant 7"))));
    }

    [Fact]
    public void Chat_goes_out_from_the_dialog_and_comes_back_into_the_feed()
    {
        f.host.Click(f.Find("iconMessage"));
        f.host.Step();
        f.host.TypeText("good luck");
        f.host.Click(f.Find("btnSendChat"));
        Assert.Single(Server.ReceivedOf(MessageType.Chat));
        Assert.Equal("good luck", Server.ReceivedOf(MessageType.Chat)[0].Content);

        // Outgoing chat is the bare text, but incoming chat is JSON with the sender's index. That
        // index picks the name, the mark and the colour: 2 gives Cid in green.
        Server.Send(MessageType.Chat, "{\"PlayerIdx\":2,\"Message\":\"you too\"}");
        Assert.True(f.StepUntil(() => f.ui.txtStatusMessages!.Content.Length > 0));
        Assert.Equal("<color=#1FB204>\u25A0 Cid:</color> <color=#FFFFFF>you too</color>\n", f.ui.txtStatusMessages!.Content);
    }

    [Fact]
    public void Losing_the_game_server_shows_the_offline_banner()
    {
        // The fixture disposes the server again when the test ends, so its Dispose has to bear a
        // second call.
        Server.Dispose();
        // The banner stays up past the reconnect delay, while no server answers.
        Assert.True(f.StepUntil(() => !f.net!.IsConnected), "the loss was not noticed");
        f.host.RunFor(NetworkLogic.RECONNECT_DELAY + 0.1f);
        Assert.True(f.Shown("imgOfflineMessage"));
    }
}
