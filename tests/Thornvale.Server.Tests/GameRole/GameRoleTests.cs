/*
 * Exercises the game role through real socket peers and lends its helpers to the fuzz and
 * lossy-relay tests. A test creates accounts with AccountAsync, seats them in a match, connects
 * RawPeers, authenticates each by token and then sends game messages. With the Manual settings the
 * matches do not advance on their own, so anything a match must answer is awaited through Play,
 * which moves the clock and pumps the matches from the test's thread. Token replies and refusals
 * outside a match are awaited directly, without frames.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>The game role over real sockets: a token binds the peer to its seat, and the seat's messages reach its match.</summary>
public sealed class GameRoleTests
{
    /// <summary>
    /// Zero match threads leave the pumping to the test, so frames happen only where Play or Pump
    /// is called. The dictionary is shared by several tests: one that needs further settings copies
    /// it into a new dictionary and leaves this one unchanged.
    /// </summary>
    internal static readonly Dictionary<string, string?> Manual = new() { ["Server:Match:Threads"] = "0" };

    /// <summary>
    /// The store receives only the hash of the token, while the caller gets the plain token, which
    /// is what a peer must show in TokenAuth. The gold is the balance the account starts with, so
    /// tests can compare against it later.
    /// </summary>
    internal static async Task<(Account Account, string Token)> AccountAsync(IServerStore store, string name, int gold = 0)
    {
        string token = SessionTokens.NewToken();
        var account = await store.CreateAccountAsync(new NewAccount(name, Fixtures.RandomCode(), SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddYears(5), gold));
        return (account!, token);
    }

    /// <summary>Moves the server's clock a frame at a time and plays the matches until <paramref name="done"/>; between
    /// frames the sockets get a moment to carry what is under way (the game's time moves only with the frames).</summary>
    internal static bool Play(TestServer server, Func<bool> done, double seconds, Action? act = null, bool wire = true)
    {
        var matches = server.App.Game!.Matches;
        // The limit is game time in steps of 0.05 s, matching the 50 ms clock advance below: 5
        // seconds is about 100 frames. Change both together, or the limit no longer measures the
        // server's clock.
        for (double t = 0; t < seconds; t += 0.05)
        {
            // The condition is tested before a frame is played, so one that already holds costs no
            // game time. With wire on, a frame also gives the sockets up to 0.05 s of real time;
            // with wire off the frames run without that wait.
            if (done() || (wire && RawPeer.Wait(done, 0.05)))
                return true;
            // Decisions are made before the clock moves, so the pump that follows already finds
            // them.
            act?.Invoke();
            server.Clock.Advance(TimeSpan.FromMilliseconds(50));
            matches.Pump();
        }

        // The last frame may have fulfilled the condition after the loop's final test, so it is
        // asked once more.
        return done();
    }

    [Fact]
    public async Task A_token_binds_its_peer_to_the_seat_and_the_seat_gets_the_whole_state_and_the_echoes()
    {
        await using var server = await TestServer.StartAsync(settings: Manual);
        var (blue, blueToken) = await AccountAsync(server.Store, "Blue");
        var (red, redToken) = await AccountAsync(server.Store, "Red");
        var (idle, idleToken) = await AccountAsync(server.Store, "Idle");
        // The order of the list gives the seat index: Blue is 0, Red 1 and the bot 2. The numbers
        // 4, 5 and 6 are the pawns that the state message must report in that same order.
        var match = await server.App.Game!.Matches.CreateMatchAsync(new MatchPlan(Boards.WINTER,
            [SeatPlan.Player(blue.Id, 4), SeatPlan.Player(red.Id, 5), SeatPlan.Bot(6, "Fern", 3)]));
        int port = server.App.Game.Port;

        using var stranger = new RawPeer();
        using var unseated = new RawPeer();
        using var bluePeer = new RawPeer();
        using var redPeer = new RawPeer();
        Assert.True(stranger.Connect(port, TestServer.KEY) && unseated.Connect(port, TestServer.KEY) && bluePeer.Connect(port, TestServer.KEY) && redPeer.Connect(port, TestServer.KEY));

        // Unknown token, a player without a running match: refused; nothing else of theirs is served.
        Assert.Contains("\"OK\":false", stranger.Ask(MessageType.TokenAuth, "not-a-token"), StringComparison.Ordinal);
        // This token belongs to a real account, but no seat of the match is planned for it, so the
        // refusal differs in cause from the unknown token above.
        Assert.Contains("\"OK\":false", unseated.Ask(MessageType.TokenAuth, idleToken), StringComparison.Ordinal);
        stranger.Send(MessageType.RollDice, "");
        // The refused roll is looked for in the log, and no frame is played because no match takes
        // part in it.
        Assert.True(RawPeer.Wait(() => server.Log.Has("refused RollDice"), 10));

        Assert.True(WireJson.TryRead<PlayerInfoVM>(bluePeer.Ask(MessageType.TokenAuth, blueToken), out var info));
        Assert.True(info!.OK);
        Assert.Equal("Blue", info.Name);
        Assert.Equal(port, info.ActiveGame!.GSPort);
        Assert.Equal(Boards.WINTER, info.ActiveGame.Board);
        Assert.Contains("\"OK\":true", redPeer.Ask(MessageType.TokenAuth, redToken), StringComparison.Ordinal);

        bluePeer.Send(MessageType.InitGame, "");
        // The state comes from the match, so frames must be pumped before it can arrive, unlike
        // the token reply.
        Assert.True(Play(server, () => bluePeer.CountOf(MessageType.InitGame) > 0, 5));
        Assert.True(WireJson.TryRead<InitGameVM>(bluePeer.Received.Last(m => m.Type == MessageType.InitGame).Content, out var state));
        Assert.Equal(0, state!.IndexInGame);
        Assert.Equal(["Blue", "Red", "Fern"], state.Players!.Select(p => p.Name));
        Assert.Equal([4, 5, 6], state.Players!.Select(p => p.Pawns));
        Assert.Equal([Teams.Blue, Teams.Red, Teams.Green], state.Pawns!.Select(p => p.Team));
        Assert.Equal(match.State.Buildings.Length, state.ClaimTargets!.Count);
        Assert.Single(state.ClaimTargets, c => c.IsFinal);
        Assert.Equal(-1, state.FoughtPawnIdx);
        Assert.NotEmpty(state.PowerupLocations!);

        // Blue is on turn: red's roll is refused, blue's is echoed to both (red hears it begin).
        redPeer.Send(MessageType.RollDice, "");
        Assert.True(Play(server, () => server.Log.Has("refused roll from seat 1"), 5));
        bluePeer.Send(MessageType.RollDice, "");
        Assert.True(Play(server, () => redPeer.CountOf(MessageType.RollDice) == 1 && bluePeer.CountOf(MessageType.RollDice) == 1, 5));
        // The start of a roll goes to the other seat only; the roller gets just the result.
        Assert.Equal(1, redPeer.CountOf(MessageType.StartedRolling));
        Assert.Equal(0, bluePeer.CountOf(MessageType.StartedRolling));
        Assert.True(WireJson.TryRead<RolledDiceVM>(redPeer.Received.Last(m => m.Type == MessageType.RollDice).Content, out var rolled));
        Assert.InRange(rolled!.Roll, 1, 6);
        Assert.Equal(0, rolled.PlayerOnTurn);

        // The refresh now carries the roll that waits for its square, and that square is taken.
        bluePeer.Send(MessageType.InitGame, "");
        // One state was already received, so only a count above 1 proves that the second request
        // was answered; Last then reads the newer state.
        Assert.True(Play(server, () => bluePeer.CountOf(MessageType.InitGame) > 1, 5));
        Assert.True(WireJson.TryRead<InitGameVM>(bluePeer.Received.Last(m => m.Type == MessageType.InitGame).Content, out var waiting));
        Assert.Equal(rolled.Roll, waiting!.LastRoll);
        var board = match.State.Board;
        // The square is read from the match before the pick is sent, because playing the pick may
        // change what is reachable. Reading the state here cannot collide with a frame, as only
        // this thread pumps. The board turns the square's index into the X and Z that the message
        // carries.
        var square = (X: board.X(match.State.Reachable[0]), Z: board.Z(match.State.Reachable[0]));
        bluePeer.Send(MessageType.PickTileToMove, WireJson.Write(new GSTile { X = square.X, Z = square.Z }));
        Assert.True(Play(server, () => redPeer.CountOf(MessageType.PickTileToMove) == 1, 5));
        Assert.True(WireJson.TryRead<GSTilePicked>(redPeer.Received.Last(m => m.Type == MessageType.PickTileToMove).Content, out var picked));
        Assert.Equal((square.X, square.Z), (picked!.Tile!.X, picked.Tile.Z));

        // A drop is heard by the others; the return as well.
        bluePeer.Disconnect();
        // The content is the seat index and its connected flag, so "0-False" says that Blue's seat
        // lost its peer.
        Assert.True(Play(server, () => redPeer.Received.Any(m => m.Type == MessageType.PlayerConnectState && m.Content == "0-False"), 10));
        using var again = new RawPeer();
        Assert.True(again.Connect(port, TestServer.KEY));
        // A new connection with the same token takes seat 0 again, which is why the other seat
        // then hears "0-True".
        Assert.Contains("\"OK\":true", again.Ask(MessageType.TokenAuth, blueToken), StringComparison.Ordinal);
        Assert.True(Play(server, () => redPeer.Received.Any(m => m.Type == MessageType.PlayerConnectState && m.Content == "0-True"), 10));
    }

    [Fact]
    public async Task Chat_loses_its_markup_and_length_and_a_flood_is_cut_while_no_bonus_is_paid_during_the_match()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>(Manual)
        {
            ["Server:Gold:Bonus"] = "25",
            ["Server:Match:ChatBurst"] = "3",
        });
        var (blue, token) = await AccountAsync(server.Store, "Blue", 10);
        await server.App.Game!.Matches.CreateMatchAsync(new MatchPlan(Boards.FOREST,
            [SeatPlan.Player(blue.Id, 0), SeatPlan.Bot(1, "Rook"), SeatPlan.Bot(2, "Ivy")]));
        using var peer = new RawPeer();
        Assert.True(peer.Connect(server.App.Game.Port, TestServer.KEY));
        Assert.Contains("\"OK\":true", peer.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);

        peer.Send(MessageType.Chat, "<color=red>hi</color> <b>all</b>");
        peer.Send(MessageType.Chat, new string('x', 900));
        for (int i = 0; i < 20; i++)
            peer.Send(MessageType.Chat, "spam " + i);
        peer.Send(MessageType.RequestBonus, "");
        peer.Send(MessageType.RequestBonus, "");
        Assert.True(Play(server, () => peer.CountOf(MessageType.RequestBonus) == 2 && peer.CountOf(MessageType.Chat) >= 3, 10));
        // Another second of game time passes with a condition that never holds, so a fourth chat
        // line or a late bonus would show up before the counting below.
        Play(server, () => false, 1);

        var lines = peer.Received.Where(m => m.Type == MessageType.Chat)
            .Select(m => WireJson.TryRead<ChatVM>(m.Content, out var c) ? c! : null).ToList();
        // Of the 22 lines sent, the burst of 3 lets through the marked-up one, the long one and
        // "spam 0"; the other 19 are not delivered.
        Assert.Equal(3, lines.Count);
        Assert.Equal("hi all", lines[0]!.Message);
        Assert.Equal(0, lines[0]!.PlayerIdx);
        Assert.True(lines[1]!.Message!.Length <= 200 + 3);
        Assert.Equal("spam 0", lines[2]!.Message);
        // The bonus belongs to the end of the match: asked for while it runs, it is refused with its reason.
        Assert.Equal(["refused:running", "refused:running"], peer.Of(MessageType.RequestBonus).Select(m => m.Content));
        // The balance stays at the initial 10; a paid bonus of 25 would have made it 35.
        Assert.Equal(10, (await server.Store.FindAccountByIdAsync(blue.Id))!.Gold);
        await server.Store.AssertLedgerExplainsAsync(blue.Id);
    }
}
