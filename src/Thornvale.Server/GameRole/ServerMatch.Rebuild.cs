using System.Globalization;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale.Server.GameRole;

// A match taken over from a node that is gone: rebuilt from its record before it runs here.
public sealed partial class ServerMatch
{
    /// <summary>
    /// Plays the stored decisions of the match again (a new match of the same seed, so the same generator), before the
    /// match runs: the state, the generator and the record's next number are where the lost node left them, and the
    /// match's clock stands at the last decision's moment. Every seat with a person starts away, as at a match's start:
    /// a device that returns takes its seat, one that does not is played by a bot after the drop grace. Throws
    /// <see cref="InvalidDataException"/> when the record does not replay (another rules version, or a decision not legal
    /// where it stands).
    /// </summary>
    internal void Rebuild(IReadOnlyList<RecordedDecision> decisions)
    {
        if (recorded != 0)
            throw new InvalidOperationException("a match is rebuilt before it runs");
        foreach (var d in decisions)
        {
            // The faces are drawn again from the generator, as when the decision was first applied.
            var step = MatchRules.TryApply(state, d.Decision with { Value = 0 }, random)
                ?? throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                    $"decision {recorded} of match {Id} ({d.Decision}) is not legal where its record stands"));
            state = step.State;
            applied.Add(d.Decision with { Value = 0 });
            recorded++;
            now = Math.Max(now, d.At);
        }

        shownUntil = now;
        nobodySince = now;
        foreach (var s in Seats)
        {
            if (s.IsBotSeat)
                continue;
            s.AwaySince = now;
            s.BotPlaying = state.Seats[s.Index].Dropped;
            s.Participant.IsBot = s.BotPlaying;
        }
    }
}
