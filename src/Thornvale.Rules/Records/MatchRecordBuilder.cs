using System.Collections.Immutable;

namespace Thornvale.Rules.Records;

/// <summary>Collects a match's record as it is played: <see cref="Add"/> after each applied decision, then
/// <see cref="Build"/> with the final state. Not thread-safe: one match, one caller at a time.</summary>
public sealed class MatchRecordBuilder(MatchSetup setup, long seed, IReadOnlyList<string> names, string matchId = "")
{
    private readonly ImmutableArray<RecordedDecision>.Builder decisions = ImmutableArray.CreateBuilder<RecordedDecision>();

    public int Count => decisions.Count;

    /// <summary>Records <paramref name="applied"/> as <paramref name="step"/> shows it was applied, at
    /// <paramref name="at"/> seconds since the start (kept to the millisecond).</summary>
    public void Add(Decision applied, MatchStep step, double at) => decisions.Add(Recorded(applied, step, at));

    /// <summary>The decision as a record keeps it: a roll (or a turn limit that rolled) carries the face it showed.</summary>
    public static RecordedDecision Recorded(Decision applied, MatchStep step, double at)
    {
        var decision = applied;
        if (applied.Kind is DecisionKind.Roll or DecisionKind.TurnLimit && applied.Value == 0)
            decision = applied with { Value = RolledValue(step) };
        return new RecordedDecision(decision, Math.Round(Math.Max(0, at), 3));
    }

    /// <summary>The face the step's roll showed, or 0 when it rolled nothing.</summary>
    public static int RolledValue(MatchStep step)
    {
        foreach (var e in step.Events)
            if (e is Rolled rolled)
                return rolled.Value;
        return 0;
    }

    public MatchRecord Build(MatchState final)
    {
        var seats = setup.Bots.Select((bot, i) => new RecordedSeat(bot, i < names.Count ? names[i] : DefaultName(bot, i)));
        return new MatchRecord(setup.Board.Id, setup.Tutorial, seed, MatchRules.VERSION, [.. seats], decisions.ToImmutable(),
            StateHash.Text(final), matchId);
    }

    private static string DefaultName(bool bot, int seat) => (bot ? "Bot " : "Player ") + (seat + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
