/*
 * Steps matches through time limits, early decisions, disconnects and abandonment, and checks
 * which seat plans the directory refuses. Each timing test shortens the settings it needs, so the
 * outcome falls within a few seconds of game time. Connects and disconnects are posted to the
 * match, so frames have to be played before their effect is checked. Two tests search through
 * seeds for a rare board situation, kill each match before creating the next, and fail if no seed
 * produced the case.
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
            // The warning is due at 20 - 5 = 15 seconds into the wait and the sleep at 20; the
            // ranges below leave a little room for frame steps.
            s.Match.TurnLimitSeconds = 20;
            s.Match.TurnWarningSeconds = 5;
        });
        var a = await f.NewAccountAsync("Idle");
        var (match, inboxes) = await f.CreateAsync(Boards.FOREST, SeatPlan.Player(a.Id, 0), Bot(1), Bot(2));
        Assert.True(f.RunUntil(() => match.WaitingSeat == 0, 5));
        // Measured from the moment seat 0 is waited for, so time spent before its turn does not
        // count against the limit.
        double start = match.GameTime;

        Assert.True(f.RunUntil(() => inboxes[0].Any(m => m.Type == MessageType.AtTurnEnd), 30));
        Assert.InRange(match.GameTime - start, 14.9, 15.2);
        // The warning alone must not end the turn.
        Assert.DoesNotContain(inboxes[0], m => m.Type == MessageType.SleepTurn);
        Assert.True(f.RunUntil(() => inboxes[0].Any(m => m.Type == MessageType.SleepTurn), 30));
        Assert.InRange(match.GameTime - start, 19.9, 20.2);
        // The next seat plays: a bot rolls.
        Assert.True(f.RunUntil(() => match.Ctrl.playerOnTurn == 1, 1));
    }

    [Fact]
    public async Task A_decision_that_comes_while_the_walk_before_it_plays_out_is_held_and_applied()
    {
        await using var f = await MatchFixture.OpenAsync();
        var a = await f.NewAccountAsync("Quick");
        var b = await f.NewAccountAsync("Quicker");
        // Doubles as the stop signal: the first held decision that gets applied ends both the
        // frame loop and the search over seeds.
        int heldApplied = 0;
        // Over a few seeds a person's walk ends next to an enemy: the fight target comes while the pawn still walks.
        for (int seed = 1; seed <= 40 && heldApplied == 0; seed++)
        {
            var (match, inboxes) = await f.CreateAsync(Boards.FOREST, seed, SeatPlan.Player(a.Id, 0), Bot(1), SeatPlan.Player(b.Id, 2));
            var people = new ScriptedSeats(match, seed);
            // Stays -1 until an early target is sent, then keeps that enemy's index in
            // pawnInstances.
            int sent = -1;
            f.RunUntil(() => match.Ended || heldApplied > 0, 600, () =>
            {
                var c = match.Ctrl;
                // Several target tiles mean the walk is not finished, and RollKill means it leads
                // to a fight. The account check leaves out bot seats, for which this test sends no
                // decision.
                if (sent < 0 && c.targetTiles.Count > 1 && c.targetTileInteraction == InteractionType.RollKill && match.Seats[(int)c.pawnInstances[c.playerOnTurn].Team].AccountId is not null)
                {
                    sent = c.pawnInstances.IndexOf(c.enemyTargets[0]);
                    // False means the decision did not take effect in this call. That it was held
                    // and not lost shows later, when fightingEnemyIdx becomes the same index.
                    Assert.False(match.Decide((int)c.pawnInstances[c.playerOnTurn].Team, Decision.Fight(sent)));
                }
                else if (sent >= 0 && c.fightingEnemyIdx == sent)
                {
                    heldApplied++;
                }
                else if (sent < 0)
                {
                    // The script stops once the early target is out; otherwise its own choice of
                    // enemy could be mistaken for the held one.
                    people.Act();
                }
            });
            // The same two accounts are seated again for the next seed, and the directory refuses
            // an account that still has a running match. The few frames let the kill take effect.
            match.Kill("test over");
            f.RunUntil(() => false, 0.2);
            // A seed that reached the case but failed it must stop the test here, not be covered
            // up by a later seed that passes.
            if (sent >= 0)
                Assert.True(heldApplied > 0, "the early fight target was not applied (seed " + seed + ")");
        }

        Assert.Equal(1, heldApplied);
        Assert.False(f.Log.Has("refused fight target"));
    }

    [Fact]
    public async Task A_state_asked_for_while_a_pickup_is_being_taken_is_answered_once_the_pawn_carries_it()
    {
        await using var f = await MatchFixture.OpenAsync();
        int answered = 0;
        // A pawn that lands on a pickup next to an enemy may fight at once, while the pickup's short show still runs:
        // a device that asks for the state then (back from a drop) must be laid out with the pickup carried.
        for (int seed = 1; seed <= 60 && answered == 0; seed++)
        {
            var a = await f.NewAccountAsync("Taker" + seed);
            var b = await f.NewAccountAsync("Watcher" + seed);
            var (match, inboxes) = await f.CreateAsync(Boards.FOREST, seed, SeatPlan.Player(a.Id, 0), Bot(1), SeatPlan.Player(b.Id, 2));
            var people = new ScriptedSeats(match, seed);
            // Null until the state has been asked for; afterwards it is the pickup whose taking
            // was under way at that moment.
            Powerup? asked = null;
            int before = 0;
            f.RunUntil(() => match.Ended || answered > 0, 600, () =>
            {
                var c = match.Ctrl;
                // Both conditions must hold in the same frame: the match awaits a decision while a
                // pickup is still being taken. Array.Find gives null when there is none, and the
                // pattern then fails.
                if (asked is null && match.WaitsForDecision && Array.Find(c.powerUps, p => p.BeingTaken) is { } taken)
                {
                    asked = taken;
                    // Counted before the request, so that even an immediate answer is seen as new.
                    // The lock is the one the link's callback takes when it adds a message.
                    lock (inboxes[0]) before = inboxes[0].Count(m => m.Type == MessageType.InitGame);
                    match.SendState(0);
                }

                // Not an else branch, so it also runs in the frame of the request: a state sent at
                // once would be caught here with the pickup still being taken.
                if (asked is not null && answered == 0)
                {
                    InitGameVM? state = null;
                    lock (inboxes[0])
                        if (inboxes[0].Count(m => m.Type == MessageType.InitGame) > before)
                            Assert.True(WireJson.TryRead(inboxes[0].Last(m => m.Type == MessageType.InitGame).Content, out state));
                    if (state is not null)
                    {
                        Assert.False(asked.BeingTaken, "the state came while the pickup was still being taken");
                        // The board the state describes is the server's own at that moment: the pickup is gone from
                        // the ground and carried (or already spent in the fight that followed).
                        var at = asked.Transform.Position;
                        Assert.DoesNotContain(state.PowerupLocations!, l => l.TileX == (int)at.X && l.TileZ == (int)at.Z);
                        // This runs before the next frame is played, so the state is compared with
                        // the board as the last frame left it. Pawns are matched by index, which
                        // requires the state to list them in the server's order.
                        for (int k = 0; k < c.pawnInstances.Count; k++)
                            Assert.Equal(c.pawnInstances[k].ActivePowerUp, state.Pawns![k].ActivePowerup);
                        answered++;
                    }
                }

                // The script goes on while the answer is pending, because the match would
                // otherwise stand at the awaited decision.
                people.Act();
            });
            match.Kill("test over");
            f.RunUntil(() => false, 0.2);
        }

        Assert.True(answered > 0, "no seed took a pickup while a decision was awaited");
    }

    [Fact]
    public async Task A_dropped_player_is_played_by_a_bot_after_the_grace_time_and_gets_the_seat_back()
    {
        await using var f = await MatchFixture.OpenAsync(s => s.Match.DropGraceSeconds = 10);
        var a = await f.NewAccountAsync("Leaver");
        var b = await f.NewAccountAsync("Stayer");
        var (match, inboxes) = await f.CreateAsync(Boards.FOREST, 4, SeatPlan.Player(a.Id, 0), SeatPlan.Player(b.Id, 1), Bot(2));
        var people = new ScriptedSeats(match, 2);
        // Connecting is posted work, so frames are played until the links exist; GetOwner below
        // relies on seat 0 having one.
        Assert.True(f.RunUntil(() => match.Seats.All(s => s.IsBotSeat || s.Connected), 1));

        // Seat 0 leaves while it is on turn: the others see it gone; for the grace time the match waits.
        match.Post(m => m.Disconnect(0, GetOwner(m, 0)));
        f.Tick();
        Assert.Contains(inboxes[1], m => m.Type == MessageType.PlayerConnectState && m.Content == "0-False");
        Assert.Equal(0, match.WaitingSeat);
        // Nine seconds plus the frame above stay inside the ten-second grace. Only seat 1 is
        // scripted, so seat 0 remains the one waited for.
        f.RunUntil(() => false, 9, () => { if (match.WaitingSeat == 1) people.Act(); });
        Assert.Equal(0, match.WaitingSeat);
        Assert.False(match.Seats[0].BotPlaying);

        // Then a bot plays the seat, turns pass, and the player's return gives the seat back.
        Assert.True(f.RunUntil(() => match.Seats[0].BotPlaying, 2));
        int turns = match.Ctrl.TurnsPlayed;
        // Six turns are two rounds of three seats at one turn each, enough to show that the bot's
        // seat does not hold up the others. A match that ends sooner is accepted too.
        f.RunUntil(() => match.Ctrl.TurnsPlayed >= turns + 6 || match.Ended, 400, () => { if (match.WaitingSeat == 1) people.Act(); });
        Assert.True(match.Ctrl.TurnsPlayed >= turns + 6 || match.Ended);
        var back = new List<ParsedMessage>();
        // The return is a new link with its own owner and an empty inbox, so a state found there
        // was sent after the player came back.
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
    /// Disconnect is given the owner of the link that is to go. It is looked up inside the posted
    /// action, and the seat must be connected by then, since the result is taken as not null.
    /// </summary>
    private static object GetOwner(ServerMatch m, int seat) => m.Seats[seat].LinkOwner!;

    [Fact]
    public async Task A_match_nobody_is_connected_to_ends_dead_and_its_seats_are_freed()
    {
        await using var f = await MatchFixture.OpenAsync(s =>
        {
            // With one second of grace a bot soon takes the empty seat, so the match keeps playing
            // with nobody connected. The 30-second limit then falls inside the 40 seconds waited
            // below.
            s.Match.AbandonSeconds = 30;
            s.Match.DropGraceSeconds = 1;
        });
        var a = await f.NewAccountAsync("Gone");
        var (match, inboxes) = await f.CreateAsync(Boards.WINTER, 9, SeatPlan.Player(a.Id, 0), Bot(1), Bot(2));
        f.RunUntil(() => false, 2);
        match.Post(m => m.Disconnect(0, GetOwner(m, 0)));
        // Stops on either outcome, so that a bot winning first is reported by the next check with
        // its own message.
        Assert.True(f.RunUntil(() => match.Dead || match.Ended, 40));
        Assert.True(match.Dead, "the match should have died before a bot won it");
        // The stored state and the account are read once pending writes are done.
        await f.Directory.StoreSettledAsync();
        Assert.Equal(MatchState.Dead, (await f.Store.FindMatchAsync(match.Id))!.State);
        Assert.Null(f.Directory.ForAccount(a.Id, out _));
        var account = (await f.Store.FindAccountByIdAsync(a.Id))!;
        // A match that died is not counted among the account's games.
        Assert.Equal(0, account.Games);

        // The player can be seated in a new match at once.
        var (next, _) = await f.CreateAsync(Boards.FOREST, SeatPlan.Player(a.Id, 0), Bot(1), Bot(2));
        Assert.Same(next, f.Directory.ForAccount(a.Id, out int seat));
        Assert.Equal(0, seat);
    }

    /// <summary>
    /// Each row breaks one value: board 5, then bot model 9, then bot model -1. The refusals
    /// further down do not use the parameters and repeat for each row.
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
        // Refused because no account with this id was created in the fresh store.
        await Assert.ThrowsAsync<ArgumentException>(() => f.Directory.CreateMatchAsync(new MatchPlan(0, [SeatPlan.Player(987654, 0), Bot(1), Bot(2)])));
        var a = await f.NewAccountAsync("Twice");
        await Assert.ThrowsAsync<ArgumentException>(() => f.Directory.CreateMatchAsync(new MatchPlan(0, [SeatPlan.Player(a.Id, 0), SeatPlan.Player(a.Id, 1), Bot(2)])));
        // This plan is valid and must succeed: it seats the account, so the next refusal is due to
        // that running match alone.
        await f.Directory.CreateMatchAsync(new MatchPlan(0, [SeatPlan.Player(a.Id, 0), Bot(1), Bot(2)]));
        await Assert.ThrowsAsync<ArgumentException>(() => f.Directory.CreateMatchAsync(new MatchPlan(0, [Bot(0), SeatPlan.Player(a.Id, 1), Bot(2)])));
        // One match remains, so none of the refused plans left an entry in the directory.
        Assert.Equal(1, f.Directory.Count);
    }
}
