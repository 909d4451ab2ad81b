using Thornvale.Game.Data;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>The end screen's gold on a device that missed the match's end (its connection was down when the last
/// roll came): whether it comes back while the match lingers or after it was freed, it shows the gold the match paid,
/// not +0.</summary>
public sealed class EndScreenGoldTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_device_back_after_the_end_shows_the_gold_the_match_paid(bool afterCleanUp)
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Match:DropGraceSeconds"] = "0",
            ["Server:Match:AbandonSeconds"] = "86400",
        });
        var (blue, token) = await GameRoleTests.AccountAsync(server.Store, "Blue");
        var match = await server.App.Game!.Matches.CreateMatchAsync(new MatchPlan(Boards.FOREST,
            [SeatPlan.Player(blue.Id, 0), SeatPlan.Bot(1, "Rook"), SeatPlan.Bot(2, "Ivy")]));
        using var device = new OnlineDevice(Boards.FOREST, server.App.Game.Port, token, seed: 4);
        Assert.True(Play(server, device, () => device.Ctrl.gameInit, 20), "the device got no state");

        // The connection breaks; a bot plays the seat to the end while the device is away.
        device.Drop();
        Assert.True(OnlineDevice.Pump(() => !device.Online, [device]));
        Assert.True(EndScreenBonusTests.RunMatches(server, afterCleanUp ? () => match.Finished : () => match.Ended, 6000), "the match did not end");
        Assert.False(match.Dead);
        int paid = match.RewardOf(0, match.Winner);
        Assert.True(paid > 0);

        Assert.True(Play(server, device, () => device.Ctrl.gameEnded && device.Hud.endUI!.ActiveInHierarchy, 30), "the device shows no end screen");
        Assert.True(Play(server, device, () => device.Hud.txtGoldWon!.Content == "+" + paid, 30), "the end screen shows " + device.Hud.txtGoldWon!.Content + ", not +" + paid);
        Assert.Equal(paid, device.Hud.goldWonThisGame);
    }

    /// <summary>Plays the device's frames and serves what it asks of the matches, without moving the server's game time.</summary>
    private static bool Play(TestServer server, OnlineDevice device, Func<bool> done, double wallSeconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (wall.Elapsed.TotalSeconds > wallSeconds)
                return false;
            device.Step(OnlineDevice.FRAME);
            server.App.Game!.Matches.Pump();
            Thread.Sleep(1);
        }

        return true;
    }
}
