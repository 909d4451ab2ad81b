namespace Thornvale.Game.Match;

/// <summary>Which row of the fight outcome table applies.</summary>
public enum FightResult
{
    Draw,
    AttackerDies,
    DefenderDies,
    AttackerShielded,
    DefenderShielded,
}
