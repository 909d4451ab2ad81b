/*
 * Checks what a client does with a state that arrives after, or instead of, the one it expected. A
 * test usually lays a first state, changes something locally or builds a second state with
 * StateOf, sends it with Lay, and compares the controller with what the server said. Deliver does
 * the same for single messages and waits until the client has read them. Both waits step frames of
 * no length, so walks and fights advance when a test runs game time with RunFor or RunUntil. The
 * log lines are checked too, since they tell a dropped part from a failure.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using static Thornvale.Networking.Tests.OnlineMatch.OnlineMatchHarness;

namespace Thornvale.Networking.Tests.OnlineMatch;

/// <summary>A later state lays the board out again over whatever drifted, carries a running fight on, and what in
/// a state or an echo does not fit the board is dropped and asked for again.</summary>
public sealed class OnlineRefreshTests
{
    private static readonly Rules.Layouts.BoardSquare[] Free = OnlineEchoTests.FreeSquares;

    private static PowerupLocation PickupAt(int i, PowerUpType type = PowerUpType.Sword) => new() { Type = type, TileX = Free[i].X, TileZ = Free[i].Z };

    /// <summary>
    /// Reads the table StateOf places the first pawns from, indexed by the team's enum value: Blue
    /// 0, Red 1, Green 2. It is therefore both the square a team's first pawn is laid on and the
    /// one a fallen pawn returns to.
    /// </summary>
    private static (int X, int Z) Start(Teams team) => (InteractionsHelper.FOREST_STARTING_POSITIONS[(int)team].X, InteractionsHelper.FOREST_STARTING_POSITIONS[(int)team].Z);

    [Fact]
    public void A_refresh_repairs_pawns_power_ups_buildings_and_pickups_but_keeps_the_seats()
    {
        using var m = new OnlineMatchHarness();
        var first = StateOf(0, 0);
        first.PowerupLocations = [PickupAt(2), PickupAt(3, PowerUpType.Shield)];
        m.Lay(first);
        // The object is kept now because the refresh no longer lists square 3; afterwards the test
        // can ask this very pickup whether it was destroyed.
        var stale = m.Ctrl.powerUps.Single(p => (int)p.Transform.Position.X == Free[3].X && (int)p.Transform.Position.Z == Free[3].Z);

        // Drift: a pawn moved, a power-up gained, a house taken, none of it by the server.
        m.Pawn(1).Transform.Position = new System.Numerics.Vector3(Free[4].X, 0, Free[4].Z);
        m.Pawn(0).AddPowerUp(PowerUpType.Sword);
        m.Ctrl.claimTargets[0].SetCTData(Teams.Red, []);

        var refresh = StateOf(0, 0);
        // Index 2 is Green's first pawn, so this replaces its start square and gives it a Shield,
        // while pawns 0 and 1 keep the values of the first state and must be brought back to them.
        refresh.Pawns![2] = PawnAt(Teams.Green, Free[5].X, Free[5].Z, PowerUpType.Shield);
        refresh.PowerupLocations = [PickupAt(2), PickupAt(0)];
        refresh.Players![1].IsDC = true;
        refresh.Players[1].Name = "Zed";
        refresh.TargetablePawns = null;
        refresh.LastRoll = 4;
        m.Lay(refresh);

        Assert.Equal(Start(Teams.Red), m.At(1));
        Assert.Null(m.Pawn(0).ActivePowerUp);
        Assert.Equal((Free[5].X, Free[5].Z), m.At(2));
        Assert.Equal(PowerUpType.Shield, m.Pawn(2).ActivePowerUp);
        Assert.Equal(Teams.None, m.Ctrl.claimTargets[0].OwnedByPlayer);
        Assert.True(stale.IsDestroyed);
        // The refresh lists two pickups, on squares 2 and 0, yet one live pickup is expected: a
        // refresh does not create every pickup it names.
        Assert.Single(m.Ctrl.powerUps, p => !p.IsDestroyed);
        // The refresh said Zed, but the seat keeps the name from the first state; of the two
        // changes to this seat, just the lost connection is taken over.
        Assert.Equal("Bob", m.Ctrl.Participants[1].Name);
        Assert.True(m.Ctrl.Participants[1].IsDC);
        // TargetablePawns was null in the refresh, which must read as no targets.
        Assert.Empty(m.Ctrl.enemyTargets);

        // The roll already made: its squares are marked and the die waits.
        Assert.Equal(4, m.Ctrl.lastTurnRoll);
        Assert.Contains(m.Ctrl.allTiles, t => t.GetComponent<Tile>()!.isReachable);
        Assert.True(m.Hud.dice!.block);
    }

    /// <summary>
    /// Pawn 0, Blue's, attacks in every row. An attacker's roll of 0 means it has not rolled yet,
    /// so the defender is next in the rows with a 4. The local device rolls when its seat is the
    /// one due: seat 0 in the first row, seat 1 in the second, and seat 2 in neither.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Fights => new()
    {
        // local seat, attacker's roll so far, whose roll is next: local?, defender's?
        { 0, 0, true, false },   // the local attacker still rolls
        { 1, 4, true, true },    // the local defender rolls against a 4
        { 2, 4, false, true },   // a third seat watches the defender roll
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void A_running_fight_carries_across_a_refresh_and_ends_as_it_would_have(int local, int attackerRoll, bool localRolls, bool defenderNext)
    {
        using var m = new OnlineMatchHarness();
        // The added Red pawn gets index 3, which FoughtPawnIdx names below. It stands away from
        // Red's start square, so its return there after the fight can be seen.
        m.Lay(StateOf(local, 0, PawnAt(Teams.Red, Free[0].X, Free[0].Z)));

        var state = StateOf(local, 0, PawnAt(Teams.Red, Free[0].X, Free[0].Z));
        state.FoughtPawnIdx = 3;
        state.RollForCurrent = attackerRoll;
        state.LastRoll = 5;  // the move that led here; the fight comes first
        m.Lay(state);

        Assert.Equal(3, m.Ctrl.fightingEnemyIdx);
        Assert.Equal(defenderNext, m.Ctrl.waitingPlayerResponse);
        Assert.Equal(attackerRoll, m.Ctrl.currentPlayerFightRoll);
        Assert.Equal(localRolls, !m.Ctrl.enemyTurn);
        Assert.DoesNotContain(m.Ctrl.allTiles, t => t.GetComponent<Tile>()!.isReachable);
        // In the row with local seat 0 the attacker has yet to roll, so its 4 is delivered here.
        // After that the three rows stand at the same point, with a 4 to beat and the defender
        // due.
        if (local == 0)
        {
            Assert.Equal(TypeOfRoll.RollToKill, m.Hud.dice!.currentType);
            m.Deliver(MessageType.RollDice, new RolledDiceVM { Roll = 4, PlayerOnTurn = 0 });
            Assert.True(m.Ctrl.waitingPlayerResponse);
        }

        // The defender's 2 against the attacker's 4: the defender falls and goes home.
        m.Deliver(MessageType.RollDice, new RolledDiceVM { Roll = 2, PlayerOnTurn = 0 });
        // The end of the fight takes game time, so frames run until the turn reaches pawn 1, for
        // at most 10 s.
        Assert.True(m.Host.RunUntil(() => m.Ctrl.playerOnTurn == 1, 10f));
        Assert.Equal(Start(Teams.Red), m.At(3));
    }

    [Fact]
    public void A_refresh_during_a_walk_stops_it_where_the_server_says_the_pawn_is()
    {
        using var m = new OnlineMatchHarness();
        var state = StateOf(0, 0);
        state.LastRoll = 6;
        m.Lay(state);
        // Takes the reachable square with the largest |X + 8| + |Z|, its step distance from (-8,
        // 0); a square at (-3, 1) would score 5 + 1 = 6. A long walk is wanted, so that the
        // refresh half a second later arrives while it is under way.
        var far = m.Ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable).MaxBy(t => Math.Abs(t.X + 8) + Math.Abs(t.Z))!;
        m.Server.EchoTile(far.X, far.Z);
        // Filled targetTiles show that the echo was read and the walk has begun; no game time has
        // passed yet, so the pawn covers ground in the run that follows.
        Assert.True(m.Pump(() => m.Ctrl.targetTiles.Count > 0));
        m.Host.RunFor(0.5f);

        var after = StateOf(0, 1);
        after.Pawns![0] = PawnAt(Teams.Blue, far.X, far.Z);
        m.Lay(after);
        Assert.Empty(m.Ctrl.targetTiles);
        Assert.Equal((far.X, far.Z), m.At(0));
        // Time goes on after the refresh to show that nothing left of the old walk moves the pawn
        // or passes the turn a second time.
        m.Host.RunFor(5f);
        Assert.Equal((far.X, far.Z), m.At(0));
        Assert.Equal(1, m.Ctrl.playerOnTurn);
    }

    /// <summary>Messages that must change nothing on the board; an echo among them also asks for the state.</summary>
    public static TheoryData<string, MessageType, string, bool> Unfit => new()
    {
        { "square off the board", MessageType.PickTileToMove, "{\"Tile\":{\"X\":999,\"Z\":999},\"InteractionType\":-1}", true },
        { "square at the ends of int", MessageType.PickTileToMove, "{\"Tile\":{\"X\":2147483647,\"Z\":-2147483648},\"InteractionType\":-1}", true },
        { "no square", MessageType.PickTileToMove, "{\"InteractionType\":-1}", true },
        { "square not reachable", MessageType.PickTileToMove, "{\"Tile\":{\"X\":" + Free[0].X + ",\"Z\":" + Free[0].Z + "},\"InteractionType\":-1}", true },
        { "negative target", MessageType.PickFightTarget, "-1", true },
        { "target past the pawns", MessageType.PickFightTarget, "3", true },
        { "huge target", MessageType.PickFightTarget, "2147483647", true },
        { "own team as target", MessageType.PickFightTarget, "0", true },
        { "pawn on turn past the pawns", MessageType.StartedRolling, "99", true },
        { "negative pawn on turn", MessageType.StartedRolling, "-1", true },
        { "roll for a pawn past the pawns", MessageType.RollDice, "{\"Roll\":3,\"PlayerOnTurn\":99}", true },
        { "negative gold", MessageType.MatchEnded, "-5", false },
        { "state with its pawn on turn past the pawns", MessageType.InitGame, StateText(s => s.PlayerOnTurn = 99), false },
        { "state without pawns", MessageType.InitGame, StateText(s => s.Pawns = null), false },
        { "state without players", MessageType.InitGame, StateText(s => s.Players = null), false },
        { "state with a last roll no die shows", MessageType.InitGame, StateText(s => s.LastRoll = 99), false },
        { "state with a negative fight roll", MessageType.InitGame, StateText(s => s.RollForCurrent = -3), false },
    };

    /// <summary>
    /// Starts from a state that fits and applies one change before writing it as JSON, so a case
    /// fails for the field it names and not for something else in the state.
    /// </summary>
    private static string StateText(Action<InitGameVM> change)
    {
        var s = StateOf(0, 0);
        change(s);
        return Game.Networking.Helpers.WireJson.Write(s);
    }

    /// <summary>
    /// Puts what a dropped message might disturb into one string, so a single comparison before and
    /// after covers it. Unlike the harness's Board it includes the roll, the fight, the walk and
    /// the gold, but not the pickups.
    /// </summary>
    private static string Board(OnlineMatchHarness m) => string.Join(";",
        m.Ctrl.pawnInstances.Select(p => $"{p.Team}@{p.X},{p.Z}:{p.ActivePowerUp}")
            .Append($"turn {m.Ctrl.playerOnTurn} roll {m.Ctrl.lastTurnRoll} fight {m.Ctrl.fightingEnemyIdx} walk {m.Ctrl.targetTiles.Count} gold {m.Ctrl.goldWon} ended {m.Ctrl.gameEnded}")
            .Concat(m.Ctrl.claimTargets.Select(c => c.OwnedByPlayer.ToString())));

    [Theory]
    [MemberData(nameof(Unfit))]
    public void What_does_not_fit_the_board_is_dropped_with_a_log_line(string why, MessageType type, string content, bool asksAgain)
    {
        using var m = new OnlineMatchHarness();
        m.Lay(StateOf(0, 0));
        string before = Board(m);
        int asked = m.Server.CountOf(MessageType.InitGame);
        // This has to follow Lay, which sets State. With an answer available, a repeated request
        // would lay the board out anew and could cover up a change made by the unfit message.
        m.State = null;  // nothing answers the state requests now

        m.Deliver(type, content);
        Assert.True(before == Board(m), why);
        Assert.True(m.Logged("dropped a"), why);
        // Unfit echoes are followed by a new request, since the client may have missed something.
        // Unfit states are not: if they were, a server that repeats the same state could keep the
        // two asking and answering without end.
        Assert.Equal(asksAgain, m.Pump(() => m.Server.CountOf(MessageType.InitGame) > asked));
        Assert.DoesNotContain(m.Host.LogLines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_with_parts_that_do_not_fit_lays_out_the_rest()
    {
        using var m = new OnlineMatchHarness();
        m.Lay(StateOf(0, 0));
        var state = StateOf(0, 0);
        // Each entry breaks in a different way. Pawn 1 has a square off the board and stays on its
        // start; pawn 2 has an undefined power-up, so it loses that but keeps its new square.
        state.Pawns![1] = PawnAt(Teams.Red, 5000, -5000);
        state.Pawns[2] = PawnAt(Teams.Green, Free[1].X, Free[1].Z, (PowerUpType)99);
        // A flood of later pawns: Red gets the two more it may have, the rest are dropped.
        state.Pawns.AddRange(Enumerable.Range(0, 100).Select(_ => PawnAt(Teams.Red, Free[2].X, Free[2].Z)));
        state.Pawns.Add(PawnAt((Teams)7, Free[3].X, Free[3].Z));
        // Buildings 0 to 2 have too many rolls, an undefined owner and a roll of 9. An unfit
        // building is dropped whole: 0 and 2 name a real team and still stay unowned, while
        // building 3 is taken by Blue.
        state.ClaimTargets![0] = new GSClaimTarget { OwnedBy = Teams.Red, RollsToOwn = Enumerable.Repeat(2, 50).ToList() };
        state.ClaimTargets[1] = new GSClaimTarget { OwnedBy = (Teams)7, RollsToOwn = [] };
        state.ClaimTargets[2] = new GSClaimTarget { OwnedBy = Teams.Green, RollsToOwn = [9] };
        state.ClaimTargets[3] = new GSClaimTarget { OwnedBy = Teams.Blue, RollsToOwn = [] };
        state.FoughtPawnIdx = 77;
        m.Lay(state);

        Assert.Equal(Start(Teams.Red), m.At(1));
        Assert.Equal((Free[1].X, Free[1].Z), m.At(2));
        Assert.Null(m.Pawn(2).ActivePowerUp);
        // Five pawns remain: the three first ones and two more Reds, which brings Red to three.
        Assert.Equal([Teams.Blue, Teams.Red, Teams.Green, Teams.Red, Teams.Red], m.Ctrl.pawnInstances.Select(p => p.Team));
        Assert.Equal([Teams.None, Teams.None, Teams.None, Teams.Blue], m.Ctrl.claimTargets.Take(4).Select(c => c.OwnedByPlayer));
        Assert.Null(m.Ctrl.fightingEnemyIdx);
        Assert.True(m.Logged("dropped the fight of the match state"));
        Assert.True(m.Logged("dropped building 0 of the match state"));
        Assert.DoesNotContain(m.Host.LogLines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Match_dead_is_ignored_before_the_first_state_and_ends_the_match_after_it()
    {
        using var m = new OnlineMatchHarness();
        // Nothing of a match exists yet: the server's other messages find no pawn to act on.
        m.Deliver(MessageType.RollDice, new RolledDiceVM { Roll = 3, PlayerOnTurn = 1 });
        m.Deliver(MessageType.StartedRolling, "2");
        m.Deliver(MessageType.PickFightTarget, "1");
        m.Server.EchoTile(Free[0].X, Free[0].Z);
        m.Deliver(MessageType.SleepTurn, "");
        m.Deliver(MessageType.AtTurnEnd, "");
        m.Deliver(MessageType.MatchDead, "");
        Assert.Empty(m.Ctrl.pawnInstances);
        Assert.DoesNotContain(m.Host.LogLines, l => l.Contains("failed", StringComparison.Ordinal));
        Assert.False(m.Ctrl.gameEnded);
        // The early MatchDead must not stop the asking, or the client would wait for a state it no
        // longer requests.
        Assert.True(m.Ctrl.RefreshPending);

        // Pawn 2 is on turn, and that is the pawn expected on the winner's stand once MatchDead
        // arrives.
        m.Lay(StateOf(0, 2));
        m.Deliver(MessageType.MatchDead, "");
        Assert.True(m.Ctrl.gameEnded);
        Assert.True(m.Hud.endUI!.ActiveInHierarchy);
        Assert.Equal(InteractionsHelper.WINNER_STAND_POSITION, m.Pawn(2).Transform.Position);

        // Ended: no timer, no refresh on return to the window, no state laid out any more.
        int asked = m.Server.CountOf(MessageType.InitGame);
        Assert.False(m.Ctrl.RefreshPending);
        m.Host.SetFocused(false);
        m.Host.Step();
        m.Host.SetFocused(true);
        m.Host.RunFor(12f);
        // The state names pawn 1 so that laying it out would show; the turn must stay at 2.
        // Deliver waits for the message to be read, whereas Lay waits for initGame to be raised.
        m.Deliver(MessageType.InitGame, StateText(s => s.PlayerOnTurn = 1));
        Assert.False(m.Pump(() => m.Server.CountOf(MessageType.InitGame) > asked));
        Assert.Equal(2, m.Ctrl.playerOnTurn);
    }

    [Fact]
    public void A_state_whose_tower_is_taken_ends_the_match_on_a_device_that_missed_the_last_echoes()
    {
        using var m = new OnlineMatchHarness();
        m.Lay(StateOf(0, 0));
        Assert.False(m.Ctrl.gameEnded);

        // The server's match ended while this device lost its last echoes; the state it asks for next shows Red
        // on the tower, with Blue's pawn still named on turn.
        var after = StateOf(0, 0);
        // StateOf marks towers as final, and Single relies on there being exactly one. An owner
        // with no rolls left to make is what a finished match looks like in a state.
        after.ClaimTargets!.Single(ct => ct.IsFinal).OwnedBy = Teams.Red;
        after.ClaimTargets!.Single(ct => ct.IsFinal).RollsToOwn = [];
        m.Lay(after);

        Assert.True(m.Ctrl.gameEnded);
        Assert.True(m.Hud.endUI!.ActiveInHierarchy);
        // The winner comes from the tower's owner: pawn 0, still on turn, is Blue's, yet Red is
        // announced.
        Assert.Equal("Team Red wins the game", m.Hud.txtTeamWon!.Content);
        int asked = m.Server.CountOf(MessageType.InitGame);
        Assert.False(m.Pump(() => m.Server.CountOf(MessageType.InitGame) > asked));
    }
}
