/*
 * Turns lists of random numbers into matches. The generator makes a board, a seed, a tutorial flag
 * and the choices; Play feeds each choice to Pick, applies the decision and collects hashes and
 * events; the sampled test plays each case twice and compares both lists. Two further tests pin
 * the state hash and the random generator that this repeatability rests on.
 */
using CsCheck;
using Thornvale.Rules.Tests.Support;

namespace Thornvale.Rules.Tests.Matches;

/// <summary>Random legal decisions (the seats' and the authority's: turn limits, drops and returns; rolls drawn and
/// echoed) from the states random play reaches on both boards and in the tutorial: every state stays valid, and the
/// same seed and decisions give the same states and events.</summary>
public sealed class RandomPlayTests
{
    private static readonly Gen<(int Board, long Seed, bool Tutorial, int[] Choices)> matches =
        Gen.Select(Gen.Int[0, 1], Gen.Long, Gen.Bool, Gen.Int[0, 1_000_000].Array[1, 600]);

    /// <summary>Plays the choices: each picks one of the decisions legal now (now and then the authority's own).</summary>
    private static (List<ulong> Hashes, List<MatchEvent> Events) Play(int boardId, long seed, bool tutorial, int[] choices, bool check)
    {
        var board = MatchBoard.ForBoard(boardId);
        // For a tutorial match the board number has no effect.
        var setup = tutorial ? MatchSetup.TutorialMatch() : new MatchSetup(board, [false, true, false]);
        var random = MatchRandom.FromSeed(seed);
        var state = MatchRules.NewMatch(setup, random);
        var hashes = new List<ulong> { StateHash.Of(state) };
        var events = new List<MatchEvent>();
        foreach (int c in choices)
        {
            if (state.IsOver)
                break;
            var decision = Pick(state, c);
            // Copied before Apply draws from random, so that both applications start from the same
            // generator state. The second one also shows that the first left its input state
            // unchanged.
            var twin = random.Clone();
            var step = MatchRules.Apply(state, decision, random);
            if (check)
            {
                Invariants.Check(step.State);
                Assert.Equal(state.DecisionCount + 1, step.State.DecisionCount);
                var again = MatchRules.Apply(state, decision, twin);
                Assert.Equal(step.State, again.State);
                Assert.Equal(step.Events.ToArray(), again.Events.ToArray());
                Assert.Equal(random.State, twin.State);
            }

            state = step.State;
            hashes.Add(StateHash.Of(state));
            events.AddRange(step.Events);
        }

        return (hashes, events);
    }

    /// <summary>
    /// Two of every 23 values go to the authority; the rest pick from the legal decisions by c /
    /// 23. With three seats, 47 gives 47 % 23 = 1 and seat 2, which is dropped, or returned if it
    /// already was.
    /// </summary>
    private static Decision Pick(MatchState state, int c)
    {
        switch (c % 23)
        {
            case 0:
                return Decision.TurnLimit();
            case 1:
                int seat = c / 23 % state.Seats.Length;
                return state.Seats[seat].Dropped ? Decision.Returned(seat) : Decision.Dropped(seat);
        }

        var legal = MatchRules.Legal(state, state.DecidingSeat);
        // The list must not be empty, or the remainder divides by zero; Play calls this only while
        // the match is running. For c = 30 the index is 1 % legal.Count, and a roll picked there
        // is echoed as 1 + 4 = 5.
        var decision = legal[c / 23 % legal.Count];
        // Now and then a roll arrives as an echo, with the value its authority drew.
        return decision.Kind == DecisionKind.Roll && c % 5 == 0 ? decision with { Value = 1 + c / 7 % 6 } : decision;
    }

    [Fact]
    public void Random_legal_play_keeps_every_state_valid_and_apply_deterministic()
    {
        matches.Sample(m =>
        {
            var (hashes, events) = Play(m.Board, m.Seed, m.Tutorial, m.Choices, check: true);
            var replay = Play(m.Board, m.Seed, m.Tutorial, m.Choices, check: false);
            Assert.Equal(hashes, replay.Hashes);
            Assert.Equal(events, replay.Events);
        }, iter: 300);
    }

    [Fact]
    public void The_state_hash_is_stable_across_runs_and_tells_states_apart()
    {
        var a = MatchRules.NewMatch(MatchSetup.Offline(MatchBoard.Forest), MatchRandom.FromSeed(42));
        var b = MatchRules.NewMatch(MatchSetup.Offline(MatchBoard.Forest), MatchRandom.FromSeed(42));
        var c = MatchRules.NewMatch(MatchSetup.Offline(MatchBoard.Forest), MatchRandom.FromSeed(43));
        Assert.Equal(StateHash.Of(a), StateHash.Of(b));
        Assert.Equal(a, b);
        Assert.NotEqual(StateHash.Of(a), StateHash.Of(c));
        Assert.NotEqual(StateHash.Of(a), StateHash.Of(a with { TutorialStep = 1 }));
        Assert.Matches("^[0-9a-f]{16}$", StateHash.Text(a));
    }

    [Fact]
    public void The_generator_is_ours_its_state_resumes_and_its_draws_are_fair()
    {
        var r = MatchRandom.FromSeed(2027);
        // A change to the algorithm, or to how a draw becomes a face of the die, fails here; it
        // would also change the match a seed plays.
        Assert.Equal([5, 5, 1, 6, 2, 5, 1, 5], Enumerable.Range(0, 8).Select(_ => r.RollDie()));
        var resumed = MatchRandom.FromState(r.State);
        Assert.Equal(r.NextUInt(), resumed.NextUInt());

        var counts = new int[6];
        for (int i = 0; i < 60_000; i++)
            counts[r.RollDie() - 1]++;
        // 10,000 of each face are expected, with a margin of 600. The seed is fixed, so the counts
        // are the same in each run.
        Assert.All(counts, n => Assert.InRange(n, 9_400, 10_600));
    }
}
