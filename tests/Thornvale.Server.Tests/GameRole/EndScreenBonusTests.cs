using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>The end screen's video bonus over real sockets: refused with a reason while the match runs, paid once per
/// seat after it ended with a winner (also once the match was cleaned up), refused once its time is over.</summary>
public sealed class EndScreenBonusTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    /// <summary>Plays every match of the server in steps of two game seconds, without waiting on the sockets.</summary>
    internal static bool RunMatches(TestServer server, Func<bool> done, double gameSeconds)
    {
        for (double t = 0; t < gameSeconds; t += 2)
        {
            if (done())
                return true;
            server.Clock.Advance(TimeSpan.FromSeconds(2));
            server.App.Game!.Matches.Pump();
        }

        return done();
    }

    private static RawPeer Returning(TestServer server, string token, bool seated)
    {
        var peer = new RawPeer();
        Assert.True(peer.Connect(server.App.Game!.Port, TestServer.KEY));
        Assert.Contains(seated ? "\"OK\":true" : "\"OK\":false", peer.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);
        return peer;
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task The_bonus_is_refused_while_the_match_runs_and_paid_once_per_seat_for_a_while_after_it_ended(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Gold:Bonus"] = "25",
            ["Server:Gold:BonusMinutes"] = "5",
            ["Server:Match:DropGraceSeconds"] = "0",
            ["Server:Match:AbandonSeconds"] = "86400",
        });
        var (blue, blueToken) = await GameRoleTests.AccountAsync(server.Store, "Blue", 10);
        var (green, greenToken) = await GameRoleTests.AccountAsync(server.Store, "Green", 10);
        var match = await server.App.Game!.Matches.CreateMatchAsync(new MatchPlan(Boards.FOREST,
            [SeatPlan.Player(blue.Id, 0), SeatPlan.Bot(1, "Rook"), SeatPlan.Player(green.Id, 2)]));

        // At once, and again later in the match: no gold while it runs, and an answer that says so.
        using (var early = Returning(server, blueToken, seated: true))
        {
            Assert.Equal("refused:running", early.Ask(MessageType.RequestBonus, ""));
            RunMatches(server, () => false, 60);
            Assert.Equal("refused:running", early.Ask(MessageType.RequestBonus, ""));
        }

        using (var stranger = new RawPeer())
        {
            Assert.True(stranger.Connect(server.App.Game.Port, TestServer.KEY));
            Assert.Equal("refused:none", stranger.Ask(MessageType.RequestBonus, ""));
        }

        // Bots play both seats to the end; the match is cleaned up after it.
        Assert.True(RunMatches(server, () => match.Finished, 6000), "the match did not end");
        Assert.False(match.Dead);
        await server.App.Game.Matches.StoreSettledAsync();
        int blueBefore = (await server.Store.FindAccountByIdAsync(blue.Id))!.Gold;

        using (var back = Returning(server, blueToken, seated: false))
        {
            Assert.True(RawPeer.Wait(() => back.CountOf(MessageType.MatchDead) == 1, 5));
            Assert.Equal("25", back.Ask(MessageType.RequestBonus, ""));
            Assert.Equal("refused:alreadypaid", back.Ask(MessageType.RequestBonus, ""));
        }

        using (var second = Returning(server, blueToken, seated: false))
            Assert.Equal("refused:alreadypaid", second.Ask(MessageType.RequestBonus, ""));
        Assert.Equal(blueBefore + 25, (await server.Store.FindAccountByIdAsync(blue.Id))!.Gold);
        await server.Store.AssertLedgerExplainsAsync(blue.Id);

        // Green came back in time, but watched the video after the bonus time was over.
        int greenBefore = (await server.Store.FindAccountByIdAsync(green.Id))!.Gold;
        using (var late = Returning(server, greenToken, seated: false))
        {
            server.Clock.Advance(TimeSpan.FromMinutes(6));
            Assert.Equal("refused:late", late.Ask(MessageType.RequestBonus, ""));
        }

        Assert.Equal(greenBefore, (await server.Store.FindAccountByIdAsync(green.Id))!.Gold);
    }
}
