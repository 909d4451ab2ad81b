namespace Thornvale.Game.Data;

/// <summary>Step direction on the board: Forward = +x, Backward = −x, Left = +z, Right = −z.</summary>
public enum BoardDirections
{
    Forward = 0,
    Backward = 1,
    Left = 2,
    Right = 3,
}
