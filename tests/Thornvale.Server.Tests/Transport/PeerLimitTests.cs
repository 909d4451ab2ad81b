/*
 * Checks the limits of the social listener from the outside, each test against a server of its own
 * started by TestServer. RawPeer sends hand-made payloads and GameClient plays the ordinary
 * client; some tests lower a limit through the settings so that a few messages or connections
 * reach it. The outcome is read from the replies, the captured log and the server's count of
 * connected peers. Tests of refused input also check what must still work afterwards, such as a
 * further request or a new connection.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Transport;

/// <summary>What the listener does with floods, oversized and broken payloads, wrong keys and crowds.</summary>
public sealed class PeerLimitTests
{
    /// <summary>
    /// A burst of 40 and 20 messages a second are allowed, and the flood sends far more. The test
    /// passes only if the excess is dropped and logged, the flooder stays connected, and a second
    /// client gets its normal answers during the flood.
    /// </summary>
    [Fact]
    public async Task A_flooding_peer_is_cut_to_its_rate_while_another_client_is_served_as_usual()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Limits:MessagesPerSecond"] = "20",
            ["Server:Limits:MessageBurst"] = "40",
        });
        using var flooder = new RawPeer();
        Assert.True(flooder.Connect(server.SocialPort, TestServer.KEY));

        using var done = new CancellationTokenSource();
        var wall = Stopwatch.StartNew();
        int sent = 0;
        var flood = Task.Run(() =>
        {
            // A one-letter name is refused by the name rules, so the flood creates no accounts and
            // needs no hash, yet each message let through still gets an answer that can be
            // counted.
            byte[] payload = PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(MessageType.SignUp, "x")));
            while (!done.IsCancellationRequested && sent < 200_000)
            {
                flooder.SendPayload(payload, flush: sent % 64 == 0);
                sent++;
                // A short pause every 256 messages leaves processor time to the server and the
                // other client, which share this process.
                if (sent % 256 == 0)
                {
                    Thread.Sleep(1);
                }
            }
        });

        // The well-behaved player signs up, signs in, shops and looks at the leaderboard meanwhile.
        using (var client = GameClient.SignedUp(server, "Ulla"))
        {
            Assert.NotNull(client.Ask<PricesVM>(MessageType.GetPrices, "").PawnPrices);
            // A refusal is the proper answer here, since a new account holds only the 50 gold that
            // TestServer sets; what matters is that it arrives during the flood.
            Assert.Equal("Not enough gold.", client.Ask<BuyPawnBoardVM>(MessageType.BuyPawnBoard, "True-1").Message);
            Assert.Equal("5", client.Ask(MessageType.SetAvatar, "5"));
            Assert.NotNull(client.Ask<RankVM>(MessageType.Leaderboard, "").YourRank);
        }

        await done.CancelAsync();
        // The task must have ended before sent is read below, because it is the one that counts it
        // up.
        await flood;
        double seconds = wall.Elapsed.TotalSeconds;
        // The condition never holds, so this waits its full time and lets answers still on their
        // way arrive before they are counted.
        RawPeer.Wait(() => false, 0.5);

        int answered = flooder.CountOf(MessageType.SignUp);
        Assert.True(sent > 1000, "the flood sent only " + sent);
        // The ceiling is the burst plus the refill, with one second added for the wait above and
        // for timing. A flood of 2.3 s allows 40 + 20 * 3.3 = 106 answers, far below the number
        // sent.
        Assert.InRange(answered, 1, 40 + (int)Math.Ceiling(20 * (seconds + 1)));
        Assert.True(server.Log.Has("over the rate limit"), string.Join("\n", server.Log.Lines.Where(l => l.Contains("dropped")).Take(5)) + " answered " + answered + " sent " + sent);
        Assert.True(flooder.Connected);
    }

    /// <summary>
    /// Each row breaks one thing in a payload made of a four-byte length and the text
    /// kind&lt;$&gt;content. "Length beyond the bytes" claims 400 where 7 follow; 99999999999
    /// exceeds the int maximum of 2147483647; the leading space matters because .NET's default
    /// integer parsing would accept it. In the last row the length of 6 is right and only the kind
    /// is bad: 0xC3 opens a two-byte character that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenPayloads => new()
    {
        { "larger than the limit", PayloadFraming.Frame("0<$>" + new string('a', 5000)) },
        { "no header", [1, 2] },
        { "negative length", Header(-5, "0<$>abc") },
        { "length beyond the bytes", Header(400, "0<$>abc") },
        { "zero length", Header(0, "") },
        { "no separator", PayloadFraming.Frame("hello") },
        { "kind not a number", PayloadFraming.Frame("SignUp<$>Ann") },
        { "kind with spaces", PayloadFraming.Frame(" 0<$>Ann") },
        { "kind beyond int", PayloadFraming.Frame("99999999999<$>Ann") },
        { "bad UTF-8 kind", [.. Header(6, ""), 0xC3, 0x28, (byte)'<', (byte)'$', (byte)'>', (byte)'x'] },
    };

    [Theory]
    [MemberData(nameof(BrokenPayloads))]
    public async Task A_broken_payload_is_dropped_with_a_log_line_and_the_peer_is_still_served(string what, byte[] payload)
    {
        await using var server = await TestServer.StartAsync();
        using var peer = new RawPeer();
        Assert.True(peer.Connect(server.SocialPort, TestServer.KEY));
        peer.SendPayload(payload);
        // A name that is too short draws a known answer without creating an account, which shows
        // that the peer is still served.
        string? reply = peer.Ask(MessageType.SignUp, "Al");
        // A reply that does not parse is compared as it is, so that a failure shows its text.
        Assert.Equal(AccountNameRules.TOO_SHORT, WireJson.TryRead<StatusResponse>(reply, out var status, out _) ? status!.Message : reply);
        Assert.True(peer.Connected, what);
        // One answer in total means that the broken payload drew no sign-up reply of its own.
        Assert.Equal(1, peer.CountOf(MessageType.SignUp));
        Assert.Contains(server.Log.Lines, l => l.Contains("dropped", StringComparison.Ordinal) && l.Contains("peer", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_wrong_connection_key_is_refused_and_the_game_client_never_authenticates()
    {
        await using var server = await TestServer.StartAsync();
        using var peer = new RawPeer();
        Assert.False(peer.Connect(server.SocialPort, key: "not-the-key"));
        using var client = new GameClient(server, token: "some-token", key: "wrong");
        client.Net.SOCIAL_SERVER_IP = "127.0.0.1";
        client.Net.SOCIAL_SERVER_PORT = server.SocialPort;
        client.Net.ConnectSocial();
        // Gives the attempt a full second, as a refusal can only be seen by no connection turning
        // up.
        client.Until(() => false, wallSeconds: 1);
        Assert.DoesNotContain(client.Changes, c => c.Connected);
        Assert.Equal(0, server.App.Social!.ConnectedPeers);
    }

    [Fact]
    public async Task Requests_that_cost_a_hash_share_one_allowance_per_address_that_reconnecting_does_not_renew()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:Limits:CostlyPerMinute"] = "3" });
        // The first client is disposed before the second connects. Its three sign-ups, Yara0 to
        // Yara2, use up the allowance, so the second can be refused at once only if the count
        // belongs to the address and not to the connection.
        using (var first = new GameClient(server).Connect())
        {
            for (int i = 0; i < 3; i++)
            {
                Assert.True(first.Ask<StatusResponse>(MessageType.SignUp, "Yara" + i).OK);
            }

            Assert.Equal(SocialHandlers.TOO_MANY, first.Ask<StatusResponse>(MessageType.SignUp, "Yara3").Message);
        }

        using var second = new GameClient(server).Connect();
        // Yara0 exists, but the spent allowance decides the answer, whatever code is sent.
        Assert.Equal(SocialHandlers.TOO_MANY, second.Ask<StatusResponse>(MessageType.Login, Social.AccountFlowTests.Login("Yara0", "1b1b1b1b")).Message);

        // A taken name costs what a free one does, so neither its answer nor its time tells it apart;
        // what costs no hash is still answered: a name against the rules.
        Assert.Equal(SocialHandlers.TOO_MANY, second.Ask<StatusResponse>(MessageType.SignUp, "yara1").Message);
        Assert.Equal(SocialHandlers.TOO_MANY, second.Ask<StatusResponse>(MessageType.SignUp, "Yara9").Message);
        Assert.Equal(AccountNameRules.TOO_SHORT, second.Ask<StatusResponse>(MessageType.SignUp, "Y").Message);
    }

    [Fact]
    public async Task One_address_gets_no_more_than_its_share_of_connections()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:Limits:MaxPeersPerAddress"] = "2" });
        using var a = new RawPeer();
        using var b = new RawPeer();
        using var c = new RawPeer();
        Assert.True(a.Connect(server.SocialPort, TestServer.KEY));
        Assert.True(b.Connect(server.SocialPort, TestServer.KEY));
        Assert.False(c.Connect(server.SocialPort, TestServer.KEY));

        a.Disconnect();
        // The server learns of the disconnect a little later; connecting before its count falls to
        // 1 could still meet the limit of 2.
        Assert.True(RawPeer.Wait(() => server.App.Social!.ConnectedPeers == 1, 10));
        using var d = new RawPeer();
        Assert.True(d.Connect(server.SocialPort, TestServer.KEY));
    }

    /// <summary>
    /// Writes the length as given, in little-endian order, without comparing it with the text, so
    /// that a row can lie about it: Header(400, "0&lt;$&gt;abc") yields 90 01 00 00 and then 7
    /// bytes of text.
    /// </summary>
    private static byte[] Header(int count, string text)
    {
        byte[] body = Encoding.UTF8.GetBytes(text);
        byte[] payload = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(payload, count);
        body.CopyTo(payload, 4);
        return payload;
    }
}
