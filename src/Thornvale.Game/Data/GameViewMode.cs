namespace Thornvale.Game.Data;

/// <summary>Camera/view mode of a match.</summary>
public enum GameViewMode
{
    Default = 0,
    ZoomedByUser = 1,
    ZoomedByGame = 2,
    ZoomedByGameFight = 3,
}
