using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Models;
using static Thornvale.Networking.Tests.OnlineMatch.OnlineMatchHarness;

namespace Thornvale.Networking.Tests.OnlineMatch;

/// <summary>Two devices of one match: each applies the server's echoes, its own decisions included, and the two
/// boards stay the same.</summary>
public sealed class OnlineDevicesTests : IDisposable
{
    private readonly FakeGameServer server = new();
    private int pot;
    private (int X, int Z)? walked;

    public OnlineDevicesTests()
    {
        server.ValidTokens.UnionWith(["tok-a", "tok-b"]);
        var pickup = OnlineEchoTests.FreeSquares[2];
        server.ServeMatch(seat =>
        {
            var s = StateOf(local: seat, pot: pot);
            if (walked is { } w)
            {
                s.Pawns![0] = PawnAt(Teams.Blue, w.X, w.Z);
            }

            s.PowerupLocations = [new PowerupLocation { Type = PowerUpType.Sword, TileX = pickup.X, TileZ = pickup.Z }];
            return s;
        });
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The tiles keep the order of allTiles, so the lists of two devices can be compared element by
    /// element.
    /// </summary>
    private static List<Tile> Reachable(OnlineMatchHarness m) => m.Ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable).ToList();

    [Fact]
    public void Both_devices_play_the_same_turns_from_the_echoes()
    {
        using var a = new OnlineMatchHarness(server, "tok-a");
        using var b = new OnlineMatchHarness(server, "tok-b");
        Assert.True(PumpAll(() => a.Ctrl.gameInit && b.Ctrl.gameInit, a, b), "a device got no state");
        Assert.Equal([false, true, true], a.Ctrl.Participants.Select(p => p.IsNetworkPlayer));
        Assert.Equal([true, false, true], b.Ctrl.Participants.Select(p => p.IsNetworkPlayer));
        Assert.Equal(a.Board(), b.Board());

        // Seat 0 rolls on device a: both devices mark the same squares for pawn 0.
        server.DealRolls(5);
        a.Host.Click(a.Hud.dice!.GameObject);
        a.Host.RunFor(0.6f);
        // Device b shows seat 0's die tumbling first: the result waits for the tumble there.
        Assert.True(PumpAll(() => Reachable(a).Count > 0 && (Reachable(b).Count > 0 || b.Ctrl.HeldEchoes > 0), a, b), "the roll did not reach both");
        Assert.True(b.Host.RunUntil(() => Reachable(b).Count > 0, 1f), "device b never showed the roll");
        Assert.Equal(Reachable(a).Select(t => (t.X, t.Z)), Reachable(b).Select(t => (t.X, t.Z)));

        // Device b may not move another seat's pawn; device a's pick moves it on both with the echo.
        // A square with no pawn beside it: the move ends the turn.
        var square = Reachable(a).Last(t => !a.Ctrl.pawnInstances.Any(p => Math.Abs(p.X - t.X) + Math.Abs(p.Z - t.Z) <= 1));
        b.Host.Tap(b.Square(square.X, square.Z).GameObject);
        a.Host.Tap(square.GameObject);
        Assert.True(LoopbackWait(() => server.CountOf(MessageType.PickTileToMove) == 1));
        (pot, walked) = (1, (square.X, square.Z));
        server.EchoTile(square.X, square.Z);
        Assert.True(PumpAll(() => a.Ctrl.targetTiles.Count > 0 && b.Ctrl.targetTiles.Count > 0, a, b));
        Assert.True(a.Host.RunUntil(() => a.Ctrl.playerOnTurn == 1, 10f));
        Assert.True(b.Host.RunUntil(() => b.Ctrl.playerOnTurn == 1, 10f));
        Assert.Equal(a.Board(), b.Board());
        Assert.False(b.Ctrl.enemyTurn);

        // Seat 1 sleeps on device b: the turn passes on both.
        b.Host.Click(b.Hud.iconSleepTurn!.GameObject);
        Assert.True(LoopbackWait(() => server.CountOf(MessageType.SleepTurn) == 1));
        pot = 2;
        server.Send(MessageType.SleepTurn, "");
        Assert.True(PumpAll(() => a.Ctrl.playerOnTurn == 2 && b.Ctrl.playerOnTurn == 2, a, b));
        Assert.Equal(a.Board(), b.Board());

        // A refresh finds nothing to repair on a device that applied every echo.
        string before = a.Board();
        int asked = server.CountOf(MessageType.InitGame);
        a.Host.SetFocused(false);
        a.Host.Step();
        a.Host.SetFocused(true);
        Assert.True(PumpAll(() => server.CountOf(MessageType.InitGame) > asked && !a.Ctrl.RefreshPending, a, b));
        Assert.Equal(before, a.Board());
        Assert.Equal(b.Board(), a.Board());
        Assert.Equal(1, server.CountOf(MessageType.PickTileToMove));
    }

    /// <summary>
    /// Polls in real time and steps neither game, so it suits conditions on what the server has
    /// received. It gives up after five seconds and returns false, which fails the assertion around
    /// it.
    /// </summary>
    private static bool LoopbackWait(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 5)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }
}
