/*
 * Plays whole matches with MatchBot deciding for the seats and one seeded generator behind both
 * setup and rolls. PlayOut is the loop of the first two tests; the two-seat test has its own,
 * since its setup differs. The first test counts the winners over 150 seeds, the second plays each
 * seed twice and compares hash and state.
 */
using Thornvale.Rules.Tests.Support;

namespace Thornvale.Rules.Tests.Matches;

/// <summary>Seeded all-bot matches on both boards play to the end, and a seed always plays the same match.</summary>
public sealed class AllBotMatchTests
{
    /// <summary>Far beyond any real match: one still running then never ends.</summary>
    private const int DECISION_LIMIT = 20_000;

    public static TheoryData<int> Boards => new() { 0, 1 };

    /// <summary>
    /// Stops at DECISION_LIMIT as well, so the returned state may be unfinished and a caller that
    /// needs an ended match has to check IsOver. The check runs on the state after each decision,
    /// not on the new match.
    /// </summary>
    internal static (MatchState Final, int Decisions) PlayOut(MatchBoard board, long seed, Action<MatchState>? check = null)
    {
        var random = MatchRandom.FromSeed(seed);
        var state = MatchRules.NewMatch(MatchSetup.AllBots(board), random);
        int n = 0;
        while (!state.IsOver && n < DECISION_LIMIT)
        {
            var decision = MatchBot.Choose(state, state.DecidingSeat)!.Value;
            state = MatchRules.Apply(state, decision, random).State;
            check?.Invoke(state);
            n++;
        }

        return (state, n);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_seeded_match_ends_with_a_winner_and_keeps_the_board_valid(int boardId)
    {
        var board = MatchBoard.ForBoard(boardId);
        var winners = new int[3];
        for (int seed = 1; seed <= 150; seed++)
        {
            var (final, decisions) = PlayOut(board, seed, Invariants.Check);
            Assert.True(final.IsOver, $"seed {seed} still runs after {decisions} decisions");
            // The winner's team number is the index, so IsOver has to be asserted first:
            // Teams.None has no place in the array.
            winners[(int)final.Winner]++;
        }

        Assert.All(winners, w => Assert.True(w > 0, "every team wins some matches"));
    }

    [Fact]
    public void A_seed_replays_its_match_to_the_same_final_state()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var a = PlayOut(MatchBoard.Winter, seed).Final;
            var b = PlayOut(MatchBoard.Winter, seed).Final;
            Assert.Equal(StateHash.Of(a), StateHash.Of(b));
            Assert.Equal(a, b);
        }
    }

    [Fact]
    public void A_match_of_two_seats_plays_to_the_end_between_them()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var random = MatchRandom.FromSeed(seed);
            var state = MatchRules.NewMatch(new MatchSetup(MatchBoard.Forest, [true, true]), random);
            Assert.Equal(2, state.Pawns.Length);
            while (!state.IsOver && state.DecisionCount < DECISION_LIMIT)
            {
                state = MatchRules.Apply(state, MatchBot.Choose(state, state.DecidingSeat)!.Value, random).State;
                Invariants.Check(state);
            }

            Assert.True(state.IsOver);
            // With two seats Green has no pawn in the match, so it must not come out as the
            // winner.
            Assert.NotEqual(Teams.Green, state.Winner);
        }
    }
}
