namespace Thornvale.Rules;

/// <summary>How a fight ended, rolls already raised by power-ups.</summary>
public enum FightResult
{
    Draw = 0,
    AttackerDies = 1,
    DefenderDies = 2,
    AttackerShielded = 3,
    DefenderShielded = 4,
}
