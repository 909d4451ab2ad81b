namespace Thornvale.Rules;

/// <summary>An all-bot match played through the rules alone, decision after decision, from its seed.</summary>
public static class BotMatch
{
    /// <summary>Far beyond any real match: a match still running then is stuck.</summary>
    public const int DECISION_LIMIT = 50_000;

    /// <summary>Plays the match of <paramref name="seed"/> on <paramref name="board"/> to its end (or the limit).
    /// <paramref name="observe"/>, if given, sees every step.</summary>
    public static BotMatchResult Play(MatchBoard board, long seed, int decisionLimit = DECISION_LIMIT, Action<MatchStep>? observe = null)
    {
        var random = MatchRandom.FromSeed(seed);
        var state = MatchRules.NewMatch(MatchSetup.AllBots(board), random);
        while (!state.IsOver && state.DecisionCount < decisionLimit)
        {
            var decision = MatchBot.Choose(state, state.DecidingSeat)!.Value;
            var step = MatchRules.Apply(state, decision, random);
            observe?.Invoke(step);
            state = step.State;
        }

        return new BotMatchResult(seed, state);
    }
}
