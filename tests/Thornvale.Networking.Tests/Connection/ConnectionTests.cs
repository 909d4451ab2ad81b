/*
 * Drives the client's connection manager through look-up, connection, authentication, loss, retry,
 * match hand-over and teardown against a fake server and a fake address endpoint. Each test builds
 * its own ClientHarness, acts through h.Net, lets game time pass with Run or Until, and then
 * compares the log, the fake server's counters and h.Changes. Changes records the announced
 * (connected, authenticated) pairs in order, so comparing the whole list also proves that nothing
 * extra was announced. Several tests therefore run on past a retry or reconnection delay before
 * their last assertions, to give an unwanted attempt time to show.
 */
using System.Net;
using System.Text.RegularExpressions;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Networking.Tests.Fakes;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Connection;

public sealed class ConnectionTests
{
    [Fact]
    public void Without_a_token_the_client_connects_unauthenticated_and_sends_nothing()
    {
        // With no token there is no reply to wait for, so the connection is announced at once as
        // (true, false), and Received must stay empty because not even an empty TokenAuth may go
        // out.
        using var h = new ClientHarness(token: null);

        h.ConnectThroughLookup();
        h.Run(0.5f);

        Assert.Equal([(true, false)], h.Changes);
        Assert.Empty(h.Server.Received);
        Assert.Equal(1, h.Server.Connections);
        Assert.True(h.Net.IsConnected);
        // Assert.Single fails if the look-up asked twice; the pattern requires a rnd value of one
        // to three digits and nothing after it.
        Assert.Matches(new Regex(@"^/qz_social\.txt\?rnd=\d{1,3}$"), Assert.Single(h.Social.Queries));
        Assert.True(h.Logged("Connecting to server: 127.0.0.1:" + h.Server.Port));
        Assert.True(h.Logged("Server connected"));
    }

    /// <summary>
    /// The refused token still brings a name and an avatar, so both rows expect them to be stored;
    /// only the authenticated flag differs.
    /// </summary>
    [Theory]
    [InlineData(ClientHarness.TOKEN, true, "Ann", 12)]
    [InlineData("tok-expired", false, "Guest", 5)]
    public void Every_token_reply_stores_the_name_and_avatar(string token, bool accepted, string name, int ava)
    {
        using var h = new ClientHarness(token);

        h.ConnectThroughLookup();

        Assert.Equal([(true, accepted)], h.Changes);
        Assert.Equal(accepted, h.Net.PlayerAuthenticated);
        Assert.Equal(name, h.Net.PlayerInfo?.Name);
        // The fallbacks "You" and 0 match neither row, so a setting that was never written fails
        // here instead of passing by chance.
        Assert.Equal(name, h.Host.World.Settings.GetString(NetworkLogic.PLAYER_NAME_KEY, "You"));
        Assert.Equal(ava, h.Host.World.Settings.GetInt(NetworkLogic.PLAYER_AVA_KEY, 0));
        // Reading the file shows that the name reached the disk and is not merely held by the
        // settings object.
        Assert.Contains("\"" + name + "\"", File.ReadAllText(h.Host.World.Settings.FilePath));
        Assert.True(h.Logged("authenticated " + (accepted ? "True" : "False")));
        // The token reply is consumed by the connection manager and must not reach the message
        // listeners.
        Assert.Empty(h.Messages);
    }

    [Fact]
    public void After_the_server_comes_back_the_client_reconnects_and_authenticates_again()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();

        h.Server.Stop();
        Assert.True(h.Until(() => h.Logged("Server disconnected RemoteConnectionClose")), "the loss was not noticed");
        double lostAt = h.GameTime;
        Assert.False(h.Net.IsConnected);
        // A loss clears IsConnected but leaves PlayerAuthenticated as it was, even though the pair
        // announced for the loss is (false, false).
        Assert.True(h.Net.PlayerAuthenticated);

        h.Server.Restore();
        Assert.True(h.Until(() => h.Changes.Count == 3), "no reconnection");

        Assert.Equal([(true, true), (false, false), (true, true)], h.Changes);
        // The delay is measured in game time from the frame in which the loss was noticed, not
        // from the moment the server stopped.
        Assert.True(h.GameTime - lostAt >= NetworkLogic.RECONNECT_DELAY);
        // The token belongs to a connection, not to the session: one connection before the loss
        // and one after it make two.
        Assert.Equal(2, h.Server.CountOf(MessageType.TokenAuth));
        Assert.True(h.Net.IsConnected);
    }

    [Fact]
    public void A_second_connected_report_does_not_authenticate_again()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();

        // Calling ConnectSocial while already connected opens a second link to the server. As the
        // client had not lost its authenticated state, neither a second token nor a second (true,
        // true) may follow.
        h.Net.ConnectSocial();
        Assert.True(h.Until(() => h.Server.Connections == 2 && h.Net.IsConnected));
        h.Run(0.5f);

        Assert.Equal(1, h.Server.CountOf(MessageType.TokenAuth));
        Assert.Equal([(true, true)], h.Changes);
    }

    [Fact]
    public void Entering_a_match_drops_the_social_connection_quietly_and_the_next_lookup_leaves_online_mode()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();

        // Setting the credentials is enough to drop the social link and enter online mode;
        // ConnectGame is not called in this test.
        h.Net.SetGSCredentials("127.0.0.1", 7001);

        Assert.True(h.Net.OnlineGSMode);
        Assert.Equal("127.0.0.1", h.Net.GAME_SERVER_IP);
        Assert.Equal(7001, h.Net.GAME_SERVER_PORT);
        Assert.True(h.Logged("connect to GS: 127.0.0.1:7001"));
        Assert.True(h.Until(() => h.Server.ConnectedPeers == 0), "the server still holds the client");
        // Outlasting the reconnection delay shows that this drop, unlike a loss, schedules no
        // reconnection: one pair in Changes and one connection on the server.
        h.Run(NetworkLogic.RECONNECT_DELAY + 1);
        Assert.Equal([(true, true)], h.Changes);
        Assert.Equal(1, h.Server.Connections);

        // The flag is cleared within the call itself, since no frame runs before the assertion.
        h.Net.FetchAndConnectSocial();
        Assert.False(h.Net.OnlineGSMode);
    }

    // Longer than a host name may be: the look-up fails at once, and no query leaves the machine.
    private static readonly string UNRESOLVABLE = string.Join('.', Enumerable.Repeat(new string('q', 60), 5));

    /// <summary>
    /// Both routes to a server, the looked-up address and the credentials set by hand, must show
    /// the same retry behaviour.
    /// </summary>
    [Theory]
    [InlineData("social")]
    [InlineData("game")]
    public void A_server_name_that_does_not_resolve_is_retried_every_five_seconds_without_a_fault_in_the_poll(string server)
    {
        using var h = new ClientHarness();
        if (server == "social")
        {
            h.Social.Body = UNRESOLVABLE + ":" + h.Server.Port;
            h.Net.FetchAndConnectSocial();
        }
        else
        {
            h.Net.SetGSCredentials(UNRESOLVABLE, h.Server.Port);
            h.Net.ConnectGame();
        }

        int Attempts() => h.LogSnapshot().Count(l => l.Contains("does not resolve", StringComparison.Ordinal));
        Assert.True(h.Until(() => Attempts() == 1), "the first attempt was not logged");
        // The first attempt is already counted here. Thirty seconds leave room for five more if
        // the extra frames push the last one past the end, or six if they do not, hence a total of
        // 6 to 7.
        h.Run(30);

        // One more every 5 s (each look-up takes a frame or two of its own), neither doubled nor stopped.
        Assert.InRange(Attempts(), 6, 7);
        Assert.DoesNotContain(h.LogSnapshot(), l => l.Contains("network poll failed", StringComparison.Ordinal));
        // However many attempts fail, the state is announced as (false, false) only the first
        // time.
        Assert.Equal([(false, false)], h.Changes);
        Assert.Equal(0, h.Server.Connections);
    }

    [Fact]
    public void The_game_server_is_reached_only_once_its_address_is_known()
    {
        using var h = new ClientHarness();

        // Without an address the call only logs; it neither announces a change nor keeps trying,
        // so ConnectGame must be called again once the address is set.
        h.Net.ConnectGame();
        h.Run(0.5f);
        Assert.True(h.Logged("GAME SERVER AND PORT NOT SET!!!"));
        Assert.Equal(0, h.Server.Connections);

        h.Net.SetGSCredentials("127.0.0.1", h.Server.Port);
        h.Net.ConnectGame();
        Assert.True(h.Until(() => h.Changes.Count > 0));
        // The game server link is authenticated with the token just as the social link is.
        Assert.Equal([(true, true)], h.Changes);
    }

    [Fact]
    public void A_failing_lookup_announces_the_loss_once_and_retries_every_three_seconds()
    {
        using var h = new ClientHarness();
        h.Social.FailWith = HttpStatusCode.InternalServerError;
        int Failures() => h.LogSnapshot().Count(l => l.Contains("500 (Internal Server Error)", StringComparison.Ordinal));

        h.Net.FetchAndConnectSocial();
        for (int failed = 1; failed <= 3; failed++)
        {
            Assert.True(h.Until(() => Failures() == failed), "failure " + failed + " was not logged");
            // Taken in the frame where the failure shows in the log, so the two runs below are
            // measured from the failure and not from the request.
            double failedAt = h.GameTime;

            // Game time only moves while frames run, so however long a request takes on the wall clock the
            // next one must go out exactly when the delay has passed.
            h.Run(failedAt + NetworkLogic.LOOKUP_RETRY_DELAY - 2 * ClientHarness.FRAME - h.GameTime);
            // Two frames before the delay ends, the number of queries must still equal the number
            // of failures; one frame after it, the next query must be out.
            Assert.Equal(failed, h.Social.Queries.Count);
            h.Run(failedAt + NetworkLogic.LOOKUP_RETRY_DELAY + ClientHarness.FRAME - h.GameTime);
            // Game time stands still while this waits for the request to arrive, so a retry that
            // was due only in a later frame cannot satisfy it.
            Assert.True(ClientHarness.WithoutFrames(() => h.Social.Queries.Count == failed + 1), "no retry after failure " + failed);
        }

        Assert.Equal([(false, false)], h.Changes);

        h.Social.FailWith = null;
        // The fourth query went out before the fault was lifted and may still fail. That would add
        // no pair, and the following retry then brings the second one.
        Assert.True(h.Until(() => h.Changes.Count == 2));
        Assert.Equal((true, true), h.Changes[1]);
    }

    [Fact]
    public void Leaving_the_scene_closes_the_connection()
    {
        using var h = new ClientHarness();
        h.ConnectThroughLookup();

        // Destroying the game object must close the link at once from the client's side; the run
        // past the reconnection delay then shows that nothing dials again, and Changes shows that
        // the closing is not announced.
        h.Host.World.DestroyImmediate(h.Net.GameObject);

        Assert.True(h.Until(() => h.Server.ConnectedPeers == 0), "the server still holds the client");
        h.Run(NetworkLogic.RECONNECT_DELAY + 1);
        Assert.Equal(1, h.Server.Connections);
        Assert.Equal([(true, true)], h.Changes);
    }

    [Fact]
    public void A_second_lookup_takes_over_from_the_first_without_a_false_loss()
    {
        using var h = new ClientHarness();

        // Both look-ups start before any frame runs. The first must give way silently: a (false,
        // false) pair or a second token would mean that it still acted.
        h.Net.FetchAndConnectSocial();
        h.Net.FetchAndConnectSocial();
        Assert.True(h.Until(() => h.Changes.Count > 0));
        h.Run(NetworkLogic.LOOKUP_RETRY_DELAY + 1);

        Assert.Equal([(true, true)], h.Changes);
        Assert.Equal(1, h.Server.CountOf(MessageType.TokenAuth));
    }

    [Fact]
    public void A_lookup_started_while_an_older_one_waits_to_retry_ends_the_older_one()
    {
        using var h = new ClientHarness();
        h.Social.FailWith = HttpStatusCode.ServiceUnavailable;
        h.Net.FetchAndConnectSocial();
        // The first look-up has failed by now and is waiting out its retry delay, which is the
        // state the second one has to end.
        Assert.True(h.Until(() => h.Changes.Count == 1), "the first lookup did not fail");

        h.Social.FailWith = null;
        h.Net.FetchAndConnectSocial();
        Assert.True(h.Until(() => h.Changes.Count == 2), "the second lookup did not connect");
        h.Run(2 * NetworkLogic.LOOKUP_RETRY_DELAY);

        // A stale retry would look up again and reconnect, leaving the server an unauthenticated link.
        Assert.Equal([(false, false), (true, true)], h.Changes);
        // One query for the failed look-up and one for the second; a third could only come from
        // the stale retry.
        Assert.Equal(2, h.Social.Queries.Count);
        Assert.Equal(1, h.Server.Connections);
    }

    /// <summary>
    /// The rows cover a missing port, a port that is no number, a port above 65535, an empty host
    /// and an empty reply.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:port")]
    [InlineData("127.0.0.1:99999")]
    [InlineData(":1515")]
    [InlineData("")]
    public void A_reply_that_is_no_address_and_port_ends_the_lookup_quietly(string body)
    {
        using var h = new ClientHarness();
        h.Social.Body = body;

        h.Net.FetchAndConnectSocial();
        Assert.True(h.Until(() => h.Logged("social address reply is not an address and port")));
        // A bad reply is treated differently from a failed request: after two retry delays there
        // is still one query and no announced change.
        h.Run(2 * NetworkLogic.LOOKUP_RETRY_DELAY);

        Assert.Empty(h.Changes);
        Assert.Single(h.Social.Queries);
        Assert.Equal(0, h.Server.Connections);
        Assert.False(h.Logged("Connecting to server"));
    }

    [Fact]
    public void A_plain_http_url_beyond_this_machine_is_refused_without_a_request()
    {
        using var h = new ClientHarness(configure: s => s.SetString(NetworkSettings.SOCIAL_URL_KEY, "http://example.com/qz_social.txt"));

        h.Net.FetchAndConnectSocial();
        h.Run(NetworkLogic.LOOKUP_RETRY_DELAY * 2);

        // The refusal is announced like a failed look-up, and once only, although two retry delays
        // have passed.
        Assert.Equal([(false, false)], h.Changes);
        Assert.True(h.Logged("social address lookup refused: only HTTPS"));
        Assert.Empty(h.Social.Queries);
    }

    [Fact]
    public void A_send_while_disconnected_is_logged_and_lost()
    {
        using var h = new ClientHarness();

        // One message is sent before any connection and one after a loss. Neither is queued: both
        // are logged, and the server has received no chat even after the client is back.
        h.Net.SendToServer(new ParsedMessage(MessageType.Chat, "hello"));
        h.ConnectThroughLookup();
        h.Server.Stop();
        Assert.True(h.Until(() => h.Logged("Server disconnected")));
        h.Net.SendToServer(new ParsedMessage(MessageType.Chat, "anyone?"));
        h.Server.Restore();
        Assert.True(h.Until(() => h.Changes.Count == 3));
        h.Run(0.5f);

        Assert.Equal(2, h.LogSnapshot().Count(l => l.StartsWith("couldnt send to server because", StringComparison.Ordinal)));
        Assert.Equal(0, h.Server.CountOf(MessageType.Chat));
    }

    [Fact]
    public void A_wrong_connection_key_is_refused_and_retried()
    {
        using var h = new ClientHarness(key: "not-the-key");

        h.ConnectThroughLookup();

        Assert.Equal([(false, false)], h.Changes);
        // A lower bound, because further attempts may be refused before this line is reached; a
        // refused attempt does not count as a connection.
        Assert.True(h.Server.Refused >= 1);
        Assert.Equal(0, h.Server.Connections);
        Assert.True(h.Logged("Server disconnected ConnectionRejected"));
        Assert.False(h.Net.IsConnected);
    }

    [Fact]
    public void The_discovery_datagram_goes_to_the_configured_target_while_not_connected()
    {
        // Port 0 lets the system pick a free port. The listener must exist before the harness,
        // because its port goes into the harness's settings.
        using var listener = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)listener.Client.LocalEndPoint!).Port;
        using var h = new ClientHarness(configure: s =>
        {
            s.SetString(NetworkSettings.DISCOVERY_IP_KEY, "127.0.0.1");
            s.SetInt(NetworkSettings.DISCOVERY_PORT_KEY, port);
        });
        // With its server stopped the client cannot connect, which keeps it in the state where
        // discovery is sent.
        h.Server.Stop();

        h.Net.ConnectSocial();
        h.Run(0.2f);

        // Makes Receive throw after two seconds instead of blocking the test run for ever when no
        // datagram comes.
        listener.Client.ReceiveTimeout = 2000;
        IPEndPoint? from = null;
        byte[] datagram = listener.Receive(ref from);

        // The library puts its one-byte packet header before our payload.
        Assert.Equal(2, datagram.Length);
        Assert.Equal(1, datagram[1]);
    }

    [Fact]
    public void A_discovery_answer_is_logged_and_leads_nowhere()
    {
        using var responder = new FakeServer(ClientHarness.KEY) { AnswersDiscovery = true };
        responder.Start();
        using var h = new ClientHarness(configure: s =>
        {
            s.SetString(NetworkSettings.DISCOVERY_IP_KEY, "127.0.0.1");
            s.SetInt(NetworkSettings.DISCOVERY_PORT_KEY, responder.Port);
        });
        h.Server.Stop();

        h.Net.ConnectSocial();
        // The answer is only written to the log. The responder uses the right key and would accept
        // a link, so zero connections shows that the client did not try to follow the answer.
        Assert.True(h.Until(() => h.Logged("[NETWORK ERROR] Server unconnected ")), "the answer was not logged");

        Assert.Equal(0, responder.Connections);
        Assert.Empty(h.Changes);
    }
}
