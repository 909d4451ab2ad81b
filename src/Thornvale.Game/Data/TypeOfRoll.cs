namespace Thornvale.Game.Data;

/// <summary>State of the dice widget: which roll it is asking for.</summary>
public enum TypeOfRoll
{
    First = 0,
    Enemy = 1,
    Final = 2,
    RollToKill = 3,
}
