/*
 * Checks that a setup, a seed and a list of decisions are enough to rebuild a match. The first
 * test records the bots' decisions in its own loop and compares the replay's hash with that of
 * BotMatch.Play for the same seed; the second replays a list that breaks the rules.
 */
namespace Thornvale.Rules.Tests.Matches;

public sealed class ReplayTests
{
    [Fact]
    public void A_recorded_match_replays_from_its_seed_to_the_same_final_state()
    {
        var recorded = new List<Decision>();
        var played = BotMatch.Play(MatchBoard.Winter, 31);
        var random = MatchRandom.FromSeed(31);
        var state = MatchRules.NewMatch(MatchSetup.AllBots(MatchBoard.Winter), random);
        while (!state.IsOver)
        {
            var d = MatchBot.Choose(state, state.DecidingSeat)!.Value;
            recorded.Add(d);
            state = MatchRules.Apply(state, d, random).State;
        }

        var replay = MatchReplay.Play(MatchSetup.AllBots(MatchBoard.Winter), 31, recorded);
        Assert.True(replay.Complete);
        Assert.Equal(recorded.Count, replay.Applied);
        Assert.Equal(played.Hash, StateHash.Text(replay.Final));
    }

    [Fact]
    public void A_record_with_a_decision_that_is_not_legal_stops_there()
    {
        // After one roll seat 0 may not roll again, so the second entry is refused and the third
        // is not tried.
        var decisions = new[] { Decision.Roll(0), Decision.Roll(0), Decision.Sleep(2) };
        var replay = MatchReplay.Play(MatchSetup.AllBots(MatchBoard.Forest), 5, decisions);
        Assert.False(replay.Complete);
        Assert.Equal(1, replay.Applied);
        Assert.Equal(Decision.Roll(0), replay.Refused);
    }
}
