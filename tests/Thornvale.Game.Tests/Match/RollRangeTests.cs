/*
 * Feeds numbers outside 1 to 6 to the move search and to the match controller, and checks that
 * both ignore them. Each test then uses the same object with a valid number, which shows that the
 * refused one left nothing behind.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Tests.Layouts;

namespace Thornvale.Game.Tests.Match;

/// <summary>A roll is a face of the die: any other number moves nothing and leaves no turn waiting.</summary>
public sealed class RollRangeTests
{
    /// <summary>
    /// 0 and 7 lie just outside the die's faces; the rest are far out, up to both ends of int.
    /// </summary>
    public static TheoryData<int> NotAFace => new() { 0, -4, 7, 1000, 100_000_000, int.MaxValue, int.MinValue };

    [Theory]
    [MemberData(nameof(NotAFace))]
    public void The_move_search_finds_nothing_for_a_walk_no_die_can_roll(int steps)
    {
        var board = new FixtureBoard("#######", "###P###", "#######");
        var search = new MoveSearch(board.Grid);

        search.FindAll(board.Pawn.X, board.Pawn.Z, steps);
        Assert.Empty(search.Results);
        Assert.Empty(search.Touched);
        search.FindInDirection(BoardDirections.Forward, board.Pawn.X, board.Pawn.Z, steps, MoveSearch.NO_SQUARE);
        Assert.Empty(search.Results);

        // The same search still works afterwards.
        search.FindAll(board.Pawn.X, board.Pawn.Z, 3);
        // Three steps from the middle of the open 7 by 3 board must find squares.
        Assert.NotEmpty(search.Results);
    }

    [Theory]
    [MemberData(nameof(NotAFace))]
    public void The_controller_ignores_a_roll_that_is_no_face_and_takes_the_next_one(int roll)
    {
        using var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "#######", "#######"));
        Assert.True(f.UntilPlayerTurn());
        MatchFixture.Place(f.Pawn(0), 3, 0);

        f.Roll(roll);
        Assert.False(f.Ctrl.readyToMove);
        Assert.DoesNotContain(f.Ctrl.allTiles, t => t.GetComponent<Tile>()!.isReachable);
        Assert.Contains(f.Host.LogLines, l => l == "ignored a roll of " + roll);

        // No new turn is awaited in between, so the refused roll must have left the same turn open
        // for this one.
        f.Roll(2);
        Assert.True(f.Ctrl.readyToMove);
        Assert.Contains(f.Ctrl.allTiles, t => t.GetComponent<Tile>()!.isReachable);
    }
}
