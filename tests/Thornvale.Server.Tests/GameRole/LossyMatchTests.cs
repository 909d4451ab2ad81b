using Thornvale.Game.Data;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Support;
using Xunit.Abstractions;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>A whole online match between the real game role and three devices, each behind a relay that loses and
/// delays datagrams both ways; game time moves one frame at a time on the server, the relay and every device.</summary>
public sealed class LossyMatchTests(ITestOutputHelper output)
{
    private const int FRAME_MS = (int)(OnlineDevice.FRAME * 1000);
    private const int SETTLE_MS = 5000;

    [Fact]
    public async Task A_whole_match_through_a_lossy_relay_ends_on_every_device_with_the_servers_board()
    {
        const int board = Boards.FOREST;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("THORNVALE_LOSSY_SEED"), out int chosen) ? chosen : 31;
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:Match:Threads"] = "0" });
        var seats = new SeatPlan[3];
        var tokens = new string[3];
        for (int i = 0; i < 3; i++)
        {
            var (account, token) = await GameRoleTests.AccountAsync(server.Store, "Player" + i);
            seats[i] = SeatPlan.Player(account.Id, i * 2);
            tokens[i] = token;
        }

        var game = server.App.Game!;
        var match = await game.Matches.CreateMatchAsync(new MatchPlan(board, seats), seed);
        long gameMs = 0;
        using var relay = new LossyRelay(game.Port, loss: 0.10, minDelayMs: 30, maxDelayMs: 100, seed, () => Interlocked.Read(ref gameMs));
        var devices = new OnlineDevice[3];
        try
        {
            for (int i = 0; i < 3; i++)
                devices[i] = new OnlineDevice(board, relay.Port, tokens[i], seed * 10 + i);

            string? serverEnd = null;
            int frames = 0, settling = 0;
            for (; frames < 4000 * 1000 / FRAME_MS; frames++)
            {
                // Once every device shows the end, a repair it asked for before may still be on its way through the
                // relay: it has a few seconds to lay out the server's last board.
                if (serverEnd is not null && devices.All(ShowsEnd)
                    && (devices.All(d => OnlineDevice.BoardOf(d.Ctrl) == serverEnd) || ++settling > SETTLE_MS / FRAME_MS))
                    break;
                server.Clock.Advance(TimeSpan.FromMilliseconds(FRAME_MS));
                Interlocked.Add(ref gameMs, FRAME_MS);
                game.Matches.Pump();
                if (serverEnd is null && match.Ended)
                    serverEnd = OnlineDevice.BoardOf(match.State);
                foreach (var d in devices)
                {
                    d.Act();
                    d.Host.Step();
                }
                // The sockets carry what the frame sent; the game's time does not wait for them.
                Thread.Sleep(1);
            }

            output.WriteLine($"{frames} frames ({frames * FRAME_MS / 1000.0:F0} s of game time), {match.State.Turns} turns, "
                + $"relay dropped {relay.Dropped} of {relay.Dropped + relay.Relayed}, devices dropped {string.Join("/", devices.Select(d => d.Host.LogLines.Count(l => l.Contains("dropped a", StringComparison.Ordinal))))} echoes");
            if (serverEnd is null)
                output.WriteLine("server " + OnlineDevice.BoardOf(match.State) + "\n" + string.Join("\n", devices.Select(d => "device " + OnlineDevice.BoardOf(d.Ctrl))));
            Assert.NotNull(serverEnd);
            Assert.False(match.Dead);
            Assert.True(relay.Dropped > 0);
                        for (int i = 0; i < 3; i++)
            {
                Assert.True(ShowsEnd(devices[i]), "device " + i + " shows no winning screen");
                Assert.Equal(serverEnd, OnlineDevice.BoardOf(devices[i].Ctrl));
            }
        }
        finally
        {
            foreach (var d in devices)
                d?.Dispose();
        }
    }

    private static bool ShowsEnd(OnlineDevice d) => d.Hud.endUI is { ActiveSelf: true };
}
