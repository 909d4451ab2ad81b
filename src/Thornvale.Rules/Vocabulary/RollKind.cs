namespace Thornvale.Rules;

/// <summary>Which roll the match waits for, if any.</summary>
public enum RollKind
{
    None = 0,
    Movement = 1,
    Attack = 2,
    Defence = 3,
}
