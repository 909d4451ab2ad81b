/*
 * Plays a match to its end with two simulated devices, presses Rematch on both end screens and
 * follows the devices to the match that results. Play drives this by alternating a frame of each
 * device with a pump of the server's matches until a condition holds. The order matters: the
 * devices drop before the bots finish the match, and the scene callbacks are registered before the
 * buttons are pressed, because those callbacks are where the new match's plan is caught.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules.Layouts;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>The rematch from the devices' end screens to the new match, over the real server: both people press
/// Rematch, both devices are sent to the new match's board, and a device that goes there plays the new match.</summary>
public sealed class RematchDeviceTests
{
    [Fact]
    public async Task Both_people_press_rematch_on_their_end_screens_and_their_devices_go_to_the_new_match()
    {
        // No grace after a drop lets bots take the seats straight away, and an abandon limit of
        // 86400 seconds, a whole day, keeps the match alive while nobody is connected.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Match:DropGraceSeconds"] = "0",
            ["Server:Match:AbandonSeconds"] = "86400",
        });
        var (blue, blueToken) = await GameRoleTests.AccountAsync(server.Store, "Blue");
        var (red, redToken) = await GameRoleTests.AccountAsync(server.Store, "Red");
        var match = await server.App.Game!.Matches.CreateMatchAsync(new MatchPlan(Boards.WINTER,
            [SeatPlan.Player(blue.Id, 0), SeatPlan.Player(red.Id, 1), SeatPlan.Bot(2, "Ivy")]));
        using var blueDevice = new OnlineDevice(Boards.WINTER, server.App.Game.Port, blueToken, seed: 4);
        using var redDevice = new OnlineDevice(Boards.WINTER, server.App.Game.Port, redToken, seed: 5);
        OnlineDevice[] devices = [blueDevice, redDevice];
        Assert.True(Play(server, devices, () => devices.All(d => d.Ctrl.gameInit), 20), "a device got no state");

        // Bots play both seats to the end while the devices are away; they come back to the end screen.
        foreach (var d in devices)
            d.Drop();
        Assert.True(OnlineDevice.Pump(() => devices.All(d => !d.Online), devices));
        Assert.True(EndScreenBonusTests.RunMatches(server, () => match.Ended, 6000), "the match did not end");
        var plans = new Dictionary<OnlineDevice, MatchScenePlan?>();
        // Each callback captures its own d, so a plan is stored under the device that was sent; a
        // repeated scene load overwrites its entry, and a Count of 2 therefore means both devices.
        foreach (var d in devices)
            d.Host.World.RegisterScene<MatchScenePlan>(BoardLayouts.WINTER_SCENE, (_, plan) => plans[d] = plan);
        Assert.True(Play(server, devices, () => devices.All(d => d.Hud.rematchBox!.btnRematch!.GameObject.ActiveInHierarchy), 30), "no rematch offered");

        foreach (var d in devices)
            d.Host.Click(d.Hud.rematchBox!.btnRematch!.GameObject);
        Assert.True(Play(server, devices, () => plans.Count == 2, 30), "the devices were not sent to a new match");
        var rematch = server.App.Game.Matches.ForAccount(blue.Id, out _)!;
        Assert.NotEqual(match.Id, rematch.Id);
        // Both accounts must lead to one match object, not to a new match each.
        Assert.Same(rematch, server.App.Game.Matches.ForAccount(red.Id, out _));
        Assert.All(plans.Values, p => Assert.Equal((Boards.WINTER, true, server.App.Game.Port), (p!.Board, p.Online, p.GameServerPort)));
        Assert.Equal(RematchVM.STARTED, match.RematchState);

        // A device on the new match's board plays it.
        using var again = new OnlineDevice(Boards.WINTER, plans[redDevice]!.GameServerPort, redToken, seed: 6);
        Assert.True(Play(server, [again], () => again.Ctrl.gameInit, 20), "the new match sent no state");
        // Red held seat 1 in the first match, so the rematch kept the seats.
        Assert.Equal(1, again.Seat);
        Assert.False(again.Ctrl.gameEnded);
    }

    /// <summary>
    /// The condition is tested before each round, so one that already holds costs no frame; false
    /// means wallSeconds of real time passed first. Devices left out of the array are not stepped.
    /// </summary>
    private static bool Play(TestServer server, OnlineDevice[] devices, Func<bool> done, double wallSeconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (wall.Elapsed.TotalSeconds > wallSeconds)
                return false;
            foreach (var d in devices)
                d.Step(OnlineDevice.FRAME);
            server.App.Game!.Matches.Pump();
            Thread.Sleep(1);
        }

        return true;
    }
}
