/*
 * Turns a text drawing or a list of squares into a BoardGrid, and runs a MoveSearch over it from
 * the pawn's square.
 */
using Thornvale.Rules.Layouts;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Layouts;

/// <summary>A small board drawn as text: '#' is a tile, 'P' a tile where the pawn starts; the bottom-left character is (0, 0).</summary>
internal sealed class FixtureBoard
{
    public List<(int X, int Z)> Squares { get; } = [];
    public (int X, int Z) Pawn { get; }
    public BoardGrid Grid { get; }

    public FixtureBoard(params string[] rows)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            // Rows are read top down while z grows upwards: of three rows, the first gets z = 2
            // and the last z = 0.
            int z = rows.Length - 1 - r;
            for (int x = 0; x < rows[r].Length; x++)
            {
                if (rows[r][x] is '#' or 'P')
                    Squares.Add((x, z));
                if (rows[r][x] == 'P')
                    Pawn = (x, z);
            }
        }

        Grid = new BoardGrid(Squares);
    }

    /// <summary>
    /// Pawn keeps its default of (0, 0) here, so Reach searches from there.
    /// </summary>
    public FixtureBoard(List<(int X, int Z)> squares)
    {
        Squares = squares;
        Grid = new BoardGrid(squares);
    }

    public List<(int X, int Z)> Reach(int steps, out MoveSearch search)
    {
        search = new MoveSearch(Grid);
        search.FindAll(Pawn.X, Pawn.Z, steps);
        // Results are indices into the grid's squares, so Squares must keep the order the grid was
        // built from.
        return search.Results.Select(i => Squares[i]).ToList();
    }

    public List<(int X, int Z)> Reach(int steps) => Reach(steps, out _);
}
