/*
 * Checks that the server caps how many unacknowledged messages or bytes it holds for a peer, and
 * that a peer which does acknowledge is unaffected by the cap. In the first test three peers sign
 * in through a relay, which then drops all that the server sends while they keep asking. Their
 * disconnects are read from the peer count, and the amounts outstanding from the server's log. The
 * second test connects directly and waits for each answer before asking again.
 */
using System.Text.RegularExpressions;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Transport;

/// <summary>Peers that ask and ask but never acknowledge an answer: what the server keeps for them is capped.</summary>
public sealed partial class SilentPeerTests
{
    [Theory]
    [InlineData("messages", "30", "1000000")]
    [InlineData("bytes", "1000000", "131072")]
    public async Task A_peer_that_never_acknowledges_is_disconnected_at_its_cap_while_another_client_is_served(string cap, string messages, string bytes)
    {
        // Only one cap is low in each case; the other is 1,000,000, so the log shows which one
        // acted. The raised rate and queue limits keep the flood from being cut short before
        // answers pile up.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Limits:MaxUnackedMessages"] = messages,
            ["Server:Limits:MaxUnackedBytes"] = bytes,
            ["Server:Limits:MessagesPerSecond"] = "5000",
            ["Server:Limits:MessageBurst"] = "5000",
            ["Server:Limits:MaxQueuedPerPeer"] = "10000",
        });
        var tokens = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            tokens.Add((await ServerSeed.SignUpAsync(server, "Quiet" + i)).Token);
        }

        // Signed in while everything still gets through; from then on the relay drops all the server sends.
        using var relay = new LossyRelay(server.SocialPort, loss: 0, minDelayMs: 0, maxDelayMs: 0, seed: 5);
        // The 60 second timeout outlasts the 10 second wait below, so the peers don't give up
        // first on a connection that has gone quiet.
        var silent = tokens.Select(t => new RawPeer(t) { DisconnectTimeout = 60_000 }).ToList();
        try
        {
            foreach (var peer in silent)
            {
                Assert.True(peer.Connect(relay.Port, TestServer.KEY));
                Assert.True(RawPeer.Wait(() => peer.CountOf(MessageType.TokenAuth) == 1, 10), "no sign-in");
            }

            // The sign-in answers' acknowledgements are on their way to the server, which still counts them.
            RawPeer.Wait(() => false, 0.3);
            relay.DropToClients = true;

            // Unreliable requests reach the server with nothing coming back; each is answered into the void.
            for (int round = 0; round < 2000 && server.App.Social!.ConnectedPeers > 0; round++)
            {
                foreach (var peer in silent)
                {
                    peer.SendUnreliable(new ParsedMessage(MessageType.Leaderboard, ""));
                }

                // At most 100 pauses of 5 ms, which give the server time to answer between bursts.
                if (round % 20 == 0)
                {
                    Thread.Sleep(5);
                }
            }

            Assert.True(RawPeer.Wait(() => server.App.Social!.ConnectedPeers == 0, 10), "a silent peer is still connected");
            var lines = server.Log.Lines.Where(l => l.Contains("are not acknowledged", StringComparison.Ordinal)).ToList();
            Assert.Equal(3, lines.Count);
            foreach (string line in lines)
            {
                var outstanding = Outstanding().Match(line);
                Assert.True(outstanding.Success, line);
                int count = int.Parse(outstanding.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                long sent = long.Parse(outstanding.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
                // The message case must stop at exactly 30. Answers vary in size, so the byte case
                // accepts 126,977 to 131,072: never over the cap, and less than 4096 below it.
                Assert.True(cap == "messages" ? count == 30 : sent <= 131_072 && sent > 131_072 - 4096, line);
            }

            using var client = GameClient.SignedUp(server, "Loud");
            Assert.NotNull(client.Ask<RankVM>(MessageType.Leaderboard, "").YourRank);
        }
        finally
        {
            foreach (var peer in silent)
            {
                peer.Dispose();
            }
        }
    }

    [Fact]
    public async Task A_peer_that_acknowledges_gets_any_number_of_answers_past_the_cap()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Limits:MaxUnackedMessages"] = "40",
            ["Server:Limits:MessagesPerSecond"] = "5000",
            ["Server:Limits:MessageBurst"] = "5000",
        });
        using var peer = new RawPeer();
        Assert.True(peer.Connect(server.SocialPort, TestServer.KEY));
        for (int i = 0; i < 300; i++)
        {
            // Any answer will do, even a refusal of the repeated name. 300 answers against a cap
            // of 40 would trip it if acknowledged ones still counted.
            Assert.True(peer.Ask(MessageType.SignUp, "A", 5) is not null, "no answer to request " + i);
        }

        Assert.True(peer.Connected);
        Assert.False(server.Log.Has("are not acknowledged"));
    }

    /// <summary>
    /// Group 1 is the message count and group 2 the bytes: "30 messages (5120 bytes)" gives 30 and
    /// 5120.
    /// </summary>
    [GeneratedRegex(@"(\d+) messages \((\d+) bytes\)")]
    private static partial Regex Outstanding();
}
