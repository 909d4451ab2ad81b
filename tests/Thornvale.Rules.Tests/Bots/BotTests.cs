/*
 * Checks the decisions MatchBot.Choose makes from a given state. Marked throws a scripted die so
 * that the reachable squares are known, Choose is asked for a seat's decision, and Play carries
 * decisions out where a test goes further. Seats follow the teams, Blue 0, Red 1 and Green 2,
 * whatever the order of the pawns.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Bots;

/// <summary>On the field a square's rank is its walking distance to the tower's claim square (0, 9).</summary>
public sealed class BotTests
{
    private static MatchState Marked(MatchState state, int roll) => new Play(state, Dice.Showing(roll)).Roll().State;

    [Fact]
    public void A_bot_moves_to_the_first_square_of_the_lowest_rank_in_search_order()
    {
        // From (5, 5) a 2 reaches (4, 6), (3, 5) and (5, 7), all of rank 7; the search reaches (4, 6) first.
        var state = Marked(State([Red(5, 5), Blue(11, 0), Green(11, 2)], bots: [true, true, true]), 2);
        // The ranks tie: (4, 6) gives 4 + 3, (3, 5) gives 3 + 4 and (5, 7) gives 5 + 2, so the
        // search order decides.
        Assert.Equal(Decision.Square(1, 4, 6), MatchBot.Choose(state, 1));
    }

    [Fact]
    public void A_bot_that_cannot_get_closer_sleeps()
    {
        // Red already stands at rank 0, so no move can bring it closer.
        var state = Marked(State([Red(0, 9), Blue(11, 0), Green(11, 2)], towerRolls: [6]), 2);
        Assert.Equal(MatchPhase.AwaitSquare, state.Phase);
        Assert.Equal(Decision.Sleep(1), MatchBot.Choose(state, 1));
    }

    [Fact]
    public void A_bot_off_the_board_takes_the_lowest_rank_of_all()
    {
        var board = MatchBoard.Forest;
        var (x, z) = MatchBoard.START_SQUARES[1];
        var state = Marked(State([Red(x, z), Blue(20, 0), Green(25, 0)], board: board), 3);
        var choice = MatchBot.Choose(state, 1)!.Value;
        int best = state.Reachable.Min(board.Rank);
        // Ranks are compared, not squares, because several reachable squares may share the lowest
        // one.
        Assert.Equal(best, board.Rank(board.SquareAt(choice.X, choice.Z)));
    }

    [Fact]
    public void A_bot_attacks_the_first_pawn_offered_rolls_at_once_and_defends_at_once()
    {
        var state = Marked(State([Red(2, 2), Green(3, 4), Blue(1, 4)], bots: [true, true, true]), 2);
        var play = new Play(state, Dice.Showing(3, 3));
        play.Do(Decision.Square(1, 2, 4));
        // The 2 is a pawn index: Blue's pawn is offered before Green's, which has index 1.
        Assert.Equal(Decision.FightTarget(1, 2), MatchBot.Choose(play.State, 1));
        play.Do(MatchBot.Choose(play.State, 1)!.Value);
        Assert.Equal(Decision.Roll(1), MatchBot.Choose(play.State, 1));
        play.Roll();
        Assert.Null(MatchBot.Choose(play.State, 1));
        Assert.Equal(Decision.Roll(0), MatchBot.Choose(play.State, 0));
    }

    [Fact]
    public void Every_bot_choice_is_legal()
    {
        var (final, _) = Matches.AllBotMatchTests.PlayOut(MatchBoard.Forest, 77, s =>
        {
            // Choose may return null, and then Value throws, so finished states are skipped.
            if (!s.IsOver)
                Assert.Contains(MatchBot.Choose(s, s.DecidingSeat)!.Value, MatchRules.Legal(s, s.DecidingSeat));
        });
        Assert.True(final.IsOver);
    }
}
