namespace Thornvale.Rules;

/// <summary>What a move to a square leads to.</summary>
public enum InteractionType
{
    None = -1,
    InstantKill = 0,
    RollKill = 1,
    Claim = 2,
}
