/*
 * Checks that unusable addresses, throwing listeners, malformed replies and floods neither break
 * the client's connection manager nor leak secrets into its log. The tests set the social
 * endpoint's reply or make the fake server send messages, step the client through frames with the
 * harness, and then inspect the log, h.Changes and h.Messages. Log lines are matched by their
 * wording, so rewording a message in the connection manager breaks these tests. Where an attempt
 * count matters it is taken from the log, because a name that cannot be looked up never reaches
 * the server.
 */
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Connection;

/// <summary>What a server that lies, floods or sends garbage can and cannot do to the connection manager.</summary>
public sealed class HostileServerTests
{
    // Longer than any host name may be: refused on this machine, without asking a name server.
    private static readonly string unusableHost = new string('h', 300) + ".test";

    [Fact]
    public void An_address_that_cannot_be_used_is_announced_and_retried_without_limit()
    {
        using var h = new ClientHarness();
        h.Social.Body = unusableHost + ":7001";

        h.Net.FetchAndConnectSocial();
        Assert.True(h.Until(() => h.Logged("couldnt connect to server because")), "the attempt was not refused");
        double first = h.GameTime;
        // The name is looked up off the frame thread: on a busy machine its refusal may come some frames late, so
        // the attempts are counted as they come rather than after a fixed number of frames.
        int Refusals() => h.LogSnapshot().Count(l => l.StartsWith("couldnt connect to server because", StringComparison.Ordinal));
        // Four refusals span three gaps, so the time since the first must be about three
        // reconnection delays; the half second taken off allows for frame timing.
        Assert.True(h.Until(() => Refusals() >= 4, gameSeconds: 10 * NetworkLogic.RECONNECT_DELAY, wallSeconds: 60), "no retries");
        // One attempt a reconnection delay, never more often.
        Assert.True(h.GameTime - first >= 3 * NetworkLogic.RECONNECT_DELAY - 0.5, "retried every " + (h.GameTime - first) / 3 + " s");

        // At least four refusals, yet a single announcement: repeated failures in the same state
        // stay quiet.
        Assert.Equal([(false, false)], h.Changes);

        // The same server, by name, once it can be reached.
        h.Social.Body = "localhost:" + h.Server.Port;
        // A new look-up replaces the unusable address that was being retried, and its result
        // becomes the second entry in Changes.
        h.Net.FetchAndConnectSocial();
        Assert.True(h.Until(() => h.Changes.Count == 2));
        Assert.Equal((true, true), h.Changes[1]);
        h.Server.Stop();
        Assert.True(h.Until(() => h.Logged("Server disconnected RemoteConnectionClose")));
        h.Server.Restore();
        // The four entries are the refusal, the connection, the loss and the reconnection, so
        // index 3 is the last (true, true).
        Assert.True(h.Until(() => h.Changes.Count == 4), "no reconnection to the remembered server");
        Assert.Equal((true, true), h.Changes[3]);
    }

    /// <summary>
    /// 65536 is the first value above the UDP range and -1 the first below it; the other two lie
    /// well outside.
    /// </summary>
    [Theory]
    [InlineData(70000)]
    [InlineData(65536)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_game_server_port_that_is_no_udp_port_is_refused(int port)
    {
        using var h = new ClientHarness();

        h.Net.SetGSCredentials("127.0.0.1", port);
        h.Net.ConnectGame();
        // The address and port can also be assigned directly, bypassing SetGSCredentials, so
        // ConnectGame has to refuse a bad port on that path too.
        h.Net.GAME_SERVER_IP = "127.0.0.1";
        h.Net.GAME_SERVER_PORT = port;
        h.Net.ConnectGame();
        h.Run(NetworkLogic.RECONNECT_DELAY + 1);

        Assert.True(h.Logged("refused game server port " + port));
        Assert.True(h.Logged("GAME SERVER AND PORT NOT SET!!!"));
        Assert.False(h.Logged("Connecting to server"));
        Assert.Empty(h.Changes);
        // Online mode stays on although the port was refused; the refusal stops only the
        // connection.
        Assert.True(h.Net.OnlineGSMode);
    }

    [Fact]
    public void A_listener_that_throws_costs_no_other_listener_any_message()
    {
        using var h = new ClientHarness();
        var after = new List<string?>();
        var announced = new List<bool>();
        // This listener is added before the recording one. A plain event call stops at the first
        // exception, so "boom" reaches the second listener only if each listener is called and
        // guarded separately.
        h.Net.receivedMessage += m =>
        {
            if (m.Content == "boom")
            {
                // The exception text carries a token-like string so that the last log assertion
                // can tell whether exception messages are written out.
                throw new InvalidOperationException("listener failed on tok-7f3a-secret");
            }
        };
        h.Net.receivedMessage += m => after.Add(m.Content);
        h.Net.connectionChanged += (_, _) => throw new InvalidOperationException("no");
        h.Net.connectionChanged += (c, _) => announced.Add(c);
        h.ConnectThroughLookup();

        foreach (string text in new[] { "one", "boom", "three" })
        {
            h.Server.Send(new ParsedMessage(MessageType.Chat, text));
        }

        Assert.True(h.Until(() => after.Count == 3));
        Assert.Equal(["one", "boom", "three"], h.Messages.Select(m => m.Content));
        Assert.Equal(["one", "boom", "three"], after);
        Assert.Equal([true], announced);
        Assert.True(h.Logged("a listener of receivedMessage failed"));
        Assert.True(h.Logged("a listener of connectionChanged failed"));
        Assert.DoesNotContain(h.LogSnapshot(), l => l.Contains("secret", StringComparison.Ordinal));
        Assert.True(h.Net.IsConnected);
    }

    [Fact]
    public void A_malformed_token_reply_is_logged_without_the_secrets_it_carries()
    {
        const string token = "tok-5be1c0ffee99";
        using var h = new ClientHarness();
        // The text breaks at "tru", which is no JSON literal; the token and the name sit in the
        // same reply, so logging the raw text would expose them.
        h.Server.Answer(MessageType.TokenAuth, m => new ParsedMessage(MessageType.TokenAuth, "{\"OK\":tru,\"Message\":\"" + token + "\",\"Name\":\"Ann\"}"));

        h.Net.FetchAndConnectSocial();
        Assert.True(h.Until(() => h.Logged("dropped a malformed PlayerInfoVM")));

        string line = h.LogSnapshot().Single(l => l.StartsWith("dropped a malformed", StringComparison.Ordinal));
        // The log may give the position of the error but none of the content around it.
        Assert.Contains("line 0, byte", line);
        Assert.DoesNotContain("tok-", line);
        Assert.DoesNotContain("Ann", line);
        // With a token set, the connection is announced only when a readable token reply arrives.
        // Until then IsConnected is true while Changes stays empty.
        Assert.Empty(h.Changes);
        Assert.True(h.Net.IsConnected);
    }

    [Fact]
    public void Repeated_token_replies_write_the_settings_only_when_the_name_or_avatar_changes()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();
        string file = h.Host.World.Settings.FilePath;
        // Deleting the file turns it into a detector: it can exist again only if the client writes
        // its settings.
        File.Delete(file);

        string same = WireJson.Write(h.Server.AcceptedPlayer);
        for (int i = 0; i < 200; i++)
        {
            h.Server.Send(new ParsedMessage(MessageType.TokenAuth, same));
        }

        // The first login plus 200 repeats. Each reply is still announced, so only the write is
        // skipped, not the handling.
        Assert.True(h.Until(() => h.Changes.Count == 201));
        Assert.False(File.Exists(file));

        h.Server.Send(new ParsedMessage(MessageType.TokenAuth, WireJson.Write(new PlayerInfoVM { OK = true, Name = "Ann", AvaIdx = 13 })));
        Assert.True(h.Until(() => h.Changes.Count == 202));
        Assert.True(File.Exists(file));
        // A fresh store reads the value from disk, so this does not depend on what the running
        // client holds in memory.
        Assert.Equal(13, new Thornvale.Engine.SettingsStore(file).GetInt(NetworkLogic.PLAYER_AVA_KEY));
    }

    [Fact]
    public void A_huge_social_address_reply_is_read_only_in_part_and_logged_short()
    {
        using var h = new ClientHarness();
        // The nines run straight on from the port, so a reading cut short still sees a port out of
        // range: 50000 becomes 500009 and so on. A cut reply is therefore not mistaken for a
        // usable address.
        h.Social.Body = "127.0.0.1:" + h.Server.Port + new string('9', 30_000_000);

        h.Net.FetchAndConnectSocial();
        Assert.True(h.Until(() => h.Logged("social address reply is not an address and port")));

        Assert.All(h.LogSnapshot(), l => Assert.True(l.Length < 400, "a log line of " + l.Length + " characters"));
        Assert.Equal(0, h.Server.Connections);
    }

    [Fact]
    public void A_flood_is_handed_on_in_order_over_several_frames()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();
        // Two full shares and 50 more, so at least three frames are needed and the last one is
        // only partly filled.
        const int flood = NetworkLogic.MAX_MESSAGES_PER_FRAME * 2 + 50;

        for (int i = 0; i < flood; i++)
        {
            h.Server.Send(new ParsedMessage(MessageType.Chat, "c" + i));
        }

        // The server's queue empties once the packets are on their way; they may still land over several frames.
        Assert.True(ClientHarness.WithoutFrames(() => h.Server.Unacknowledged == 0, 30), "the flood did not get through");
        var perFrame = new List<int>();
        // The condition steps the frames itself, one per check, so that the messages handed on can
        // be counted for each single frame.
        Assert.True(ClientHarness.WithoutFrames(() =>
        {
            int before = h.Messages.Count;
            h.Host.Step();
            int handed = h.Messages.Count - before;
            // A frame hands on all that waits, or exactly one share when more waits than that.
            Assert.True(h.Net.WaitingMessages == 0 || handed == NetworkLogic.MAX_MESSAGES_PER_FRAME,
                handed + " handed on while " + h.Net.WaitingMessages + " wait");
            perFrame.Add(handed);
            return h.Messages.Count >= flood;
        }, 30), "the rest of the flood never arrived");
        Assert.All(perFrame, n => Assert.InRange(n, 0, NetworkLogic.MAX_MESSAGES_PER_FRAME));
        // Comparing the whole sequence catches lost, doubled and reordered messages at the frame
        // boundaries.
        Assert.Equal(Enumerable.Range(0, flood).Select(i => "c" + i), h.Messages.Select(m => m.Content));
    }
}
