namespace Thornvale.Game.Data;

/// <summary>Kind of a power-up pickup.</summary>
public enum PowerUpType
{
    Shield = 0,
    Sword = 1,
    Stun = 2,
    Roll = 3,
}
