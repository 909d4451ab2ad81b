/*
 * Drives matches through timed situations and checks how the server answers: a turn left idle, a
 * decision sent too early, a lost connection, an abandoned match and a plan it must reject. Time
 * moves only through RunUntil and Tick, so limits are set in the fixture's settings and measured
 * on match.GameTime. Work on a running match is mostly handed over with Post and takes effect at
 * the next tick, which is why a Tick follows before results are read. Two tests search through
 * seeds until the situation they need turns up, then assert that it did.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>What the server does about time: the turn limit, decisions that come early, players who drop and matches left empty.</summary>
public sealed class MatchRulesTests
{
    private static SeatPlan Bot(int i) => MatchPlayTests.Bot(i);

    [Fact]
    public async Task An_idle_player_is_warned_and_the_turn_then_ends_as_a_sleep()
    {
        await using var f = await MatchFixture.OpenAsync(s =>
        {
            s.Match.TurnLimitSeconds = 20;
            s.Match.TurnWarningSeconds = 5;
        });
        var a = await f.NewAccountAsync("Idle");
        var (match, inboxes) = await f.CreateAsync(Boards.FOREST, SeatPlan.Player(a.Id, 0), Bot(1), Bot(2));
        Assert.True(f.RunUntil(() => match.WaitingSeat == 0, 5));
        // The limits are measured from the moment seat 0 is first seen waiting, so the ranges
        // below leave a little room for the length of a tick.
        double start = match.GameTime;

        Assert.True(f.RunUntil(() => inboxes[0].Any(m => m.Type == MessageType.AtTurnEnd), 30));
        // A limit of 20 seconds with a warning 5 seconds ahead puts the warning at 20 - 5 = 15
        // seconds.
        Assert.InRange(match.GameTime - start, 14.9, 15.2);
        // The warning has to come alone; the turn ends only when the full 20 seconds are over.
        Assert.DoesNotContain(inboxes[0], m => m.Type == MessageType.SleepTurn);
        Assert.True(f.RunUntil(() => inboxes[0].Any(m => m.Type == MessageType.SleepTurn), 30));
        Assert.InRange(match.GameTime - start, 19.9, 20.2);
        // The next seat plays: a bot rolls.
        Assert.True(f.RunUntil(() => match.State.DecidingSeat == 1, 1));
    }

    [Fact]
    public async Task A_fight_target_sent_once_the_walk_before_it_was_shown_is_applied_at_once_and_a_state_shows_what_the_move_took()
    {
        await using var f = await MatchFixture.OpenAsync();
        // Both counters run across seeds: one match may supply the fight and a later one the
        // pickup. The search stops once each has been seen.
        int fights = 0, pickups = 0;
        // The server plays nothing out: once a device has shown the walk, the fight it offers is decided the moment
        // the target comes, and a state asked for right after a move is the board after the walk, the pickup carried.
        for (int seed = 1; seed <= 60 && (fights == 0 || pickups == 0); seed++)
        {
            // The seed goes into the names because every match of the search shares one fixture
            // and its store.
            var a = await f.NewAccountAsync("Quick" + seed);
            var b = await f.NewAccountAsync("Quicker" + seed);
            var (match, inboxes) = await f.CreateAsync(Boards.FOREST, seed, SeatPlan.Player(a.Id, 0), Bot(1), SeatPlan.Player(b.Id, 2));
            var people = new ScriptedSeats(match, seed);
            // The result is ignored on purpose: a seed that yields neither case within 600 seconds
            // is simply followed by the next one.
            f.RunUntil(() => match.Ended || (fights > 0 && pickups > 0), 600, () =>
            {
                var state = match.State;
                // Only a fight offered to a person's seat counts, and only the first; later ones
                // fall through to the scripted people.
                if (state.Phase == Rules.MatchPhase.AwaitFightTarget && match.Seats[state.DecidingSeat].AccountId is not null && fights == 0)
                {
                    // The device is still showing the walk: nobody decides yet.
                    if (match.Presenting)
                        return;
                    int seat = state.DecidingSeat;
                    Assert.True(match.Decide(seat, Decision.Fight(state.FightTargets[0])));
                    // Read straight after Decide with no tick between, so the defender must have
                    // been set within that call.
                    Assert.Equal(state.FightTargets[0], match.State.Defender);
                    fights++;
                    return;
                }

                // Counted before the step and again after it: a rise means a pawn picked something
                // up during this very step.
                int carried = state.Pawns.Count(p => p.PowerUp is not null);
                people.Act();
                f.Tick();
                if (match.State.Pawns.Count(p => p.PowerUp is not null) > carried && pickups == 0)
                {
                    int before;
                    lock (inboxes[0]) before = inboxes[0].Count(m => m.Type == MessageType.InitGame);
                    match.Post(m => m.SendState(0));
                    f.Tick();
                    InitGameVM? answer = null;
                    lock (inboxes[0])
                    {
                        // The count must have grown, otherwise the last InitGame in the inbox
                        // could be an older state and the comparison below would prove nothing.
                        Assert.True(inboxes[0].Count(m => m.Type == MessageType.InitGame) > before);
                        Assert.True(WireJson.TryRead(inboxes[0].Last(m => m.Type == MessageType.InitGame).Content, out answer));
                    }

                    var now = match.State;
                    for (int k = 0; k < now.Pawns.Length; k++)
                    {
                        // The two sides are compared by number; the cast to int? keeps null as
                        // null, so a pawn carrying nothing must be shown carrying nothing.
                        Assert.Equal((int?)now.Pawns[k].PowerUp, (int?)answer!.Pawns![k].ActivePowerup);
                        Assert.Equal((now.Pawns[k].X, now.Pawns[k].Z), ((int)answer.Pawns![k].Position!.X, (int)answer.Pawns![k].Position!.Z));
                    }

                    // The pickup just taken must also be gone from the board the device is shown.
                    Assert.Equal(now.Pickups.Length, answer!.PowerupLocations!.Count);
                    pickups++;
                }
            });
            // Ends this seed's match before the next one is created; the short run after it gives
            // the match time to stop.
            match.Kill("test over");
            f.RunUntil(() => false, 0.2);
        }

        // Exactly one, since the zero checks above keep each case from being taken again; zero
        // would mean that no seed produced it.
        Assert.Equal(1, fights);
        Assert.Equal(1, pickups);
        Assert.False(f.Log.Has("refused fight target"));
    }

    [Fact]
    public async Task A_second_decision_sent_before_the_first_ones_echo_is_refused_with_the_state_instead_of_deciding_the_next_wait()
    {
        await using var f = await MatchFixture.OpenAsync();
        // Counts only the cases where sleeping was legal after the square, because only there
        // could the second decision have been applied by mistake.
        int pairs = 0;
        // A square, then the moon, in one moment: the moon was meant for the marked squares, which the square
        // closed. It must not sleep whatever the match waits for next (a 6's extra turn, a fight offer).
        for (int seed = 1; seed <= 40 && pairs < 3; seed++)
        {
            var a = await f.NewAccountAsync("Tapper" + seed);
            var b = await f.NewAccountAsync("Other" + seed);
            var (match, inboxes) = await f.CreateAsync(Boards.FOREST, seed, SeatPlan.Player(a.Id, 0), Bot(1), SeatPlan.Player(b.Id, 2));
            var people = new ScriptedSeats(match, seed);
            f.RunUntil(() => match.Ended || pairs >= 3, 600, () =>
            {
                var state = match.State;
                int seat = state.DecidingSeat;
                if (state.Phase == Rules.MatchPhase.AwaitSquare && state.Reachable.Length > 0 && match.Seats[seat].AccountId is not null)
                {
                    int square = state.Reachable[0];
                    int states;
                    lock (inboxes[seat]) states = inboxes[seat].Count(m => m.Type == MessageType.InitGame);
                    // Both decisions are made inside one posted action, so no tick can fall
                    // between them and the second comes before the first one's echo.
                    match.Post(m =>
                    {
                        // Reachable holds square indexes while the decision wants coordinates, so
                        // the board translates.
                        Assert.True(m.Decide(seat, Decision.Square(state.Board.X(square), state.Board.Z(square))));
                        int count = m.DecisionCount;
                        // Asks the rules about the state after the square. If sleep is legal there
                        // and is still refused below, the refusal is due to its timing and not to
                        // the rules.
                        bool sleepLegal = Rules.MatchRules.IsLegal(m.State, Rules.Decision.Sleep(seat));
                        Assert.False(m.Decide(seat, Decision.Sleep));
                        // A refused decision must leave the count where the square put it.
                        Assert.Equal(count, m.DecisionCount);
                        if (sleepLegal)
                            pairs++;
                    });
                    f.Tick();
                    lock (inboxes[seat]) Assert.True(inboxes[seat].Count(m => m.Type == MessageType.InitGame) > states, "the refused seat got no state: " + string.Join("\n", f.Log.Lines.Where(l => !l.Contains("refused roll", StringComparison.Ordinal)).TakeLast(10)));
                    // Leaves the scripted people out of this step, so they add no decision of
                    // their own to the pair.
                    return;
                }

                people.Act();
            });
            match.Kill("test over");
            f.RunUntil(() => false, 0.2);
        }

        // The search aims for three pairs but one is enough; none would mean the refusal of a
        // legal sleep was never tested.
        Assert.True(pairs > 0, "no seed left the seat a wait of its own after its square");
    }

    [Fact]
    public async Task A_dropped_player_is_played_by_a_bot_after_the_grace_time_and_gets_the_seat_back()
    {
        await using var f = await MatchFixture.OpenAsync(s => s.Match.DropGraceSeconds = 10);
        var a = await f.NewAccountAsync("Leaver");
        var b = await f.NewAccountAsync("Stayer");
        var (match, inboxes) = await f.CreateAsync(Boards.FOREST, 4, SeatPlan.Player(a.Id, 0), SeatPlan.Player(b.Id, 1), Bot(2));
        var people = new ScriptedSeats(match, 2);
        Assert.True(f.RunUntil(() => match.Seats.All(s => s.IsBotSeat || s.Connected), 1));

        // Seat 0 leaves while it is on turn: the others see it gone; for the grace time the match waits.
        match.Post(m => m.Disconnect(0, GetOwner(m, 0)));
        f.Tick();
        // The content is the seat, a dash and whether it is connected, so "0-False" says that seat
        // 0 has gone.
        Assert.Contains(inboxes[1], m => m.Type == MessageType.PlayerConnectState && m.Content == "0-False");
        Assert.Equal(0, match.WaitingSeat);
        // Nine of the ten grace seconds pass. The people act only while seat 1 is waited for, as
        // they would otherwise play the absent seat 0 too.
        f.RunUntil(() => false, 9, () => { if (match.WaitingSeat == 1) people.Act(); });
        Assert.Equal(0, match.WaitingSeat);
        Assert.False(match.Seats[0].BotPlaying);

        // Then a bot plays the seat, turns pass, and the player's return gives the seat back.
        Assert.True(f.RunUntil(() => match.Seats[0].BotPlaying, 2));
        int turns = match.State.Turns;
        f.RunUntil(() => match.State.Turns >= turns + 6 || match.Ended, 400, () => { if (match.WaitingSeat == 1) people.Act(); });
        Assert.True(match.State.Turns >= turns + 6 || match.Ended);
        // The returning player listens on a new list, so any state found in it was sent after the
        // return.
        var back = new List<ParsedMessage>();
        MatchFixture.Connect(match, 0, back);
        match.Post(m => m.SendState(0));
        f.Tick();
        Assert.False(match.Seats[0].BotPlaying);
        Assert.Contains(inboxes[1], m => m.Type == MessageType.PlayerConnectState && m.Content == "0-True");
        // The state comes where the match next waits for a decision.
        Assert.True(f.RunUntil(() => back.Any(m => m.Type == MessageType.InitGame), 15, () => { if (match.WaitingSeat == 1) people.Act(); }));
        Assert.True(match.WaitsForDecision || match.Ended);
    }

    /// <summary>
    /// Disconnect is told whose link is ending, so this reads the owner from the seat; the seat
    /// must be linked when it is called.
    /// </summary>
    private static object GetOwner(ServerMatch m, int seat) => m.Seats[seat].LinkOwner!;

    [Fact]
    public async Task A_match_nobody_is_connected_to_ends_dead_and_its_seats_are_freed()
    {
        // The short grace time lets a bot take over the seat after a second, so the match keeps
        // playing while the 30 seconds of abandonment run.
        await using var f = await MatchFixture.OpenAsync(s =>
        {
            s.Match.AbandonSeconds = 30;
            s.Match.DropGraceSeconds = 1;
        });
        var a = await f.NewAccountAsync("Gone");
        var (match, inboxes) = await f.CreateAsync(Boards.WINTER, 9, SeatPlan.Player(a.Id, 0), Bot(1), Bot(2));
        f.RunUntil(() => false, 2);
        match.Post(m => m.Disconnect(0, GetOwner(m, 0)));
        // 40 seconds leave room beyond the 30. Ended stops the wait too, so that a bot's early win
        // fails with its own message in the next assertion.
        Assert.True(f.RunUntil(() => match.Dead || match.Ended, 40));
        Assert.True(match.Dead, "the match should have died before a bot won it");
        await f.Directory.StoreSettledAsync();
        Assert.Equal(MatchState.Dead, (await f.Store.FindMatchAsync(match.Id))!.State);
        // No match is found for the account any more, which is what frees the player for a new
        // one.
        Assert.Null(f.Directory.ForAccount(a.Id, out _));
        var account = (await f.Store.FindAccountByIdAsync(a.Id))!;
        // A match that died does not count as a game played.
        Assert.Equal(0, account.Games);

        // The player can be seated in a new match at once.
        var (next, _) = await f.CreateAsync(Boards.FOREST, SeatPlan.Player(a.Id, 0), Bot(1), Bot(2));
        Assert.Same(next, f.Directory.ForAccount(a.Id, out int seat));
        Assert.Equal(0, seat);
    }

    /// <summary>
    /// Each row spoils one value: an unknown board, then a model above and one below the valid
    /// range. The plans in the body break the other conditions one at a time.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 9)]
    [InlineData(0, -1)]
    public async Task A_match_that_cannot_be_played_is_not_created(int board, int model)
    {
        await using var f = await MatchFixture.OpenAsync();
        await Assert.ThrowsAsync<ArgumentException>(() => f.Directory.CreateMatchAsync(new MatchPlan(board, [Bot(0), SeatPlan.Bot(model, "x"), Bot(2)])));
        await Assert.ThrowsAsync<ArgumentException>(() => f.Directory.CreateMatchAsync(new MatchPlan(0, [Bot(0), Bot(1)])));
        // No account with this id was created in the fixture.
        await Assert.ThrowsAsync<ArgumentException>(() => f.Directory.CreateMatchAsync(new MatchPlan(0, [SeatPlan.Player(987654, 0), Bot(1), Bot(2)])));
        var a = await f.NewAccountAsync("Twice");
        await Assert.ThrowsAsync<ArgumentException>(() => f.Directory.CreateMatchAsync(new MatchPlan(0, [SeatPlan.Player(a.Id, 0), SeatPlan.Player(a.Id, 1), Bot(2)])));
        // A valid plan, which seats the account; the next plan is refused only because that
        // account is already in a match.
        await f.Directory.CreateMatchAsync(new MatchPlan(0, [SeatPlan.Player(a.Id, 0), Bot(1), Bot(2)]));
        await Assert.ThrowsAsync<ArgumentException>(() => f.Directory.CreateMatchAsync(new MatchPlan(0, [Bot(0), SeatPlan.Player(a.Id, 1), Bot(2)])));
        // Only the valid plan may have left a match in the directory.
        Assert.Equal(1, f.Directory.Count);
    }
}
