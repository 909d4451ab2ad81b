/*
 * Pins down which squares a roll can reach, in which order they are listed, and which route leads
 * to them. Small drawn boards cover single rules, and a run over random boards compares the
 * indexed search with ScanMoveSearch, the plain reference. Results and turn links are indices into
 * the board's squares. The two helpers at the end follow the links and walk a route tile by tile.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Layouts;

public sealed class MoveSearchTests
{
    [Fact]
    public void Corridor_reaches_only_the_square_the_roll_ahead()
    {
        var board = new FixtureBoard("P#####");
        // The roll must be used up in full: squares 1 and 2 steps ahead are passed over and not
        // offered.
        Assert.Equal([(3, 0)], board.Reach(3));
    }

    [Fact]
    public void Open_field_reaches_neighbours_then_the_distance_two_ring_without_the_start()
    {
        var board = new FixtureBoard("#####", "#####", "##P##", "#####", "#####");
        // The order shows the axes: Forward is +x, Backward -x, Left +z and Right -z.
        Assert.Equal([(3, 2), (1, 2), (2, 3), (2, 1)], board.Reach(1));

        var two = board.Reach(2);
        Assert.DoesNotContain((2, 2), two);
        // Two steps without turning back end exactly two squares away, counted along the axes, so
        // the start can't be among them.
        var expected = board.Squares.Where(s => Math.Abs(s.X - 2) + Math.Abs(s.Z - 2) == 2).ToHashSet();
        Assert.Equal(expected, two.ToHashSet());
    }

    [Fact]
    public void Around_a_two_by_two_block_the_start_is_reachable_with_four()
    {
        var board = new FixtureBoard("##", "P#");
        // A walk can't reverse, but four steps around the block lead back to where it began, and
        // the start then counts as a landing square.
        Assert.Contains((0, 0), board.Reach(4));
    }

    [Fact]
    public void A_gap_stops_the_straight_run_but_not_the_turns_before_it()
    {
        var board = new FixtureBoard(
            "###.#",
            "P#.##",
            "###.#");
        var reach = board.Reach(3);
        // Square (3, 1) is three steps ahead in a straight line, but the run stops at the hole on
        // (2, 1).
        Assert.DoesNotContain((3, 1), reach);
        Assert.Contains((2, 0), reach);  // forward 1, right, forward 1
        Assert.Contains((2, 2), reach);
    }

    [Fact]
    public void Results_follow_the_search_order_with_a_square_listed_once_per_walk()
    {
        // Forward first (turning right before left, the straight run last), then Backward, Left, Right.
        var plus = new FixtureBoard(
            ".##.",
            "P###",
            ".##.");
        Assert.Equal([(1, 0), (1, 2), (2, 1)], plus.Reach(2));

        var field = new FixtureBoard("###", "#P#", "###");
        // Two different walks lead to each corner, so each is listed twice. Turns go by board
        // direction, not by the pawn's heading: the Forward and Backward runs both try z 0 before
        // z 2, and the Left and Right runs both try x 2 before x 0.
        Assert.Equal([(2, 0), (2, 2), (0, 0), (0, 2), (2, 2), (0, 2), (2, 0), (0, 0)], field.Reach(2));

        var loop = new FixtureBoard("##", "P#");
        var four = loop.Reach(4);
        // One walk goes round clockwise and the other the opposite way.
        Assert.Equal(2, four.Count(s => s == (0, 0)));
    }

    [Fact]
    public void Turn_squares_are_recorded_on_the_run_they_start()
    {
        var board = new FixtureBoard(
            "..#",
            "..#",
            "P##");
        var reach = board.Reach(4, out var search);
        Assert.Equal([(2, 2)], reach);
        int end = search.Results[0];
        // MedianOf gives the square where the last straight run began. The corner itself has no
        // link, because the run leading to it began at the pawn.
        Assert.Equal(board.Squares.IndexOf((2, 0)), search.MedianOf(end));
        Assert.Equal(MoveSearch.NO_SQUARE, search.MedianOf(board.Squares.IndexOf((2, 0))));
        var route = new List<int>();
        search.BuildRoute(end, route);
        // The route leaves out the start and ends with the target, so it lists just the points a
        // pawn heads for.
        Assert.Equal([(2, 0), (2, 2)], route.Select(i => board.Squares[i]));
    }

    [Fact]
    public void A_cycle_of_turn_links_still_gives_a_route_along_tiles_to_the_square()
    {
        // On a block, later walks overwrite the links until some chain loops; find such a square.
        var board = new FixtureBoard("###", "###", "P##");
        bool sawCycle = false;
        for (int steps = 3; steps <= 6; steps++)
        {
            board.Reach(steps, out var search);
            foreach (int end in search.Results.Distinct())
            {
                // Uses |= and not ||, and needs only one looping chain over all the step counts.
                sawCycle |= LinksCycle(search, end);
                var route = new List<int>();
                search.BuildRoute(end, route);
                // No step count is passed: once links have been overwritten, the route must still
                // run over tiles to its end but may differ in length from the roll.
                AssertWalkAlongTiles(board, board.Pawn, route);
            }
        }

        // Without this check the test could pass on a board that never produces the case it is
        // meant for.
        Assert.True(sawCycle, "the fixture should produce at least one looping chain of links");
    }

    [Fact]
    public void Indexed_search_matches_the_scanning_reference_on_random_boards()
    {
        // The fixed seed makes a failing round come back on each run.
        var random = new Random(1234);
        for (int round = 0; round < 300; round++)
        {
            var squares = RandomBoard(random);
            var board = new FixtureBoard(squares);
            var (x, z) = squares[random.Next(squares.Count)];
            if (random.Next(4) == 0)
                (x, z) = (x + 1, z + 1);  // sometimes a start square with no tile
            int steps = random.Next(1, 7);

            var search = new MoveSearch(board.Grid);
            search.FindAll(x, z, steps);

            // Square is a record and compares by value, so the dictionary is told to go by
            // instance, as the reference reports its links for particular objects.
            var refMedian = new Dictionary<Square, Square?>(ReferenceEqualityComparer.Instance);
            var boxes = squares.Select(s => new Square(s.X, s.Z)).ToList();
            var expected = ScanMoveSearch.FindAvailableMoves(x, z, boxes, steps, s => (s.X, s.Z), (s, m) => refMedian[s] = m);

            // Compares order and repeats as well as the set of squares. IndexOf is exact here
            // because RandomBoard yields no coordinate twice.
            Assert.Equal(expected.Select(s => boxes.IndexOf(s)), search.Results);
            for (int i = 0; i < boxes.Count; i++)
            {
                // A square the reference never linked and one it linked to null both count as
                // having no turn.
                int want = refMedian.TryGetValue(boxes[i], out var m) && m is not null ? boxes.IndexOf(m) : MoveSearch.NO_SQUARE;
                Assert.Equal(want, search.MedianOf(i));
            }

            foreach (int end in search.Results)
            {
                // RouteTo gives the turns without the end square, so that is added. Unlike the
                // routes in the cycle test, this one must be exactly as long as the roll.
                var walk = search.RouteTo(end).Append(end).ToList();
                AssertWalkAlongTiles(board, (x, z), walk, steps);
            }
        }
    }

    [Fact]
    public void First_match_rule_holds_for_duplicate_coordinates()
    {
        var board = new FixtureBoard([(0, 0), (1, 0), (1, 0), (2, 0)]);
        Assert.Equal(1, board.Grid.IndexAt(1, 0));
        var search = new MoveSearch(board.Grid);
        // Squares 1 and 2 share a coordinate. The run passes over it once and ends on index 3, the
        // only square two steps ahead.
        search.FindInDirection(BoardDirections.Forward, 0, 0, 2, MoveSearch.NO_SQUARE);
        Assert.Equal([3], search.Results);
    }

    private sealed record Square(int X, int Z);

    private static List<(int X, int Z)> RandomBoard(Random random)
    {
        int w = random.Next(2, 9), d = random.Next(2, 9);
        double density = 0.35 + random.NextDouble() * 0.6;
        var squares = new List<(int, int)>();
        // Starting below zero makes sure that lookups cope with negative coordinates, not just
        // with array-like ones.
        for (int x = -2; x < w; x++)
            for (int z = -3; z < d; z++)
                if (random.NextDouble() < density)
                    squares.Add((x, z));
        // The caller picks a start from the list, so it must hold at least one square.
        if (squares.Count == 0)
            squares.Add((0, 0));
        // Shuffle so the map order is not the scan order of the coordinates.
        return squares.OrderBy(_ => random.Next()).ToList();
    }

    private static bool LinksCycle(MoveSearch search, int end)
    {
        var seen = new HashSet<int> { end };
        // A chain without a loop ends at NO_SQUARE; one that returns to a square already seen
        // would go on for ever, so the first repeat decides.
        for (int t = search.MedianOf(end); t != MoveSearch.NO_SQUARE; t = search.MedianOf(t))
            if (!seen.Add(t))
                return true;
        return false;
    }

    /// <summary>Waypoints must be joined by straight runs over tiles; with a step count, the walk must have exactly that length.</summary>
    private static void AssertWalkAlongTiles(FixtureBoard board, (int X, int Z) start, List<int> waypoints, int? steps = null)
    {
        var at = start;
        int walked = 0;
        foreach (var (x, z) in waypoints.Select(i => board.Squares[i]))
        {
            Assert.True(x == at.X || z == at.Z, $"waypoint ({x}, {z}) is not in line with ({at.X}, {at.Z})");
            // One of the two is zero because of the check above, so each pass moves one tile along
            // a single axis and is sure to meet the waypoint.
            int dx = Math.Sign(x - at.X), dz = Math.Sign(z - at.Z);
            while (at != (x, z))
            {
                at = (at.X + dx, at.Z + dz);
                walked++;
                Assert.True(board.Grid.IndexAt(at.X, at.Z) >= 0, $"({at.X}, {at.Z}) on the route is not a tile");
            }
        }

        if (steps is not null)
            Assert.Equal(steps.Value, walked);
    }
}
