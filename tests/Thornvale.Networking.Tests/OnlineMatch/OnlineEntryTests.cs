/*
 * Runs a headless client against the scripted server and checks when it asks for the state and
 * what it builds from the first one. Building the harness normally waits for the first InitGame
 * request. Tests then move game time with Host.RunFor and let messages through with Pump, whose
 * frames have no length, so waiting does not disturb the timer being measured. Until Lay sends a
 * state and keeps it as the later answer, the harness's own server has none to give.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules.Layouts;
using static Thornvale.Networking.Tests.OnlineMatch.OnlineMatchHarness;
using Thornvale.Game.Networking;

namespace Thornvale.Networking.Tests.OnlineMatch;

/// <summary>Entering an online match: the state is asked for until it comes, the board is laid out from it, and the
/// request timer runs one at a time until the match ends.</summary>
public sealed class OnlineEntryTests
{
    private static readonly BoardSquare[] FreeSquares = BoardLayouts.Forest.Squares.Where(s => !s.ClaimZone).Skip(20).Take(6).ToArray();

    [Fact]
    public void The_state_is_asked_for_every_five_seconds_until_it_comes_and_then_never_again()
    {
        using var m = new OnlineMatchHarness();
        Assert.False(m.Ctrl.gameInit);
        Assert.Empty(m.Ctrl.pawnInstances);
        Assert.Equal(1, m.Server.CountOf(MessageType.InitGame));

        // 4.9 s stops just short of the interval, and the false Pump spends its full 20 frames so
        // that a request already sent would be counted. The next 0.2 s brings the total to 5.1 s,
        // past the five.
        m.Host.RunFor(4.9f);
        Assert.False(m.Pump(() => m.Server.CountOf(MessageType.InitGame) > 1));
        m.Host.RunFor(0.2f);
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.InitGame) == 2));
        m.Host.RunFor(5f);
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.InitGame) == 3));

        // Coming back to the window asks at once and restarts the one timer rather than adding a second.
        m.Host.RunFor(2f);
        // About 2.1 s of the current interval have passed here. A timer left running would fire
        // some 2.9 s later, inside the 4.9 s run below, so a count that stays at 4 shows that it
        // was restarted.
        m.Host.SetFocused(false);
        m.Host.Step();
        m.Host.SetFocused(true);
        m.Host.Step();
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.InitGame) == 4));
        m.Host.RunFor(4.9f);
        Assert.False(m.Pump(() => m.Server.CountOf(MessageType.InitGame) > 4));
        m.Host.RunFor(0.2f);
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.InitGame) == 5));

        m.Lay(StateOf());
        Assert.True(m.Ctrl.gameInit);
        Assert.False(m.Ctrl.RefreshPending);
        m.Host.RunFor(12f);
        Assert.False(m.Pump(() => m.Server.CountOf(MessageType.InitGame) > 5));
    }

    [Fact]
    public void The_first_state_names_the_seats_spawns_the_later_pawns_and_places_the_pickups()
    {
        using var m = new OnlineMatchHarness();
        // StateOf appends these two after the three starting pawns, so they get indexes 3 and 4.
        var state = StateOf(local: 1, pot: 4,
            PawnAt(Teams.Red, FreeSquares[0].X, FreeSquares[0].Z, PowerUpType.Sword),
            PawnAt(Teams.Blue, FreeSquares[1].X, FreeSquares[1].Z));
        state.Players![2].IsDC = true;
        state.Pawns![0].ActivePowerup = PowerUpType.Shield;
        state.PowerupLocations =
        [
            new PowerupLocation { Type = PowerUpType.Roll, TileX = FreeSquares[2].X, TileZ = FreeSquares[2].Z },
            new PowerupLocation { Type = PowerUpType.Stun, TileX = FreeSquares[3].X, TileZ = FreeSquares[3].Z },
        ];
        m.Lay(state);

        var seats = m.Ctrl.Participants;
        Assert.Equal(["Ann", "Bob", "Cid"], seats.Select(p => p.Name));
        Assert.Equal([true, false, true], seats.Select(p => p.IsNetworkPlayer));
        Assert.All(seats, p => Assert.False(p.IsBot));
        Assert.Equal([2, 4, 6], seats.Select(p => p.ModelIndex));
        Assert.Equal([false, false, true], seats.Select(p => p.IsDC));

        Assert.Equal([Teams.Blue, Teams.Red, Teams.Green, Teams.Red, Teams.Blue], m.Ctrl.pawnInstances.Select(p => p.Team));
        Assert.Equal((FreeSquares[0].X, FreeSquares[0].Z), m.At(3));
        Assert.Equal((FreeSquares[1].X, FreeSquares[1].Z), m.At(4));
        Assert.Equal([PowerUpType.Shield, null, null, PowerUpType.Sword, null], m.Ctrl.pawnInstances.Select(p => p.ActivePowerUp));
        // Sorted by type, so the order of creation does not matter; Stun's enum value is below
        // Roll's, hence it comes first here.
        Assert.Equal([(PowerUpType.Stun, FreeSquares[3].X), (PowerUpType.Roll, FreeSquares[2].X)],
            m.Ctrl.powerUps.Select(p => (p.Type, (int)p.Transform.Position.X)).OrderBy(p => p.Type));

        // Pawn 4 is Blue's second pawn: the local seat is Red, so another seat plays this turn.
        Assert.Equal(4, m.Ctrl.playerOnTurn);
        Assert.True(m.Ctrl.enemyTurn);
    }

    [Fact]
    public void The_match_is_asked_for_again_after_every_reconnection()
    {
        using var m = new OnlineMatchHarness();
        m.Lay(StateOf());
        int asked = m.Server.CountOf(MessageType.InitGame);

        m.Server.Stop();
        Assert.True(m.Pump(() => !m.Ctrl.network!.IsConnected));
        m.Server.Restore();
        // With the state laid, the five-second asking has stopped, so a further request comes from
        // the reconnection.
        m.Host.RunFor(5.1f);
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.InitGame) > asked));
    }

    [Fact]
    public void A_refused_token_asks_for_nothing_and_the_match_does_not_start()
    {
        using var m = new OnlineMatchHarness(connect: false);
        m.Server.ValidTokens.Clear();
        m.Server.ValidTokens.Add("another seat's token");
        // SignInAnswered is part of the condition because PlayerAuthenticated is also false before
        // any answer has come.
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.TokenAuth) > 0 && m.Link.SignInAnswered && !m.Link.PlayerAuthenticated));
        m.Host.RunFor(6f);
        Assert.False(m.Pump(() => m.Server.CountOf(MessageType.InitGame) > 0));
        Assert.False(m.Ctrl.gameInit);
    }
}
