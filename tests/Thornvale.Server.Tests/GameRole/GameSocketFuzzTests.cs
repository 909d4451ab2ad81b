/*
 * Sends generated and mutated payloads from three kinds of peer over real sockets, then checks
 * that the role still answers and a second match has advanced. The payloads come from
 * GameFuzzTests.Payload, and accounts and frames from GameRoleTests. Sending and pumping share one
 * thread: frames are played at intervals during the fuzz and again afterwards until the listener
 * is idle. Only then are the calm seat's state request, a late peer's refusal and the log
 * examined.
 */
using CsCheck;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>The same generated and mutated messages as the receive-path fuzz, a smaller share of them over real
/// sockets: from a seated peer, a peer whose token names no running match and one that never showed a token. The
/// role keeps answering, and a match beside the fuzzed one plays on.</summary>
public sealed class GameSocketFuzzTests
{
    [Fact]
    public async Task Fuzzed_datagrams_over_sockets_leave_the_role_answering_and_another_match_playing()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("THORNVALE_SOCKET_FUZZ_MESSAGES"), out int n) ? n : 3000;
        // The raised limits keep rate limiting and the per-peer queue from cutting off the fuzz
        // before its messages are handled.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Limits:MessagesPerSecond"] = "100000",
            ["Server:Limits:MessageBurst"] = "100000",
            ["Server:Limits:MaxQueuedPerPeer"] = "10000",
        });
        var game = server.App.Game!;
        var (seatedAccount, seatedToken) = await GameRoleTests.AccountAsync(server.Store, "SockSeated");
        var (_, idleToken) = await GameRoleTests.AccountAsync(server.Store, "SockIdle");
        var (calmAccount, calmToken) = await GameRoleTests.AccountAsync(server.Store, "SockCalm");
        await game.Matches.CreateMatchAsync(new MatchPlan(Boards.FOREST, [SeatPlan.Player(seatedAccount.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2)]));
        // The calm match has its own board and its own player, whose token is left out of the
        // fuzz's token list, so no payload is given the token for its seat.
        var calm = await game.Matches.CreateMatchAsync(new MatchPlan(Boards.WINTER, [MatchPlayTests.Bot(0), MatchPlayTests.Bot(1), SeatPlan.Player(calmAccount.Id, 2)]));

        using var seated = new RawPeer();
        using var unseated = new RawPeer();
        using var stranger = new RawPeer();
        using var calmPeer = new RawPeer();
        Assert.True(seated.Connect(game.Port, TestServer.KEY) && unseated.Connect(game.Port, TestServer.KEY) && stranger.Connect(game.Port, TestServer.KEY) && calmPeer.Connect(game.Port, TestServer.KEY));
        Assert.Contains("\"OK\":true", seated.Ask(MessageType.TokenAuth, seatedToken), StringComparison.Ordinal);
        Assert.Contains("\"OK\":false", unseated.Ask(MessageType.TokenAuth, idleToken), StringComparison.Ordinal);
        Assert.Contains("\"OK\":true", calmPeer.Ask(MessageType.TokenAuth, calmToken), StringComparison.Ordinal);
        Assert.True(GameRoleTests.Play(server, () => true, 5));
        // Taken before the first fuzzed payload, as the baseline for the progress check at the
        // end.
        int turnsBefore = calm.State.DecisionCount;

        var peers = new[] { seated, unseated, stranger };
        string[] tokens = [seatedToken, idleToken, "bogus"];
        int sent = 0;
        Gen.Int[0, peers.Length - 1].SelectMany(p => GameFuzzTests.Payload(tokens).Select(payload => (p, payload))).Sample(t =>
        {
            // Flushing on every 20th payload sends them in batches. The plain counter and the
            // frames played from inside this callback rely on the single sampling thread.
            peers[t.p].SendPayload(t.payload, flush: ++sent % 20 == 0);
            // Every 200 payloads the matches play half a second, about 10 frames, so the fuzz
            // meets changing match states; 3000 payloads give 15 such pauses.
            if (sent % 200 == 0)
                GameRoleTests.Play(server, () => false, 0.5, wire: false);
        }, iter: count, threads: 1);

        // Whatever arrived is worked off while the matches play; the role still answers every kind of peer.
        Assert.True(GameRoleTests.Play(server, () => game.Listener.IsIdle, 60));
        // Thirty more seconds of game time, about 600 frames without socket waits, let both
        // matches play on; the listener must then be idle again.
        GameRoleTests.Play(server, () => false, 30, wire: false);
        Assert.True(GameRoleTests.Play(server, () => game.Listener.IsIdle, 30));
        // The count is taken before asking, so only a state that arrives afterwards satisfies the
        // wait.
        int states = calmPeer.CountOf(MessageType.InitGame);
        calmPeer.Send(MessageType.InitGame, "");
        Assert.True(GameRoleTests.Play(server, () => calmPeer.CountOf(MessageType.InitGame) > states, 10), "the calm seat got no state");
        using var late = new RawPeer();
        Assert.True(late.Connect(game.Port, TestServer.KEY));
        Assert.Contains("\"OK\":false", late.Ask(MessageType.TokenAuth, "bogus"), StringComparison.Ordinal);

        Assert.Equal(count, sent);
        // The datagrams reached the role and were weighed there: refused, dropped or not legal now.
        Assert.True(server.Log.Lines.Count(l => l.Contains("refused", StringComparison.Ordinal) || l.Contains("dropped", StringComparison.Ordinal)
            || l.Contains("no running match", StringComparison.Ordinal)) > count / 10);
        // The calm peer sends no decision of its own, so a higher count shows that the match moved
        // on without its player while the other was fuzzed.
        Assert.True(calm.State.DecisionCount > turnsBefore, "the calm match stood still");
        Assert.False(calm.Dead);
        Assert.DoesNotContain(server.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal));
    }
}
