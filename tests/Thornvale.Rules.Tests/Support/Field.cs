using System.Collections.Immutable;
using Thornvale.Rules;
using Thornvale.Rules.Layouts;

namespace Thornvale.Rules.Tests.Support;

/// <summary>Small boards and hand-made states: an open field of 12 × 10 squares (x 0–11, z 0–9) with the tower's
/// claim square at (0, 9) under the tower and two houses, A (claim (11, 0), spawn (9, 1)) and B (claim (11, 9)).
/// Ranks are walking distances to (0, 9).</summary>
internal static class Field
{
    public const string TEXT = """
        scene Fixture
        board 7
        origin 0 10
        map
        T..........B
        t##########b
        ############
        ############
        ############
        ############
        ############
        ############
        ############
        ############
        ###########a
        ...........A
        end
        building T tower Tower
        building A house House_A spawn 9 1
        building B house House_B
        """;

    public static readonly MatchBoard Board = MatchBoard.From(BoardLayoutParser.Parse(TEXT));

    /// <summary>Index of a building by name in the board's order.</summary>
    public static int BuildingIndex(string name) => Board.Buildings.ToList().FindIndex(b => b.Name == name);

    public static int HouseA => BuildingIndex("House_A");
    public static int HouseB => BuildingIndex("House_B");

    /// <summary>A state on the field: Blue a person, Red and Green bots unless told; the tower wants 1, 2, 3.</summary>
    public static MatchState State(
        PawnState[] pawns, int onTurn = 0, Pickup[]? pickups = null, bool[]? bots = null, int[]? towerRolls = null,
        Teams[]? owners = null, MatchBoard? board = null)
    {
        var b = board ?? Board;
        var buildings = new BuildingState[b.Buildings.Count];
        for (int i = 0; i < buildings.Length; i++)
        {
            var rolls = i == b.Tower ? (towerRolls ?? [1, 2, 3]).ToImmutableArray() : [];
            buildings[i] = new BuildingState(owners?[i] ?? Teams.None, rolls);
        }

        return new MatchState
        {
            Board = b,
            Seats = [.. (bots ?? [false, true, true]).Select(x => new SeatState(x))],
            Pawns = [.. pawns],
            Buildings = [.. buildings],
            Pickups = [.. pickups ?? []],
            PawnOnTurn = onTurn,
            Phase = MatchPhase.AwaitRoll,
        };
    }

    public static PawnState Blue(int x, int z, PowerUpType? p = null) => new(Teams.Blue, x, z, p);
    public static PawnState Red(int x, int z, PowerUpType? p = null) => new(Teams.Red, x, z, p);
    public static PawnState Green(int x, int z, PowerUpType? p = null) => new(Teams.Green, x, z, p);
}
