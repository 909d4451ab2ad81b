namespace Thornvale.Game.Data;

/// <summary>Team of a participant, pawn or building. The values index tables and travel in messages.</summary>
public enum Teams
{
    None = -1,
    Blue = 0,
    Red = 1,
    Green = 2,
}
