using System.Globalization;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale.Game.Replays;

/// <summary>
/// A match record made ready to be watched: the record played once through the rules (so it is known where each turn
/// begins, how it ends and where, if anywhere, it stops being playable), and cursors that replay it from any turn.
/// A record is taken as it was read (<see cref="MatchRecordFile"/> checks a file); one of another rules version is
/// refused, since these rules would play it otherwise.
/// </summary>
public sealed class ReplayScript
{
    private readonly MatchSetup setup;

    private ReplayScript(MatchRecord record, MatchSetup setup, List<int> turnStarts, int steps, string? fault, MatchState final)
    {
        Record = record;
        this.setup = setup;
        TurnStarts = turnStarts;
        Steps = steps;
        Fault = fault;
        Final = final;
        var players = new List<PlayerShortInfoVM>(record.Seats.Length);
        for (int i = 0; i < record.Seats.Length; i++)
            players.Add(new PlayerShortInfoVM { Name = record.Seats[i].Name, AvaIdx = i, Pawns = i });
        Players = players;
    }

    public MatchRecord Record { get; }

    /// <summary>The decisions that play: all of them, unless one was not legal where it stood.</summary>
    public int Steps { get; }

    /// <summary>The step at which each turn begins, in order; the first is 0.</summary>
    public IReadOnlyList<int> TurnStarts { get; }

    /// <summary>Why the record stops before its end (the first decision that was not legal), or null.</summary>
    public string? Fault { get; }

    /// <summary>The state the record's decisions reach.</summary>
    public MatchState Final { get; }

    /// <summary>It plays to its end and ends in the state it recorded.</summary>
    public bool EndsAsRecorded => Fault is null && StateHash.Text(Final) == Record.FinalHash;

    /// <summary>The seats as a device's state names them.</summary>
    public IReadOnlyList<PlayerShortInfoVM> Players { get; }

    public static ReplayScript? From(MatchRecord record, out string? error)
    {
        if (record.RulesVersion != MatchRules.VERSION)
        {
            error = string.Format(CultureInfo.InvariantCulture, "The record was played under rules version {0}; this game plays version {1}", record.RulesVersion, MatchRules.VERSION);
            return null;
        }

        var setup = record.Setup;
        var random = MatchRandom.FromSeed(record.Seed);
        var state = MatchRules.NewMatch(setup, random);
        var starts = new List<int> { 0 };
        string? fault = null;
        int i = 0;
        for (; i < record.Decisions.Length; i++)
        {
            if (MatchRules.TryApply(state, record.Decisions[i].Decision, random) is not { } step)
            {
                fault = string.Format(CultureInfo.InvariantCulture, "Decision {0} ({1} of seat {2}) is not legal where the match stands", i + 1, record.Decisions[i].Decision.Kind, record.Decisions[i].Decision.Seat);
                break;
            }

            if (step.State.Turns > state.Turns && i + 1 < record.Decisions.Length)
                starts.Add(i + 1);
            state = step.State;
        }

        error = null;
        return new ReplayScript(record, setup, starts, i, fault, state);
    }

    /// <summary>A cursor at the beginning of turn <paramref name="turn"/> (an index of <see cref="TurnStarts"/>, held
    /// within them), with the state the record reaches there, rebuilt by replaying it from the start.</summary>
    public ReplayCursor At(int turn)
    {
        int until = TurnStarts[Math.Clamp(turn, 0, TurnStarts.Count - 1)];
        var random = MatchRandom.FromSeed(Record.Seed);
        var state = MatchRules.NewMatch(setup, random);
        for (int i = 0; i < until; i++)
            state = MatchRules.Apply(state, Record.Decisions[i].Decision, random).State;
        return new ReplayCursor(this, state, random, until);
    }

    /// <summary>The index in <see cref="TurnStarts"/> of the turn that step <paramref name="step"/> belongs to.</summary>
    public int TurnOf(int step)
    {
        int turn = 0;
        while (turn + 1 < TurnStarts.Count && TurnStarts[turn + 1] <= step)
            turn++;
        return turn;
    }
}
