/*
 * Plays one device of an online match against a fake server and checks that the board follows the
 * server's messages. A test lays a state made by StateOf, with the local seat first and the pawn
 * on turn second, then acts as the player or delivers a message, and reads the controller, the HUD
 * and the server's counts. For a local decision the order matters: the message is sent, the board
 * is seen unchanged, and only then does the echo come and take effect. Pump and RunUntil wait for
 * a condition, while RunFor lets a fixed time pass to show that nothing happens early.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules.Layouts;
using static Thornvale.Networking.Tests.OnlineMatch.OnlineMatchHarness;

namespace Thornvale.Networking.Tests.OnlineMatch;

/// <summary>The local player's decisions go to the server and take effect with its echo, which every device
/// applies alike; the server's pawn on turn wins over the local one.</summary>
public sealed class OnlineEchoTests
{
    /// <summary>
    /// Squares outside the claim zones, taken from a fixed place in the Forest layout's order, so
    /// every run gets the same six. OnlineDevicesTests places its pickup on one of them; a change
    /// here moves that too.
    /// </summary>
    internal static readonly BoardSquare[] FreeSquares = BoardLayouts.Forest.Squares.Where(s => !s.ClaimZone).Skip(20).Take(6).ToArray();

    /// <summary>
    /// A team's number is its index in the starting positions; a beaten pawn is expected back on
    /// this square.
    /// </summary>
    private static (int X, int Z) Start(Teams team) => (InteractionsHelper.FOREST_STARTING_POSITIONS[(int)team].X, InteractionsHelper.FOREST_STARTING_POSITIONS[(int)team].Z);

    /// <summary>The state with the fight against its last pawn offered to the pawn on turn.</summary>
    private static InitGameVM Offering(InitGameVM state)
    {
        // The state needs at least one pawn, as ^1 takes the last. The given state itself is
        // changed and returned, not a copy.
        state.TargetablePawns = [state.Pawns![^1]];
        state.LastRoll = 2;
        return state;
    }

    private static List<Tile> Reachable(OnlineMatchHarness m) => m.Ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable).ToList();

    [Fact]
    public void A_roll_and_a_square_go_to_the_server_and_the_pawn_walks_only_with_the_echo()
    {
        using var m = new OnlineMatchHarness();
        m.Lay(StateOf(local: 0, pot: 0));
        Assert.False(m.Ctrl.enemyTurn);

        // The roll is set before the click, because the server answers the request with it.
        m.Server.DealRolls(3);
        m.Host.Click(m.Hud.dice!.GameObject);
        m.Host.RunFor(0.6f);
        Assert.True(m.Pump(() => Reachable(m).Count > 0), "the rolled 3 marked no squares");
        Assert.Equal(3, m.Ctrl.lastTurnRoll);
        Assert.Equal(1, m.Server.CountOf(MessageType.RollDice));

        var square = Reachable(m)[0];
        m.Host.Tap(square.GameObject);
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.PickTileToMove) == 1));
        // A full second passes without an echo, and the pawn must still stand on its start with no
        // path to walk.
        m.Host.RunFor(1f);
        Assert.Equal(Start(Teams.Blue), m.At(0));
        Assert.Empty(m.Ctrl.targetTiles);

        m.Server.EchoTile(square.X, square.Z);
        Assert.True(m.Pump(() => m.Ctrl.targetTiles.Count > 0));
        Assert.True(m.Host.RunUntil(() => m.Ctrl.playerOnTurn == 1, 10f));
        Assert.Equal((square.X, square.Z), m.At(0));
        Assert.True(m.Ctrl.enemyTurn);
    }

    [Fact]
    public void A_sleep_goes_to_the_server_and_the_turn_passes_with_the_echo()
    {
        using var m = new OnlineMatchHarness();
        m.Lay(StateOf(local: 0, pot: 0));
        m.Host.Click(m.Hud.iconSleepTurn!.GameObject);
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.SleepTurn) == 1));
        // Time passes without an echo, so a client that ended the turn by itself would be caught
        // here.
        m.Host.RunFor(1f);
        Assert.Equal(0, m.Ctrl.playerOnTurn);

        m.Deliver(MessageType.SleepTurn, "");
        Assert.Equal(1, m.Ctrl.playerOnTurn);
    }

    [Fact]
    public void A_fight_target_goes_to_the_server_and_both_rolls_come_back_as_results()
    {
        using var m = new OnlineMatchHarness();
        m.Lay(Offering(StateOf(0, 0, PawnAt(Teams.Red, FreeSquares[0].X, FreeSquares[0].Z))));
        // StateOf lays three pawns, 0 to 2, so the red one added here is number 3. The pick is
        // made on the controller directly instead of by a tap.
        m.Ctrl.OnPickedEnemyToFight(3);
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.PickFightTarget) == 1));
        Assert.Equal("3", m.Server.Received.Last(r => r.Type == MessageType.PickFightTarget).Content);
        Assert.Null(m.Ctrl.fightingEnemyIdx);

        m.Deliver(MessageType.PickFightTarget, "3");
        Assert.Equal(3, m.Ctrl.fightingEnemyIdx);
        Assert.Equal(TypeOfRoll.RollToKill, m.Hud.dice!.currentType);

        m.Server.DealRolls(5);
        m.Host.Click(m.Hud.dice.GameObject);
        m.Host.RunFor(0.6f);
        Assert.True(m.Pump(() => m.Ctrl.waitingPlayerResponse));
        // The attacker's roll is 5 and the defender's, delivered next, is 2. The higher attack
        // wins, so pawn 3 goes back to Red's start and the turn passes to seat 1.
        Assert.Equal(5, m.Ctrl.currentPlayerFightRoll);

        m.Deliver(MessageType.RollDice, new RolledDiceVM { Roll = 2, PlayerOnTurn = 0 });
        Assert.True(m.Host.RunUntil(() => m.Ctrl.playerOnTurn == 1, 10f));
        Assert.Equal(Start(Teams.Red), m.At(3));
    }

    [Fact]
    public void A_stunned_target_falls_without_a_roll()
    {
        using var m = new OnlineMatchHarness();
        // Seat 1 is the local one while pawn 0 is on turn, so this device only watches the fight.
        m.Lay(Offering(StateOf(1, 0, PawnAt(Teams.Red, FreeSquares[0].X, FreeSquares[0].Z, PowerUpType.Stun))));
        m.Deliver(MessageType.PickFightTarget, "3");
        // The stun settles the fight: the die never changes to the kill roll and the attack begins
        // at once.
        Assert.NotEqual(TypeOfRoll.RollToKill, m.Hud.dice!.currentType);
        Assert.Equal("Attack", m.Pawn(0).GetComponent<Thornvale.Engine.Animator>()!.State);

        Assert.True(m.Host.RunUntil(() => m.Ctrl.playerOnTurn == 1, 5f));
        Assert.Equal(Start(Teams.Red), m.At(3));
        // The stun is used up by the fall, so the pawn doesn't carry it back to its start.
        Assert.Null(m.Pawn(3).ActivePowerUp);
        Assert.Equal(0, m.Server.CountOf(MessageType.RollDice));
    }

    [Fact]
    public void The_servers_pawn_on_turn_restarts_the_turn_there_and_asks_for_the_state()
    {
        using var m = new OnlineMatchHarness();
        m.Lay(StateOf(local: 0, pot: 0));
        int asked = m.Server.CountOf(MessageType.InitGame);

        m.Deliver(MessageType.StartedRolling, "0");
        // Pawn 0 is already on turn here, so the message agrees with the board and no state is
        // asked for. The Pump is expected to run out its whole wait.
        Assert.False(m.Pump(() => m.Server.CountOf(MessageType.InitGame) > asked));
        Assert.False(m.Ctrl.enemyTurn);

        // Once the die of the first one has tumbled on this screen.
        m.Deliver(MessageType.StartedRolling, "2");
        Assert.True(m.Host.RunUntil(() => m.Ctrl.playerOnTurn == 2, 1f));
        Assert.True(m.Ctrl.enemyTurn);
        // Pawn 2 differs from the local 0: the server's number is taken and the state is asked for
        // exactly once.
        Assert.True(m.Pump(() => m.Server.CountOf(MessageType.InitGame) == asked + 1));
        Assert.True(m.Ctrl.RefreshPending);
    }

    [Fact]
    public void The_servers_turn_that_comes_in_the_middle_of_a_claim_waits_for_it_and_the_house_is_never_the_next_teams()
    {
        var layout = BoardLayouts.Forest;
        // Side by side means a distance of 1 in one direction only: (4, 2) and (4, 3) give 0 + 1,
        // while a diagonal gives 2 and doesn't count.
        static bool Next(BoardSquare a, BoardSquare b) => Math.Abs(a.X - b.X) + Math.Abs(a.Z - b.Z) == 1;
        // Finds a claim square of a building other than the tower that can be entered from an
        // ordinary square beside it, so that a single step starts a claim.
        var claim = layout.Squares.First(s => s.ClaimZone && s.Building != layout.Tower.Name && layout.Squares.Any(n => !n.ClaimZone && Next(n, s)));
        var from = layout.Squares.First(n => !n.ClaimZone && Next(n, claim));
        using var m = new OnlineMatchHarness();
        var state = StateOf(0, 0);
        state.Pawns![0] = PawnAt(Teams.Blue, from.X, from.Z);
        // A roll of 1 is already in the state, so the claim square next to the pawn is marked
        // without the die being thrown.
        state.LastRoll = 1;
        m.Lay(state);
        Assert.True(m.Square(claim.X, claim.Z).isReachable);

        m.Server.EchoTile(claim.X, claim.Z, InteractionType.Claim);
        Assert.True(m.Pump(() => m.Ctrl.targetTiles.Count > 0));
        // An empty path means the walk is over, but the claim is still being shown, which is the
        // moment the next turn has to arrive.
        Assert.True(m.Host.RunUntil(() => m.Ctrl.targetTiles.Count == 0, 5f));
        var house = m.Ctrl.claimTargets.Single(t => t.Name == claim.Building);
        m.State = null;
        // The server claimed the house when the square was picked: its next turn waits here until the claim (and
        // its new pawn) has been shown, then begins, and the house and the pawn stay the claimer's.
        m.Deliver(MessageType.StartedRolling, "1");
        Assert.Equal(0, m.Ctrl.playerOnTurn);
        Assert.Equal(1, m.Ctrl.HeldEchoes);
        m.Host.RunFor(5f);

        Assert.Equal(1, m.Ctrl.playerOnTurn);
        // Three pawns from the state and the one won by the claim, which is added last and so has
        // index 3.
        Assert.Equal(4, m.Ctrl.pawnInstances.Count);
        Assert.Equal(Teams.Blue, m.Ctrl.pawnInstances[3].Team);
        Assert.Equal(Teams.Blue, house.OwnedByPlayer);
    }

    [Fact]
    public void The_turn_warning_shows_the_countdown_and_the_gold_won_reaches_the_end_screen()
    {
        using var m = new OnlineMatchHarness();
        m.Lay(StateOf(local: 0, pot: 1));
        m.Deliver(MessageType.AtTurnEnd, "");
        Assert.True(m.Hud.txtTurnCounter!.GameObject.ActiveInHierarchy);

        m.Deliver(MessageType.MatchEnded, "75");
        // The gold arrives with MatchEnded and is kept in goldWon; the end screen is checked after
        // MatchDead, which carries no amount of its own.
        Assert.Equal(75, m.Ctrl.goldWon);
        m.Deliver(MessageType.MatchDead, "");
        Assert.True(m.Ctrl.gameEnded);
        Assert.True(m.Hud.endUI!.ActiveInHierarchy);
        m.Host.RunFor(6f);
        Assert.Equal("+75", m.Hud.txtGoldWon!.Content);
    }
}
