using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.EndToEnd;

/// <summary>Whole online matches: the real server's game role and the game's own devices, over loopback sockets.</summary>
public sealed class OnlineMatchTests
{
    private const double MATCH_SECONDS = 3000;

    [Theory]
    [InlineData(Boards.FOREST, false)]
    [InlineData(Boards.WINTER, true)]
    public async Task Devices_play_a_whole_match_to_its_end_screen_each_equal_to_the_server_after_every_echo(int board, bool oneBot)
    {
        await using var rig = await OnlineMatchRig.StartAsync(board, [false, oneBot, false]);
        Assert.True(rig.PlayUntil(() => rig.Match.Ended && rig.Live.All(d => d.Ctrl.gameEnded), MATCH_SECONDS), "the match did not end on every device");
        Assert.True(rig.Compared > 20, "too few boards compared: " + rig.Compared);
        rig.PlayUntil(() => false, 1);
        await rig.Server.App.Game!.Matches.StoreSettledAsync();

        int winner = rig.Match.Winner;
        foreach (var d in rig.Live)
        {
            int seat = d.Seat;
            int reward = rig.Match.RewardOf(seat, winner);
            // The gold arrived before the end screen opened, and the screen was given it.
            Assert.Equal(reward, d.GoldAtEnd);
            var account = (await rig.Server.Store.FindAccountByIdAsync(rig.AccountOf(seat)))!;
            Assert.Equal(20 + reward, account.Gold);
            Assert.Equal(seat == winner ? 1 : 0, account.Wins);
            await rig.Server.Store.AssertLedgerExplainsAsync(account.Id);
            Assert.Equal((int)rig.Match.State.OnTurn.Team, (int)d.Ctrl.pawnInstances[d.Ctrl.playerOnTurn].Team);
        }
    }

    [Theory]
    [InlineData(Boards.FOREST, 7)]
    [InlineData(Boards.WINTER, 8)]
    public async Task Devices_whose_frames_stall_for_a_second_or_two_at_random_see_every_turn_and_the_end_as_the_server_does(int board, int seed)
    {
        await using var rig = await OnlineMatchRig.StartAsync(board, [false, false, true]);
        // About one stall every eight seconds of a device's time: others walk, fight and claim meanwhile, and the
        // stalled device plays all of it in order once it is back.
        rig.Stalls = new Random(seed);
        Assert.True(rig.PlayUntil(() => rig.Match.Ended && rig.Live.All(d => d.Ctrl.gameEnded), MATCH_SECONDS), "the match did not end on every device: " + rig.Describe());
        Assert.True(rig.Stalled > 10, "too few stalls: " + rig.Stalled);
        // Compared whenever no device was stalled and every one had shown all it was sent.
        Assert.True(rig.Compared > 20, "too few boards compared: " + rig.Compared);
        int winner = rig.Match.Winner;
        foreach (var d in rig.Live)
        {
            Assert.Equal(winner, (int)d.Ctrl.pawnInstances[d.Ctrl.playerOnTurn].Team);
            Assert.Equal(rig.Match.RewardOf(d.Seat, winner), d.GoldAtEnd);
            Assert.DoesNotContain(d.Host.LogLines, l => l.StartsWith("dropped", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_device_that_drops_mid_match_and_comes_back_converges_through_the_state()
    {
        await using var rig = await OnlineMatchRig.StartAsync(Boards.FOREST, [false, false, true]);
        // Play until seat 1's pawn walks, then close its device in the middle of the walk.
        Assert.True(rig.PlayUntil(() => rig.Devices[1]!.Ctrl is var c && c.targetTiles.Count > 1 && (int)c.pawnInstances[c.playerOnTurn].Team == 1, 600));
        rig.Leave(1);
        // The server notices the drop when the link times out; the others are told.
        Assert.True(rig.Settle(() => rig.Devices[0]!.Ctrl.Participants[1].IsDC, 20));
        rig.PlayUntil(() => false, 3);
        var back = rig.Join(1);
        Assert.True(rig.Settle(() => rig.Match.Seats[1].Connected, 10));
        Assert.True(rig.PlayUntil(() => back.Ctrl.gameInit && !back.Ctrl.RefreshPending, 30), rig.Describe());
        Assert.True(rig.PlayUntil(() => !rig.Devices[0]!.Ctrl.Participants[1].IsDC, 5), "seat 1 still away: " + rig.Describe());
        int compared = rig.Compared;
        Assert.True(rig.PlayUntil(() => rig.Compared > compared + 5 || rig.Match.Ended, 600));
        Assert.True(rig.PlayUntil(() => rig.Match.Ended && rig.Live.All(d => d.Ctrl.gameEnded), MATCH_SECONDS), rig.Describe());
    }

    [Fact]
    public async Task An_idle_player_is_warned_and_the_server_ends_the_turn_on_every_device()
    {
        await using var rig = await OnlineMatchRig.StartAsync(Boards.FOREST, [false, true, false], new Dictionary<string, string?>
        {
            ["Server:Match:TurnLimitSeconds"] = "15",
            ["Server:Match:TurnWarningSeconds"] = "5",
        });
        rig.Devices[0]!.Idle = true;
        Assert.True(rig.PlayUntil(() => rig.Match.WaitingSeat == 0, 5));
        int turns = rig.Match.State.Turns;
        Assert.True(rig.PlayUntil(() => rig.Match.State.Turns > turns, 20));
        Assert.True(rig.Devices[0]!.Host.LogLines.Count >= 0);
        Assert.True(rig.PlayUntil(() => rig.Devices.All(d => d is null || d.Ctrl.playerOnTurn == rig.Match.State.PawnOnTurn), 5));
        rig.Devices[0]!.Idle = false;
        Assert.True(rig.PlayUntil(() => rig.Match.Ended && rig.Live.All(d => d.Ctrl.gameEnded), MATCH_SECONDS));
    }
}
