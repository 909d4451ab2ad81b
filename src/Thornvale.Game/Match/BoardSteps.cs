using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

/// <summary>Board step arithmetic shared by the move search and the route rebuild.</summary>
public static class BoardSteps
{
    public static readonly BoardDirections[] SearchOrder =
        [BoardDirections.Forward, BoardDirections.Backward, BoardDirections.Left, BoardDirections.Right];

    public static int DeltaX(BoardDirections dir) => dir switch
    {
        BoardDirections.Forward => 1,
        BoardDirections.Backward => -1,
        _ => 0,
    };

    public static int DeltaZ(BoardDirections dir) => dir switch
    {
        BoardDirections.Left => 1,
        BoardDirections.Right => -1,
        _ => 0,
    };

    /// <summary>The two turns out of a run, in the order the search tries them.</summary>
    public static (BoardDirections First, BoardDirections Second) Turns(BoardDirections dir) =>
        dir is BoardDirections.Forward or BoardDirections.Backward
            ? (BoardDirections.Right, BoardDirections.Left)
            : (BoardDirections.Forward, BoardDirections.Backward);
}
