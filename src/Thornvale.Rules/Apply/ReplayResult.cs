namespace Thornvale.Rules;

/// <summary>Where a replay got to: the last state, how many decisions it applied, and the first recorded decision
/// that was not legal (null when all were).</summary>
public sealed record ReplayResult(MatchState Final, int Applied, Decision? Refused)
{
    public bool Complete => Refused is null;
}
