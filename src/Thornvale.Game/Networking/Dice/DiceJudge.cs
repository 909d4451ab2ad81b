using System.Globalization;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale.Game.Networking.Dice;

/// <summary>
/// Judges a match's dice on this device: the revealed seed and salt must make the commitment the server sent while
/// the match ran; the revealed decisions, replayed from the seed by this device's own rules, must all be legal and
/// end in the state the server names; and every state and echo this device was shown must be what the replay has at
/// that point: every roll the face the seed draws there. The first thing that differs is the reason.
/// </summary>
public static partial class DiceJudge
{
    public static DiceVerdict Judge(string commitment, IReadOnlyList<ShownSegment> segments, RevealedMatch revealed)
    {
        if (!SeedCommitment.Matches(commitment, revealed.Seed, revealed.Salt))
            return DiceVerdict.Fail("the revealed seed and salt do not make the commitment sent while the match ran");
        if (segments.Count == 0)
            return DiceVerdict.Fail("nothing of the match was shown here to compare");

        var replay = Replay(revealed);
        if (replay.Refused is { } refused)
            return DiceVerdict.Fail(refused);
        if (StateHash.Text(replay.States[^1]) is var hash && hash != revealed.FinalHash)
            return DiceVerdict.Fail("the replay ends in state " + hash + ", not in the server's " + revealed.FinalHash);

        int compared = 0;
        foreach (var segment in segments)
        {
            if (Compare(segment, replay) is { } differs)
                return DiceVerdict.Fail(differs);
            compared += segment.Echoes.Count;
        }

        var final = replay.States[^1];
        string end = final.IsOver ? "team " + (int)final.Winner + " won" : "the match ended without a winner";
        return new DiceVerdict(true, string.Create(CultureInfo.InvariantCulture,
            $"{replay.RollCount} rolls of {revealed.Decisions.Count} decisions replayed from the revealed seed; the {compared} echoes and {segments.Count} states shown here agree; {end}"));
    }

    /// <summary>The replay: the state before each decision (and the last), what each decision's echo shows (null:
    /// none), the number of each roll among the rolls, and why it stopped early.</summary>
    private sealed record Replayed(List<MatchState> States, List<ShownEcho?> Echoes, List<int> RollNumbers, int RollCount, string? Refused);

    private static Replayed Replay(RevealedMatch revealed)
    {
        var setup = new MatchSetup(MatchBoard.ForBoard(revealed.Board), [.. revealed.Bots]);
        var random = MatchRandom.FromSeed(revealed.Seed);
        var state = MatchRules.NewMatch(setup, random);
        var states = new List<MatchState>(revealed.Decisions.Count + 1) { state };
        var echoes = new List<ShownEcho?>(revealed.Decisions.Count);
        var rollNumbers = new List<int>(revealed.Decisions.Count);
        int rolls = 0;
        for (int i = 0; i < revealed.Decisions.Count; i++)
        {
            var decision = revealed.Decisions[i];
            if (MatchRules.TryApply(state, decision, random) is not { } step)
                return new Replayed(states, echoes, rollNumbers, rolls, string.Create(CultureInfo.InvariantCulture,
                    $"decision {i + 1} of the revealed {revealed.Decisions.Count} ({decision}) is not legal where the replay stands (seat {state.DecidingSeat} deciding, {state.Phase})"));
            var echo = EchoOf(state, decision, step);
            echoes.Add(echo);
            rollNumbers.Add(echo is { Kind: EchoKind.Roll } ? ++rolls : 0);
            state = step.State;
            states.Add(state);
        }

        return new Replayed(states, echoes, rollNumbers, rolls, null);
    }

    /// <summary>What the server echoes of an applied decision: a square, a fight target, the roll it showed, or a
    /// sleep; a seat dropped or back is not echoed.</summary>
    private static ShownEcho? EchoOf(MatchState before, Decision decision, MatchStep step)
    {
        switch (decision.Kind)
        {
            case DecisionKind.PickSquare:
                return new ShownEcho(EchoKind.Square, decision.X, decision.Z);
            case DecisionKind.PickFightTarget:
                return new ShownEcho(EchoKind.FightTarget, decision.Pawn);
            case DecisionKind.SeatDropped or DecisionKind.SeatReturned:
                return null;
        }

        foreach (var e in step.Events)
        {
            if (e is Rolled rolled)
            {
                int winner = -1;
                foreach (var w in step.Events)
                    if (w is MatchWon won)
                        winner = (int)won.Winner;
                return new ShownEcho(EchoKind.Roll, rolled.Value, before.PawnOnTurn, winner);
            }

            if (e is Slept)
                return new ShownEcho(EchoKind.Sleep);
        }

        return null;
    }

    private static string? Compare(ShownSegment segment, Replayed replay)
    {
        int total = replay.Echoes.Count;
        if (segment.From > total)
            return "a state was shown here after " + segment.From + " decisions; the match has " + total;
        if (segment.State is { } shown && ShownState.Difference(shown, replay.States[segment.From]) is { } differs)
            return "the state shown here after " + segment.From + " decisions differs from the replay's: " + differs;

        int next = segment.From;
        foreach (var echo in segment.Echoes)
        {
            while (next < total && replay.Echoes[next] is null)
                next++;
            if (next >= total)
                return "this device was shown " + echo + " after the match's last decision";
            var expected = replay.Echoes[next]!.Value;
            if (expected != echo)
            {
                if (expected.Kind == EchoKind.Roll)
                    return string.Create(CultureInfo.InvariantCulture,
                        $"roll {replay.RollNumbers[next]} (decision {next + 1}) showed {echo} here, where the seed draws {expected}");
                return string.Create(CultureInfo.InvariantCulture, $"decision {next + 1} showed {echo} here, where the replay has {expected}");
            }

            next++;
        }

        return null;
    }
}
