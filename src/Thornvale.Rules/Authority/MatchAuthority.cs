namespace Thornvale.Rules;

/// <summary>
/// The one place a match's decisions are applied: a state, its generator and the timing of what has been sent. A
/// seat's decision is applied when it is legal (a refused one changes nothing: answer it with <see cref="State"/>).
/// The bots decide, and the turn limit runs out, only after everything applied so far has had its presentation
/// time (<see cref="PresentationTime"/>), so nobody loses time to an animation. Time is the caller's: game seconds
/// offline, the server's clock online; the authority never reads a clock. One caller at a time.
/// </summary>
public sealed class MatchAuthority(MatchState state, MatchRandom random, AuthorityTiming timing)
{
    public MatchState State { get; private set; } = state;
    public MatchRandom Random { get; } = random;
    public AuthorityTiming Timing { get; } = timing;

    /// <summary>When everything applied so far has been shown; the current wait counts from here.</summary>
    public double ShownAt { get; private set; }

    /// <summary>When the person the match waits for runs out of time, or null (bots decide, no limit, or over).</summary>
    public double? Deadline =>
        State.IsOver || Timing.TurnLimit <= 0 || State.Seats[State.DecidingSeat].PlayedByBots ? null : ShownAt + Timing.TurnLimit;

    /// <summary>Applies a seat's (or the authority's) decision at <paramref name="now"/>; null when it is not legal.</summary>
    public MatchStep? Submit(Decision decision, double now)
    {
        if (MatchRules.TryApply(State, decision, Random) is not { } step)
            return null;
        State = step.State;
        ShownAt = Math.Max(now, ShownAt) + PresentationTime.Of(step.Events);
        return step;
    }

    /// <summary>What is due at <paramref name="now"/>: a bot's decision once its delay after the last presentation has
    /// passed, or the turn limit once a person's time has run out; null when nothing is due yet.</summary>
    public MatchStep? Due(double now)
    {
        if (State.IsOver)
            return null;
        int seat = State.DecidingSeat;
        if (State.Seats[seat].PlayedByBots)
            return now >= ShownAt + Timing.BotDelay ? Submit(MatchBot.Choose(State, seat)!.Value, now) : null;
        return Deadline is { } deadline && now >= deadline ? Submit(Decision.TurnLimit(), now) : null;
    }
}
