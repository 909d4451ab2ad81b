/*
 * Plays the tutorial match from its setup to a winner and checks that its script holds. Follow
 * drives whole matches from a seed: the player's seat takes scripted squares where it can, and
 * bots decide the rest. An optional predicate makes the player sleep instead, which shows that
 * idling repeats steps and never hands a bot the win.
 */
using Thornvale.Rules.Tests.Support;

namespace Thornvale.Rules.Tests.Tutorial;

public sealed class TutorialTests
{
    private static MatchState NewTutorial(long seed) => MatchRules.NewMatch(MatchSetup.TutorialMatch(), MatchRandom.FromSeed(seed));

    [Fact]
    public void The_tutorial_starts_with_the_tower_wanting_one_two_three_and_a_pickup_where_its_script_needs_one()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            var s = NewTutorial(seed);
            Assert.Equal([1, 2, 3], s.Tower.TargetRolls.ToArray());
            Assert.Contains(s.Pickups, p => (p.X, p.Z) == (13, 0));
            // On row z = 0 the columns 1 to 4 and 10 must hold no pickup, and no column of that
            // row may hold a stun.
            Assert.DoesNotContain(s.Pickups, p => p.Z == 0 && (p.X is 1 or 2 or 3 or 4 or 10 || p.Kind == PowerUpType.Stun));
        }
    }

    /// <summary>The player follows the script: rolls, moves onto an enemy or a house's claim square when the roll
    /// reaches one (else where a bot would), attacks what is offered.</summary>
    private static Play Follow(long seed, Func<MatchState, bool>? sleepNow = null, int limit = 400)
    {
        // The same seed starts one generator for the setup and another for the play, so a seed
        // names one repeatable match.
        var play = new Play(NewTutorial(seed), MatchRandom.FromSeed(seed));
        for (int i = 0; i < limit && !play.State.IsOver; i++)
        {
            var s = play.State;
            // The predicate runs before the legality check, so one that counts its calls also
            // counts those where sleeping is not legal.
            if (s.DecidingSeat == 0 && sleepNow?.Invoke(s) == true && MatchRules.IsLegal(s, Decision.Sleep(0)))
                play.Sleep();
            else
                play.Do(s.DecidingSeat == 0 ? Scripted(s) ?? MatchBot.Choose(s, 0)!.Value : MatchBot.Choose(s, s.DecidingSeat)!.Value);
        }

        return play;
    }

    private static Decision? Scripted(MatchState s)
    {
        if (s.Phase != MatchPhase.AwaitSquare)
            return null;
        // The first fitting square in the order of Reachable wins. With none, null leaves the pick
        // to the bot.
        foreach (int square in s.Reachable)
        {
            int x = s.Board.X(square), z = s.Board.Z(square);
            bool enemy = s.Pawns.Any(p => p.Team != Teams.Blue && p.IsAt(x, z));
            // The tower has a claim square too, but only houses are meant here.
            bool house = s.Board.IsClaimSquare(square) && s.Board.BuildingAt(square) != s.Board.Tower;
            if (enemy || house)
                return Decision.Square(0, x, z);
        }

        return null;
    }

    [Fact]
    public void The_player_who_follows_the_script_goes_through_every_step_and_wins_without_a_bot_moving()
    {
        var play = Follow(3);
        Assert.Equal(Teams.Blue, play.State.Winner);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], play.Events.OfType<TutorialStepBegan>().Select(e => e.Step));
        // Walks by red or green would show up here, so their bots may take part only without
        // walking.
        Assert.All(play.Events.OfType<Walked>(), w => Assert.Equal(Teams.Blue, play.State.Pawns[w.Pawn].Team));
        var movementRolls = play.Events.OfType<Rolled>().Where(r => r.Kind == RollKind.Movement).Select(r => r.Value).ToList();
        // Fight rolls are filtered out, so this pins the movement rolls alone, in order.
        Assert.Equal([5, 3, 2, 3, 3, 1, 4, 2, 3], movementRolls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Each_step_begins_with_the_first_pawns_on_its_squares(int step)
    {
        var play = Follow(5);
        var began = play.Events.OfType<TutorialStepBegan>().First(e => e.Step == step);
        // Only the first three squares of the step are compared; the fourth pawn is checked by
        // team below.
        Assert.Equal(TutorialScript.Squares(step).Take(3), began.Squares);
        Assert.Equal(4, play.State.Pawns.Length);
        Assert.Equal(Teams.Blue, play.State.Pawns[3].Team);
    }

    [Fact]
    public void A_sleep_through_a_tower_step_repeats_the_step_so_the_tower_still_gets_its_number()
    {
        int sleeps = 0;
        // The counter moves only when step 5 waits for a roll. It lets two sleeps through, at 0
        // and 1, so the step begins three times in all.
        var play = Follow(7, s => s.TutorialStep == 5 && s.Phase == MatchPhase.AwaitRoll && sleeps++ < 2);
        var steps = play.Events.OfType<TutorialStepBegan>().Select(e => e.Step).ToList();
        Assert.Equal(3, steps.Count(x => x == 5));
        Assert.Equal(Teams.Blue, play.State.Winner);
    }

    [Fact]
    public void However_much_the_player_sleeps_no_bot_ever_wins_the_tutorial()
    {
        // One generator serves all 300 matches, so the sleeps differ between matches but repeat
        // from run to run.
        var random = MatchRandom.FromSeed(11);
        int blue = 0;
        for (int seed = 0; seed < 300; seed++)
        {
            var play = Follow(seed, _ => random.Next(3) > 0, limit: 3000);
            Assert.NotEqual(Teams.Red, play.State.Winner);
            Assert.NotEqual(Teams.Green, play.State.Winner);
            Assert.All(play.Events.OfType<TowerRollMatched>(), m => Assert.Equal(Teams.Blue, play.State.Pawns[m.Pawn].Team));
            if (play.State.Winner == Teams.Blue)
                blue++;
        }

        // A match cut off at the limit has no winner and passes the checks above, so this makes
        // sure that enough matches really end in a win.
        Assert.True(blue > 150, $"only {blue} of 300 sleepy tutorials were won");
    }

    [Fact]
    public void A_stun_costs_the_tutorials_player_no_turn()
    {
        // Green is on turn, so its sleep brings up the stunned blue pawn. The stun must go without
        // a missed turn.
        var state = Support.Field.State([Support.Field.Blue(2, 2, PowerUpType.Stun), Support.Field.Red(9, 9), Support.Field.Green(11, 8)], onTurn: 2) with
        {
            Tutorial = true,
            TutorialStep = TutorialScript.LAST_STEP,
        };
        var play = new Play(state).Sleep();
        Assert.Equal(0, play.State.PawnOnTurn);
        Assert.Null(play.State.Pawns[0].PowerUp);
        Assert.Empty(play.Events.OfType<TurnMissed>());
    }
}
