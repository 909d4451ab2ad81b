namespace Thornvale.Rules;

/// <summary>Rebuilds a match from its record: the setup, the seed and the decisions in the order they were applied.
/// The rules' version is part of a record; a record made under another version may not replay.</summary>
public static class MatchReplay
{
    /// <summary>Applies the recorded decisions to a new match of <paramref name="setup"/> seeded with
    /// <paramref name="seed"/>, stopping at the first that is not legal where it stands.
    /// <paramref name="observe"/>, if given, sees every step.</summary>
    public static ReplayResult Play(MatchSetup setup, long seed, IEnumerable<Decision> decisions, Action<MatchStep>? observe = null)
    {
        var random = MatchRandom.FromSeed(seed);
        var state = MatchRules.NewMatch(setup, random);
        int applied = 0;
        foreach (var decision in decisions)
        {
            if (MatchRules.TryApply(state, decision, random) is not { } step)
                return new ReplayResult(state, applied, decision);
            observe?.Invoke(step);
            state = step.State;
            applied++;
        }

        return new ReplayResult(state, applied, null);
    }
}
