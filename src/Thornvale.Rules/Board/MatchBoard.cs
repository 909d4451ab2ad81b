using Thornvale.Rules.Layouts;

namespace Thornvale.Rules;

/// <summary>
/// A board as the rules see it: its squares (coordinates, claim squares, distance ranks to the tower) and their
/// links to the four neighbours, its buildings in name order (the order online messages address them by), and the
/// teams' start squares. Built once from a layout and shared by every match on it; never changed.
/// </summary>
public sealed partial class MatchBoard
{
    /// <summary>No square: off the board, or no neighbour that way.</summary>
    public const int NO_SQUARE = -1;

    /// <summary>The start square of each team's first pawn, by team; the last-resort return square of a defeated
    /// pawn. A start square need not be a tile.</summary>
    public static readonly IReadOnlyList<(int X, int Z)> START_SQUARES = [(-8, 0), (-5, 3), (-5, -3)];

    /// <summary>Steps in search order: Forward (+x), Backward (−x), Left (+z), Right (−z).</summary>
    internal static readonly (int Dx, int Dz)[] STEPS = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private static readonly Lazy<MatchBoard> forest = new(() => From(BoardLayouts.Forest));
    private static readonly Lazy<MatchBoard> winter = new(() => From(BoardLayouts.Winter));

    private readonly int[] xs;
    private readonly int[] zs;
    private readonly int[] ranks;
    private readonly int[] buildingOf;
    private readonly int[] links;

    public static MatchBoard Forest => forest.Value;
    public static MatchBoard Winter => winter.Value;

    /// <summary>The shipped board with this id (<see cref="BoardLayouts.FOREST_BOARD"/>, <see cref="BoardLayouts.WINTER_BOARD"/>).</summary>
    public static MatchBoard ForBoard(int board) => board == BoardLayouts.FOREST_BOARD ? Forest : Winter;

    public int Id { get; }
    public string SceneName { get; }
    public BoardGrid Grid { get; }
    public int SquareCount => xs.Length;

    /// <summary>Houses and the tower, in name order.</summary>
    public IReadOnlyList<BoardBuilding> Buildings { get; }

    /// <summary>Index of the tower in <see cref="Buildings"/>.</summary>
    public int Tower { get; }

    private MatchBoard(BoardLayout layout)
    {
        Id = layout.BoardId;
        SceneName = layout.SceneName;
        Grid = layout.Grid;
        Buildings = layout.Buildings;
        Tower = IndexOfTower(layout.Buildings);
        int n = layout.Squares.Count;
        xs = new int[n];
        zs = new int[n];
        ranks = new int[n];
        buildingOf = new int[n];
        links = new int[n * 4];
        for (int i = 0; i < n; i++)
        {
            var s = layout.Squares[i];
            xs[i] = s.X;
            zs[i] = s.Z;
            ranks[i] = s.ProximityToFinish;
            buildingOf[i] = s.ClaimZone ? IndexOfBuilding(layout.Buildings, s.Building) : NO_SQUARE;
        }

        for (int i = 0; i < n; i++)
            for (int d = 0; d < 4; d++)
                links[i * 4 + d] = Grid.IndexAt(xs[i] + STEPS[d].Dx, zs[i] + STEPS[d].Dz);
    }

    public static MatchBoard From(BoardLayout layout) => new(layout);

    /// <summary>The square at (x, z), or <see cref="NO_SQUARE"/>; the first square of the layout there wins.</summary>
    public int SquareAt(int x, int z) => Grid.IndexAt(x, z);

    public int X(int square) => xs[square];
    public int Z(int square) => zs[square];

    /// <summary>Distance rank to the tower: lower is closer.</summary>
    public int Rank(int square) => ranks[square];

    /// <summary>The building whose claim square this is, or −1.</summary>
    public int BuildingAt(int square) => buildingOf[square];

    public bool IsClaimSquare(int square) => buildingOf[square] >= 0;

    /// <summary>The neighbour of a square in direction <paramref name="direction"/> (search order), or <see cref="NO_SQUARE"/>.</summary>
    public int Neighbour(int square, int direction) => links[square * 4 + direction];

    public (int X, int Z) ClaimSquareOf(int building) => (Buildings[building].ClaimX, Buildings[building].ClaimZ);

    private static int IndexOfTower(IReadOnlyList<BoardBuilding> buildings)
    {
        for (int i = 0; i < buildings.Count; i++)
            if (buildings[i].IsTower)
                return i;
        throw new FormatException("a board needs a tower");
    }

    private static int IndexOfBuilding(IReadOnlyList<BoardBuilding> buildings, string? name)
    {
        for (int i = 0; i < buildings.Count; i++)
            if (buildings[i].Name == name)
                return i;
        throw new FormatException($"claim square of unknown building '{name}'");
    }
}
