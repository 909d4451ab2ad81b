namespace Thornvale.Rules;

/// <summary>Kinds of power-up; what each does is its row of <see cref="PowerUps"/>.</summary>
public enum PowerUpType
{
    Shield = 0,
    Sword = 1,
    Stun = 2,
    Roll = 3,
}
