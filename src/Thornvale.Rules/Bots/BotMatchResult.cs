namespace Thornvale.Rules;

/// <summary>How an all-bot match ended: its final state (over, or stuck at the decision limit).</summary>
public sealed record BotMatchResult(long Seed, MatchState Final)
{
    public bool Ended => Final.IsOver;
    public Teams Winner => Final.Winner;
    public int Turns => Final.Turns;
    public int Decisions => Final.DecisionCount;
    public string Hash => StateHash.Text(Final);
}
