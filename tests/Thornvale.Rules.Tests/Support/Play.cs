/*
 * Wraps a match state so a test can chain decisions. Every shorthand and the bot loop go through
 * Do, which applies the decision, takes over the new state and collects its events. The shorthands
 * act for the seat the state waits for, so a test need not track it.
 */
using Thornvale.Rules;

namespace Thornvale.Rules.Tests.Support;

/// <summary>Applying decisions in tests: the state and every event so far.</summary>
internal sealed class Play(MatchState state, MatchRandom? random = null)
{
    /// <summary>
    /// With no generator given the seed is fixed, so such tests repeat the same draws.
    /// </summary>
    private readonly MatchRandom random = random ?? MatchRandom.FromSeed(1);

    public MatchState State { get; private set; } = state;
    public List<MatchEvent> Events { get; } = [];
    public List<MatchEvent> Last { get; private set; } = [];

    public Play Do(Decision decision)
    {
        var step = MatchRules.Apply(State, decision, random);
        State = step.State;
        Last = [.. step.Events];
        Events.AddRange(step.Events);
        return this;
    }

    public Play Roll() => Do(Decision.Roll(State.DecidingSeat));
    public Play Square(int x, int z) => Do(Decision.Square(State.DecidingSeat, x, z));
    public Play Target(int pawn) => Do(Decision.FightTarget(State.DecidingSeat, pawn));
    public Play Sleep() => Do(Decision.Sleep(State.DecidingSeat));

    /// <summary>Lets the bots decide for whichever seat the match waits for, until <paramref name="until"/> holds.</summary>
    public Play Bots(Func<MatchState, bool> until, int limit = 10_000)
    {
        // Reaching the limit ends the loop without failing; the caller must check the state it
        // wanted.
        for (int i = 0; i < limit && !State.IsOver && !until(State); i++)
            Do(MatchBot.Choose(State, State.DecidingSeat)!.Value);
        return this;
    }

    public T Single<T>() where T : MatchEvent => Assert.Single(Events.OfType<T>());
}
