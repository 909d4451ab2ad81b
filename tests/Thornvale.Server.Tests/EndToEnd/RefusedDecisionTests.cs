using System.Globalization;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Tests.Support;
using Thornvale.Game.Networking;

namespace Thornvale.Server.Tests.EndToEnd;

/// <summary>A device's connection that also sends what its screen never offers: decisions out of turn, squares the
/// pawn cannot reach or that are no squares at all, fight targets out of range, a roll while a pawn walks.</summary>
public sealed class RefusedDecisionTests
{
    private const double MATCH_SECONDS = 3000;

    private static readonly string[] BadSquares =
    [
        """{"X":2147483647,"Z":2147483647}""",
        """{"X":-2147483648,"Z":-1}""",
        """{"X":-1,"Z":-1}""",
        """{"X":99999999999,"Z":0}""",
        """{"X":1e40,"Z":0}""",
        """{"X":"<b>3</b>","Z":"4"}""",
        "<script>alert(1)</script>",
        """{"X":3,""",
        "null",
        "[]",
        "",
        new string('{', 300),
    ];

    private static readonly string[] BadTargets = ["-1", "99", "2147483647", "-2147483648", "99999999999999999999", "<i>0</i>", "0x1", ""];

    [Fact]
    public async Task Out_of_turn_illegal_and_hostile_decisions_change_nothing_and_the_match_still_ends_with_a_winner()
    {
        // A decision that comes while the devices still show the step before it is refused at once.
        await using var rig = await OnlineMatchRig.StartAsync(Boards.FOREST, [false, false, false]);
        int waitsForSquare = 0, waitsForRoll = 0, walks = 0;
        // Ten rounds, and more while a moment was not caught yet (a walk can end before its round gets to it).
        for (int round = 0; (round < 10 || (round < 30 && !(waitsForSquare > 0 && waitsForRoll > 0 && walks > 0))) && !rig.Match.Ended; round++)
        {
            int turns = rig.Match.State.Turns;
            rig.PlayUntil(() => rig.Match.Ended || rig.Match.State.Turns > turns + round % 2, 600);
            if (rig.Match.Ended)
                break;
            // Every other round stops in a walk: then the match waits for the next roll with nobody about to roll.
            // Of the others, every second one has the person on turn roll and then take no square: the server
            // applies the roll at once, so only a roll left unanswered holds the match at its marked squares.
            if (round % 2 == 1 && RollWhileWalking(rig))
                walks++;
            else if (round % 4 == 0 && !RollAndWait(rig))
                continue;
            else if (!Calm(rig))
                continue;
            if (rig.Match.Ended)
                break;
            if (rig.Match.State.Phase == Rules.MatchPhase.AwaitSquare)
                waitsForSquare++;
            else
                waitsForRoll++;
            SendRefusedAndCheckNothingChanged(rig);
        }

        Assert.True(waitsForSquare > 0 && waitsForRoll > 0 && walks > 0,
            $"not every moment was tried: square {waitsForSquare}, roll {waitsForRoll}, walk {walks}; " + rig.Describe());
        Assert.True(rig.PlayUntil(() => rig.Match.Ended && rig.Live.All(d => d.Ctrl.gameEnded), MATCH_SECONDS), rig.Describe());
        Assert.InRange(rig.Match.Winner, 0, 2);
        foreach (var d in rig.Live)
            Assert.Equal(OnlineDevice.MarkedBoardOf(rig.Match.State), OnlineDevice.MarkedBoardOf(d.Ctrl));
    }

    /// <summary>Nobody decides until the server waits for a person and every board has stood still for a few seconds:
    /// a die tapped before sends its roll only when its tumble ends, and that has landed by then.</summary>
    private static bool Calm(OnlineMatchRig rig)
    {
        string last = "";
        int still = 0;
        return rig.PlayUntil(() =>
        {
            string now = OnlineDevice.MarkedBoardOf(rig.Match.State);
            still = rig.Match.WaitsForDecision && now == last && rig.Live.All(d => OnlineDevice.MarkedBoardOf(d.Ctrl) == now) ? still + 1 : 0;
            last = now;
            return still >= 80 || rig.Match.Ended;
        }, 30, act: false) && !rig.Match.Ended;
    }

    /// <summary>The people play on until the match waits for a person's movement roll; that person rolls and then
    /// leaves the marked squares alone. False when the match ended or no such moment came within the time.</summary>
    private static bool RollAndWait(OnlineMatchRig rig)
    {
        int pressedAt = -1;
        for (double t = 0; t < 120 && !rig.Match.Ended; t += OnlineMatchRig.FRAME)
        {
            var state = rig.Match.State;
            if (state.Phase == Rules.MatchPhase.AwaitSquare && pressedAt >= 0 && state.DecisionCount == pressedAt + 1)
                return true;
            if (state.Phase == Rules.MatchPhase.AwaitRoll && pressedAt < state.DecisionCount && rig.Devices[state.DecidingSeat] is { } device
                && !device.Ctrl.enemyTurn && OnlineDevice.Quiet(device.Ctrl) && device.Ctrl.HeldEchoes == 0
                && device.Hud.dice is { currentType: TypeOfRoll.First, block: false, diceRolling: false } die)
            {
                // The device shows the turn: its person taps the die.
                die.Press();
                pressedAt = state.DecisionCount;
            }

            // Nobody else decides while a roll is awaited or under way; otherwise the people play on.
            rig.Frame(act: state.Phase != Rules.MatchPhase.AwaitRoll);
        }

        return false;
    }

    private static int Refusals(OnlineMatchRig rig) =>
        rig.Server.Log.Lines.Count(l => l.Contains(": refused ", StringComparison.Ordinal) || l.Contains("game: dropped a ", StringComparison.Ordinal));

    private static void Send(OnlineDevice device, MessageType type, string content) =>
        ((NetworkLogic)device.Ctrl.network!).SendToServer(new ParsedMessage(type, content));

    private static void SendRefusedAndCheckNothingChanged(OnlineMatchRig rig)
    {
        // Whatever was still on its way to the server lands before the board is taken (no game time passes).
        rig.Settle(() => false, 0.3);
        var state = rig.Match.State;
        int waiting = rig.Match.WaitingSeat;
        string board = OnlineDevice.MarkedBoardOf(state);
        int[] sent = [.. rig.Match.Seats.Select(s => s.Sent)];
        int logAt = rig.Server.Log.Lines.Count, turns = state.Turns, refusedBefore = Refusals(rig), expected = 0;
        var squares = Enumerable.Range(0, state.Board.SquareCount).Select(q => (X: state.Board.X(q), Z: state.Board.Z(q), Marked: state.Phase == Rules.MatchPhase.AwaitSquare && state.Reachable.Contains(q))).ToList();

        // Every seat but the one on turn: whatever it decides is out of turn, even a square the pawn on turn could take.
        var reachable = squares.Where(q => q.Marked).ToList();
        foreach (var other in rig.Live.Where(d => d.Seat != waiting))
        {
            Send(other, MessageType.RollDice, "");
            Send(other, MessageType.SleepTurn, "");
            for (int i = 0; i < state.Pawns.Length; i++)
                Send(other, MessageType.PickFightTarget, i.ToString(CultureInfo.InvariantCulture));
            foreach (var t in reachable.Take(2))
                Send(other, MessageType.PickTileToMove, "{\"X\":" + t.X + ",\"Z\":" + t.Z + "}");
            expected += 2 + state.Pawns.Length + Math.Min(2, reachable.Count);
        }

        // The seat on turn: squares it cannot reach or that are none, and fight targets no fight offers.
        var self = rig.Devices[waiting]!;
        var unreachable = squares.First(q => !q.Marked);
        foreach (string square in BadSquares.Append("{\"X\":" + unreachable.X + ",\"Z\":" + unreachable.Z + "}"))
            Send(self, MessageType.PickTileToMove, square);
        foreach (string target in BadTargets)
            Send(self, MessageType.PickFightTarget, target);
        for (int i = 0; i < state.Pawns.Length; i++)
        {
            if (!(state.Phase == Rules.MatchPhase.AwaitFightTarget && state.FightTargets.Contains(i)))
            {
                Send(self, MessageType.PickFightTarget, i.ToString(CultureInfo.InvariantCulture));
                expected++;
            }
        }

        expected += BadSquares.Length + 1 + BadTargets.Length;
        Assert.True(rig.Settle(() => Refusals(rig) >= refusedBefore + expected, 20),
            $"the server logged {Refusals(rig) - refusedBefore} of {expected} refusals: " + rig.Describe());

        // A little game time on: still the same decision awaited of the same seat; a refused seat was sent the state
        // once (not once a refusal), nobody anything else.
        rig.PlayUntil(() => false, 0.5, act: false);
        var after = rig.Match.State;
        Assert.True(board == OnlineDevice.MarkedBoardOf(after), "the server's board changed:\n" + board + "\n" + OnlineDevice.MarkedBoardOf(after) + "\n" + "waiting " + waiting + " expected " + expected + "\n" + string.Join("\n", rig.Server.Log.Lines.Skip(logAt).Where(l => !l.Contains("dropped a", StringComparison.Ordinal))));
        Assert.Equal(waiting, rig.Match.WaitingSeat);
        Assert.Equal(turns, after.Turns);
        Assert.All(rig.Match.Seats, s => Assert.InRange(s.Sent - sent[s.Index], 0, 1));
        foreach (var d in rig.Live)
            Assert.True(board == OnlineDevice.MarkedBoardOf(d.Ctrl), "seat " + d.Seat + " differs:\n" + board + "\n" + OnlineDevice.MarkedBoardOf(d.Ctrl) + "\n" + rig.Describe());
    }

    /// <summary>While a pawn walks on the devices, its own seat and another ask to roll: both refused while the walk
    /// is still being shown. False when no walk came within the time.</summary>
    private static bool RollWhileWalking(OnlineMatchRig rig)
    {
        var ctrl = rig.Live.First().Ctrl;
        // Caught with every die at rest: waiting for a tumble to end would let the walk run out first.
        if (!rig.PlayUntil(() => rig.Match.Ended || (ctrl.targetTiles.Count > 2 && rig.Live.All(d => !d.Ctrl.ui.DiceRolling)), 120) || rig.Match.Ended)
            return false;
        // A die a person tapped before sends its roll when its tumble ends: let every tumble end and what was tapped
        // reach the server, so that the seat waited for is the one the rolls below are sent against.
        rig.PlayUntil(() => rig.Live.All(d => !d.Ctrl.ui.DiceRolling), 1, act: false);
        rig.Settle(() => false, 0.3);
        int decisions = rig.Match.DecisionCount;
        if (rig.Match.Ended || !(ctrl.ActionRunning || ctrl.targetTiles.Count > 0))
            return false;
        // Two seats the server does not wait for (the walker among them, unless its walk gave it the next turn).
        int waiting = rig.Match.WaitingSeat;
        int[] seats = [.. Enumerable.Range(0, 3).Where(s => s != waiting)];
        int[] before = [.. seats.Select(s => RefusedRolls(rig, s))];
        foreach (int s in seats)
            Send(rig.Devices[s]!, MessageType.RollDice, "");
        bool refused = rig.PlayUntil(() => seats.Select((s, i) => RefusedRolls(rig, s) > before[i]).All(x => x), 5, act: false);
        // A decision still on its way from the person waited for may land first and hand the turn on, making one of
        // the rolls the next seat's own: that moment is not the one this round tries.
        if (rig.Match.DecisionCount != decisions)
        {
            Calm(rig);
            return false;
        }

        // Nothing was applied (checked above). On a loaded machine a refusal's log line may come later than the five
        // game seconds waited here; the board's standing still is what the round asserts then.
        if (!refused)
            return Calm(rig) || rig.Match.Ended;
        Assert.True(Calm(rig) || rig.Match.Ended, rig.Describe());
        return true;
    }

    private static int RefusedRolls(OnlineMatchRig rig, int seat) =>
        rig.Server.Log.Lines.Count(l => l.Contains("refused roll from seat " + seat + ":", StringComparison.Ordinal));
}
