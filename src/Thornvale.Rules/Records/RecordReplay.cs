using System.Globalization;

namespace Thornvale.Rules.Records;

/// <summary>Plays a record again through the rules (<see cref="MatchReplay"/>): every roll is drawn again from the
/// seed and must show the recorded face, every decision must be legal where it stands, and the end must hash to
/// the recorded final state; a record with the dice's commitment must have the seed and salt it was made of.</summary>
public static class RecordReplay
{
    public static ReplayVerdict Check(MatchRecord record, Action<MatchStep>? observe = null)
    {
        if (record.RulesVersion != MatchRules.VERSION)
            return new ReplayVerdict(false, false, 0, 0,
                $"The record was played under rules version {record.RulesVersion}; this game plays version {MatchRules.VERSION} and cannot judge it", null);

        // A record that carries the dice's commitment must keep it: the seed is the one promised at the start.
        if (record.Commitment.Length > 0 && !SeedCommitment.Matches(record.Commitment, record.Seed, record.Salt))
            return new ReplayVerdict(false, true, 0, 0, "The record's commitment is not that of its seed and salt: its dice are not the ones promised", null);

        var inv = CultureInfo.InvariantCulture;
        int index = 0;
        string? rollDiffers = null;
        // The faces are drawn again from the seed: a record whose rolls were altered shows at the first one.
        var decisions = record.Decisions.Select(d => d.Decision with { Value = 0 }).TakeWhile(_ => rollDiffers is null);
        var result = MatchReplay.Play(record.Setup, record.Seed, decisions, step =>
        {
            var recorded = record.Decisions[index++].Decision;
            int face = MatchRecordBuilder.RolledValue(step);
            if (face != recorded.Value && recorded.Kind is DecisionKind.Roll or DecisionKind.TurnLimit)
                rollDiffers = string.Format(inv, "Decision {0} of {1} ({2}) rolled {3} where the record says {4}: the match differs from there",
                    index, record.Decisions.Length, recorded, face, recorded.Value);
            observe?.Invoke(step);
        });

        if (rollDiffers is not null)
            return new ReplayVerdict(false, true, result.Applied, index, rollDiffers, result.Final);
        if (result.Refused is { } refused)
        {
            int number = result.Applied + 1;
            var at = result.Final;
            return new ReplayVerdict(false, true, result.Applied, number, string.Format(inv,
                "Decision {0} of {1} ({2}) is not legal where the replay stands (seat {3} deciding, {4}): the match differs from there",
                number, record.Decisions.Length, record.Decisions[result.Applied].Decision, at.DecidingSeat, at.Phase), at);
        }

        string hash = StateHash.Text(result.Final);
        if (hash != record.FinalHash)
            return new ReplayVerdict(false, true, result.Applied, 0, string.Format(inv,
                "The replay of all {0} decisions ends in state {1}, not the recorded {2}", result.Applied, hash, record.FinalHash), result.Final);
        string end = result.Final.IsOver ? $"winner {result.Final.Winner}" : "the match still running";
        return new ReplayVerdict(true, true, result.Applied, 0, string.Format(inv,
            "The replay ends in the recorded final state: {0} decisions, {1}, turns {2}, hash {3}", result.Applied, end, result.Final.Turns, hash), result.Final);
    }
}
