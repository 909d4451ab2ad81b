/*
 * Checks which squares a roll marks and which walks lead there. Parse makes small boards from text
 * maps; Marked rolls once on a board and returns the marked squares in search order. The last test
 * goes on from there, picks the squares offered and follows each walk step by step.
 */
using Thornvale.Rules.Layouts;
using Thornvale.Rules.Tests.Support;

namespace Thornvale.Rules.Tests.Moves;

public sealed class WalkSearchTests
{
    /// <summary>
    /// In the map, # is a square to walk on and . is none. The first row lies at z = 5 and each row
    /// below it one lower, so the tests' own rows, after the two of TOP, are z = 3 and z = 2.
    /// </summary>
    private static MatchBoard Parse(string map) => MatchBoard.From(BoardLayoutParser.Parse($"""
        scene Fixture
        board 7
        origin 0 5
        map
        {map}
        end
        building T tower Tower
        """));

    private static List<(int X, int Z)> Marked(MatchBoard board, int x, int z, int roll)
    {
        var state = Field.State([Field.Blue(x, z), Field.Red(-50, -50)], board: board);
        var step = MatchRules.Apply(state, Decision.Roll(0), Dice.Showing(roll));
        // The marked squares are the second event, after the roll's own, and are given as board
        // indices.
        return [.. ((SquaresMarked)step.Events[1]).Squares.Select(s => (board.X(s), board.Z(s)))];
    }

    // Row z = 5 is "T....", z = 4 starts with the tower's claim square; the rows below are the test's.
    private const string TOP = "T......\nt......\n";

    [Fact]
    public void A_straight_corridor_reaches_only_the_square_that_far_ahead()
    {
        var board = Parse(TOP + ".......\n#######");
        Assert.Equal([(3, 2)], Marked(board, 0, 2, 3));
    }

    [Fact]
    public void On_an_open_field_a_roll_of_two_reaches_every_square_two_away_but_not_the_start()
    {
        var marked = Marked(Field.Board, 5, 5, 2);
        var expected = new[] { (7, 5), (3, 5), (5, 7), (5, 3), (6, 4), (6, 6), (4, 4), (4, 6) };
        Assert.Equal(expected.Order(), marked.Order());
        Assert.Equal(4, Marked(Field.Board, 5, 5, 1).Count);
    }

    /// <summary>
    /// One way round is (1, 3), (1, 2), (0, 2), (0, 3): a walk may return to a square, as only a
    /// step straight back is barred.
    /// </summary>
    [Fact]
    public void Around_a_block_of_four_a_roll_of_four_comes_back_to_the_start()
    {
        var board = Parse(TOP + "##.....\n##.....");
        Assert.Contains((0, 3), Marked(board, 0, 3, 4));
    }

    /// <summary>
    /// The gap is (2, 3); the walk (1, 3), (1, 2), (2, 2) turns off before it and still takes three
    /// steps.
    /// </summary>
    [Fact]
    public void A_gap_stops_the_straight_run_but_not_the_turns_before_it()
    {
        var board = Parse(TOP + "##.##..\n#######");
        var marked = Marked(board, 0, 3, 3);
        Assert.DoesNotContain((3, 3), marked);
        Assert.Contains((2, 2), marked);
    }

    [Fact]
    public void Squares_come_in_search_order_forward_first_then_backward_left_right()
    {
        var marked = Marked(Field.Board, 5, 5, 1);
        Assert.Equal([(6, 5), (4, 5), (5, 6), (5, 4)], marked);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Every_walk_takes_exactly_the_roll_in_steps_to_its_square_and_never_steps_straight_back(int roll)
    {
        var state = Field.State([Field.Blue(5, 5), Field.Red(-50, -50)]);
        var marked = MatchRules.Apply(state, Decision.Roll(0), Dice.Showing(roll)).State;
        foreach (var d in MatchRules.Legal(marked, 0).Where(d => d.Kind == DecisionKind.PickSquare))
        {
            var walk = MatchRules.Apply(marked, d, MatchRandom.FromSeed(0)).Events.OfType<Walked>().Single();
            Assert.Equal(roll, walk.Path.Length);
            Assert.Equal((d.X, d.Z), walk.Path[^1]);
            var prev = (walk.FromX, walk.FromZ);
            (int, int)? before = null;
            foreach (var sq in walk.Path)
            {
                Assert.Equal(1, Math.Abs(sq.X - prev.Item1) + Math.Abs(sq.Z - prev.Item2));
                // Here before is the square two steps back: null on the first step, the start on
                // the second.
                Assert.NotEqual(before, sq);
                before = prev;
                prev = sq;
            }
        }
    }
}
