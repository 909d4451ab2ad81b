using Thornvale.Rules.Records;

namespace Thornvale.Rules;

/// <summary>An all-bot match played through the rules alone, decision after decision, from its seed.</summary>
public static class BotMatch
{
    /// <summary>Far beyond any real match: a match still running then is stuck.</summary>
    public const int DECISION_LIMIT = 50_000;

    /// <summary>Plays the match of <paramref name="seed"/> on <paramref name="board"/> to its end (or the limit).
    /// <paramref name="observe"/>, if given, sees every step.</summary>
    public static BotMatchResult Play(MatchBoard board, long seed, int decisionLimit = DECISION_LIMIT, Action<MatchStep>? observe = null) =>
        Run(board, seed, decisionLimit, observe is null ? null : (_, step) => observe(step));

    /// <summary>Plays the match as <see cref="Play"/> does and keeps its record: each decision dated when the one
    /// before it would have been shown (<see cref="PresentationTime"/>), as an authority paces bots.</summary>
    public static (BotMatchResult Result, MatchRecord Record) Record(MatchBoard board, long seed, int decisionLimit = DECISION_LIMIT)
    {
        var setup = MatchSetup.AllBots(board);
        var record = new MatchRecordBuilder(setup, seed, []);
        double at = 0;
        var result = Run(board, seed, decisionLimit, (decision, step) =>
        {
            record.Add(decision, step, at);
            at += PresentationTime.Of(step.Events);
        });
        return (result, record.Build(result.Final));
    }

    private static BotMatchResult Run(MatchBoard board, long seed, int decisionLimit, Action<Decision, MatchStep>? observe)
    {
        var random = MatchRandom.FromSeed(seed);
        var state = MatchRules.NewMatch(MatchSetup.AllBots(board), random);
        while (!state.IsOver && state.DecisionCount < decisionLimit)
        {
            var decision = MatchBot.Choose(state, state.DecidingSeat)!.Value;
            var step = MatchRules.Apply(state, decision, random);
            observe?.Invoke(decision, step);
            state = step.State;
        }

        return new BotMatchResult(seed, state);
    }
}
