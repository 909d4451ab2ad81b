/*
 * Holds one parsed board as data and answers coordinate questions about it: the constructor
 * indexes the squares in a BoardGrid, SquareAt goes through that index, and FeatureAt looks
 * straight into the dictionary of scenery marks.
 */
namespace Thornvale.Rules.Layouts;

/// <summary>A parsed board: tiles in map order, buildings, and the scenery marks around them.</summary>
public sealed class BoardLayout
{
    private readonly Dictionary<(int X, int Z), BoardFeature> features;

    public string SceneName { get; }
    public int BoardId { get; }
    public IReadOnlyList<BoardSquare> Squares { get; }
    public IReadOnlyList<BoardBuilding> Buildings { get; }
    public BoardGrid Grid { get; }

    /// <summary>Map extent in board coordinates (inclusive).</summary>
    public (int MinX, int MaxX, int MinZ, int MaxZ) Extent { get; }

    public BoardBuilding Tower => Buildings.First(b => b.IsTower);

    public BoardLayout(
        string sceneName, int boardId, IReadOnlyList<BoardSquare> squares, IReadOnlyList<BoardBuilding> buildings,
        Dictionary<(int X, int Z), BoardFeature> features, (int MinX, int MaxX, int MinZ, int MaxZ) extent)
    {
        SceneName = sceneName;
        BoardId = boardId;
        Squares = squares;
        Buildings = buildings;
        this.features = features;
        Extent = extent;
        // The grid stores positions in this list, so Squares must keep its order after
        // construction or SquareAt returns the wrong tile.
        Grid = new BoardGrid(squares.Select(s => (s.X, s.Z)).ToList());
    }

    public BoardSquare? SquareAt(int x, int z)
    {
        int i = Grid.IndexAt(x, z);
        return i < 0 ? null : Squares[i];
    }

    /// <summary>
    /// An unmarked coordinate, even one outside Extent, gives the enum's zero value, Ground.
    /// </summary>
    public BoardFeature FeatureAt(int x, int z) => features.GetValueOrDefault((x, z));
}
