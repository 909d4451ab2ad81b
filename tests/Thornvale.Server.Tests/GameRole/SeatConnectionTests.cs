/*
 * Checks which connection may act for a person's seat, by signing raw peers in to a real server
 * and watching both what they hear and what the server logs as refused. BlueMatchAsync sets up one
 * person against two bots, and Seated gives a connection signed in with a token. The tests then
 * take the right to speak away, through a newer sign-in, a revoked token or an expired one. Since
 * silence alone proves little, they first wait for the logged refusal and only then check that no
 * echo came.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.GameRole;
using Thornvale.Server.Security;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>Only the newest connection of a seat whose token is valid speaks for it, over real sockets: older ones,
/// and those whose token was revoked or expired, hear no echo and decide nothing.</summary>
public sealed class SeatConnectionTests
{
    /// <summary>
    /// The default of 3600 seconds puts the periodic token check an hour away, so it plays no part
    /// unless a test passes a small value such as 1.
    /// </summary>
    private static Dictionary<string, string?> Settings(int tokenCheckSeconds = 3600) => new(GameRoleTests.Manual)
    {
        ["Server:Security:TokenCheckSeconds"] = tokenCheckSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public static TheoryData<string> Backends => Persistence.TestStore.Backends;

    public static TheoryData<string, string> RevocationCases
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var backend in new[] { Persistence.TestStore.SQLITE, Persistence.TestStore.POSTGRES })
            {
                // Without a PostgreSQL to connect to, its cases are left out on a developer's
                // machine but kept in CI, where a missing database then shows up as failing tests.
                if (backend == Persistence.TestStore.POSTGRES && Persistence.TestStore.PostgresConnectionString is null && !Persistence.TestStore.InCi)
                    continue;
                // The test compares its second argument with "expired" alone; this other text
                // selects the revocation branch and serves as the case's description.
                data.Add(backend, "revoked in the database, as another node does");
                data.Add(backend, "expired");
            }
            return data;
        }
    }

    /// <summary>
    /// The caller owns the returned server and must dispose it. Blue sits in seat 0, which the log
    /// text checked below names.
    /// </summary>
    private static async Task<(TestServer Server, ServerMatch Match, string Token, long Account)> BlueMatchAsync(Dictionary<string, string?> settings, string backend = Persistence.TestStore.SQLITE)
    {
        var server = await TestServer.StartAsync(backend, settings);
        var (blue, token) = await GameRoleTests.AccountAsync(server.Store, "Blue");
        var match = await server.App.Game!.Matches.CreateMatchAsync(new MatchPlan(Boards.FOREST,
            [SeatPlan.Player(blue.Id, 0), SeatPlan.Bot(1, "Rook"), SeatPlan.Bot(2, "Ivy")]));
        return (server, match, token, blue.Id);
    }

    private static RawPeer Seated(TestServer server, string token)
    {
        var peer = new RawPeer();
        Assert.True(peer.Connect(server.App.Game!.Port, TestServer.KEY));
        Assert.Contains("\"OK\":true", peer.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);
        return peer;
    }

    [Fact]
    public async Task Of_many_connections_for_one_seat_only_the_newest_hears_the_echoes_and_decides()
    {
        var (server, match, token, _) = await BlueMatchAsync(Settings());
        await using var _ = server;
        // ToList runs the sign-ins one after another, each answered before the next begins, so the
        // last of the 41 peers is the newest connection.
        var peers = Enumerable.Range(0, 41).Select(_ => Seated(server, token)).ToList();
        try
        {
            var newest = peers[^1];
            Assert.True(GameRoleTests.Play(server, () => server.App.Game!.Handlers.SpeakingConnections == 1, 5));
            // Every older connection is refused: none of their rolls is made.
            foreach (var old in peers.Take(5))
                old.Send(MessageType.RollDice, "");
            // Five old peers sent one roll each, so exactly five refusals must be logged; waiting
            // for them shows the rolls were handled before the echoes are counted.
            Assert.True(GameRoleTests.Play(server, () => server.Log.Lines.Count(l => l.Contains("no longer speaks for seat 0", StringComparison.Ordinal) && l.Contains("refused RollDice", StringComparison.Ordinal)) == 5, 10));
            // A condition that is never true makes Play run its full second, time enough for a
            // wrong echo to arrive.
            GameRoleTests.Play(server, () => false, 1);
            Assert.All(peers, p => Assert.Equal(0, p.CountOf(MessageType.RollDice)));

            newest.Send(MessageType.RollDice, "");
            Assert.True(GameRoleTests.Play(server, () => newest.CountOf(MessageType.RollDice) == 1, 5));
            GameRoleTests.Play(server, () => false, 1);
            Assert.All(peers.SkipLast(1), p => Assert.Equal(0, p.CountOf(MessageType.RollDice)));

            // The oldest signs in again and takes the seat back: now the other one is the older.
            Assert.Contains("\"OK\":true", peers[0].Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);
            // The displaced connection asks first, so by the time peers[0] has its answer the
            // other request has had its chance to be answered too.
            newest.Send(MessageType.InitGame, "");
            peers[0].Send(MessageType.InitGame, "");
            Assert.True(GameRoleTests.Play(server, () => peers[0].CountOf(MessageType.InitGame) == 1, 5));
            GameRoleTests.Play(server, () => false, 1);
            Assert.Equal(0, newest.CountOf(MessageType.InitGame));
            Assert.Equal(1, server.App.Game!.Handlers.SpeakingConnections);
        }
        finally
        {
            foreach (var p in peers)
                p.Dispose();
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_new_colour_code_asked_for_on_the_social_role_ends_the_other_tokens_game_connection_at_once(string backend)
    {
        var (server, match, token, account) = await BlueMatchAsync(Settings(), backend);
        await using var _ = server;
        // One account now holds two tokens: the game connection uses the first and the social
        // connection this one, so the request made with one must end the connection of the other.
        string other = SessionTokens.NewToken();
        Assert.True(await server.Store.AddTokenAsync(account, SessionTokens.Hash(other), server.Clock.GetUtcNow().AddDays(1)));
        using var game = Seated(server, token);
        using var social = new RawPeer();
        Assert.True(social.Connect(server.SocialPort, TestServer.KEY));
        Assert.Contains("\"OK\":true", social.Ask(MessageType.TokenAuth, other), StringComparison.Ordinal);

        Assert.NotNull(social.Ask(MessageType.RequestPassword, ""));
        // The database check is an hour away: the announcement alone ends it.
        Assert.True(RawPeer.Wait(() => game.Of(MessageType.TokenAuth).Any(m => m.Content!.Contains("\"OK\":false", StringComparison.Ordinal)), 5));
        Assert.True(server.Log.Has("its token was revoked"));
        AssertDecidesNothing(server, game);
    }

    [Theory, MemberData(nameof(RevocationCases))]
    public async Task A_token_revoked_elsewhere_or_expired_ends_its_game_connection(string backend, string how)
    {
        var (server, match, _, account) = await BlueMatchAsync(Settings(tokenCheckSeconds: 1), backend);
        await using var __ = server;
        string token = SessionTokens.NewToken();
        // A short life, so the clock passes it by seconds: a jump of minutes would also be minutes of the match's
        // time, and a match left with nobody connected that long is ended before the refused roll is heard.
        Assert.True(await server.Store.AddTokenAsync(account, SessionTokens.Hash(token), server.Clock.GetUtcNow().AddSeconds(5)));
        using var game = Seated(server, token);

        // The token lives 5 seconds, so a step of 6 passes its expiry while adding little to the
        // match's time.
        if (how == "expired")
            server.Clock.Advance(TimeSpan.FromSeconds(6));
        else
            Assert.True(await server.Store.ReplaceColourCodeAsync(account, Persistence.Fixtures.RandomCode(), null));
        Assert.True(RawPeer.Wait(() => game.Of(MessageType.TokenAuth).Any(m => m.Content!.Contains("\"OK\":false", StringComparison.Ordinal)), 10));
        AssertDecidesNothing(server, game);
        // The match must still be running, otherwise its end and not the lost token could explain
        // the silence.
        Assert.False(match.Finished);
        // Nor can it take the seat again with that token.
        Assert.Contains("\"OK\":false", game.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);
    }

    /// <summary>
    /// Call this only after the peer has been told its token no longer holds. It expects an empty
    /// count of speaking connections, which fits these matches because their other seats are bots.
    /// </summary>
    private static void AssertDecidesNothing(TestServer server, RawPeer peer)
    {
        // Messages heard while the peer still spoke for the seat are legitimate, so the last check
        // skips this many and looks only at what came later.
        int heard = peer.Received.Count;
        peer.Send(MessageType.RollDice, "");
        Assert.True(GameRoleTests.Play(server, () => server.Log.Has("refused RollDice"), 30));
        GameRoleTests.Play(server, () => false, 2);
        Assert.Equal(0, peer.CountOf(MessageType.RollDice));
        Assert.Equal(0, server.App.Game!.Handlers.SpeakingConnections);
        // The bots play on, and nothing of the match reaches it.
        Assert.DoesNotContain(peer.Received.Skip(heard), m => m.Type is MessageType.StartedRolling or MessageType.PickTileToMove);
    }
}
