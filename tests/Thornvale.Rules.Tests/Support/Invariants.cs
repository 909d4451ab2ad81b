namespace Thornvale.Rules.Tests.Support;

/// <summary>What must hold of every state the rules make (the core's own check).</summary>
internal static class Invariants
{
    public static void Check(MatchState s) => Assert.Empty(StateCheck.Problems(s));
}
