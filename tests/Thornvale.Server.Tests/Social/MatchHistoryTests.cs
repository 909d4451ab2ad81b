/*
 * Checks the match history list and the part-by-part download of match records, mostly through
 * clients connected to a test server. StoreEndedAsync writes a bot-played match straight into the
 * store, and Fetch then requests its parts in order and joins them into the record file's text.
 * Tests parse that text and replay it, or expect one of the refusals NOT_YOURS, NOT_KEPT and
 * TOO_LARGE. Malformed requests and peers that are not signed in get no reply, which is a
 * different outcome from a refusal. One test exercises the RecordTexts cache directly, without a
 * server.
 */
using System.Text;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using Thornvale.Rules.Records;
using Thornvale.Server.Persistence;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;
using StoredState = Thornvale.Server.Persistence.MatchState;

namespace Thornvale.Server.Tests.Social;

/// <summary>The player's last matches and their records through real sockets: only the player's own, newest first, the
/// record in parts that rebuild a file which replays to the match's end; any other id gets one refusal.</summary>
public sealed class MatchHistoryTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    /// <summary>Stores an all-bot match's record as an ended match with <paramref name="accountId"/> in seat 1.</summary>
    internal static async Task<(Guid Id, Rules.Records.MatchRecord Record)> StoreEndedAsync(TestServer server, long? accountId, int board, long seed,
        StoredState state = StoredState.Ended)
    {
        var store = server.Store;
        // Moving the test clock a minute per match gives each one its own time, so newest first
        // has a definite order.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var (_, bots) = BotMatch.Record(MatchBoard.ForBoard(board), seed);
        // Seat 1 is a person's here: the same decisions end in a state that says so.
        var final = MatchReplay.Play(new MatchSetup(MatchBoard.ForBoard(board), [true, accountId is null, true]), seed, bots.Decisions.Select(d => d.Decision)).Final;
        // The hash must come from the replay with seat 1 marked as a person. The hash of the
        // all-bot run would belong to another final state, and the replay check on the downloaded
        // record would fail.
        var record = bots with { FinalHash = StateHash.Text(final) };
        var id = Guid.NewGuid();
        MatchSeat[] seats = [new(0, null, 0), new(1, accountId, 1), new(2, null, 2)];
        // The match is created as Running and takes the requested state only in the last step,
        // once its decisions and final hash are stored. Passing Running therefore leaves a
        // complete record on a match that has not ended.
        Assert.True(await store.CreateMatchAsync(new NewMatch(id, seed, board, seats, StoredState.Running, RulesVersion: MatchRules.VERSION)));
        // The index numbers the decisions from 0 in playing order, which a replay depends on.
        await store.AppendDecisionsAsync([.. record.Decisions.Select((d, i) => new StoredDecision(id, i, d))]);
        await store.SetFinalHashAsync(id, record.FinalHash);
        await store.SetMatchStateAsync(id, state);
        return (id, record);
    }

    /// <summary>
    /// Returns the joined text or the refusal, with the other one null. The text is the whole
    /// record only when from is 0; a later start serves to see how a request for a middle or last
    /// part is refused.
    /// </summary>
    private static (string? Text, string? Refusal) Fetch(GameClient client, string id, int from = 0)
    {
        var text = new StringBuilder();
        for (int part = from; ; part++)
        {
            string answer = client.Ask(MessageType.MatchRecordPart, RecordParts.Request(id, part));
            Assert.True(RecordParts.TryReadAnswer(answer, out string of, out int got, out int parts, out string slice, out string? refusal));
            // The id is checked before the refusal, so a refusal has to name the match it answers
            // as well.
            Assert.Equal(id, of);
            if (refusal is not null)
                return (null, refusal);
            Assert.Equal(part, got);
            text.Append(slice);
            // The answer itself tells how many parts there are: with 3 parts, the loop asks for 0,
            // 1 and 2 and returns after 2.
            if (part == parts - 1)
                return (text.ToString(), null);
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task The_list_is_the_players_own_ended_matches_newest_first_and_each_record_replays_to_its_end(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = GameClient.SignedUp(server, "Watcher");
        using var other = GameClient.SignedUp(server, "Someone");
        var me = (await server.Store.FindAccountByNameAsync("Watcher"))!;
        var them = (await server.Store.FindAccountByNameAsync("Someone"))!;
        // Of the four matches stored here, only the first and the last may be listed: the second
        // belongs to the other player and the third is still running.
        var (forest, forestRecord) = await StoreEndedAsync(server, me.Id, Game.Data.Boards.FOREST, 11);
        await StoreEndedAsync(server, them.Id, Game.Data.Boards.FOREST, 12);
        await StoreEndedAsync(server, me.Id, Game.Data.Boards.FOREST, 13, StoredState.Running);
        var (winter, winterRecord) = await StoreEndedAsync(server, me.Id, Game.Data.Boards.WINTER, 14);

        var rows = client.Ask<MatchHistoryVM>(MessageType.MatchHistory, "").Matches!;

        Assert.Equal([winter.ToString("N"), forest.ToString("N")], rows.Select(r => r.Id));
        // Seat 1 is where StoreEndedAsync puts the account, so it must carry the player's name
        // while seat 0 stays a bot.
        Assert.All(rows, r => Assert.True(r.Watchable && r.YourSeat == 1 && r.Seats![1].Name == "Watcher" && r.Seats[0].Bot && !r.Seats[1].Bot));
        Assert.Equal([Game.Data.Boards.WINTER, Game.Data.Boards.FOREST], rows.Select(r => r.Board));
        foreach (var (row, record) in new[] { (rows[0], winterRecord), (rows[1], forestRecord) })
        {
            var (text, refusal) = Fetch(client, row.Id!);
            Assert.Null(refusal);
            var reading = MatchRecordFile.Parse(Encoding.UTF8.GetBytes(text!));
            Assert.True(reading.Ok, reading.Error);
            // The hash covers the state reached with a person in seat 1, so a match here and a
            // faithful replay show that the downloaded file keeps who sat where as well as the
            // moves.
            Assert.Equal(record.FinalHash, reading.Record!.FinalHash);
            Assert.True(RecordReplay.Check(reading.Record).Faithful);
            // The expected winner is worked out by replaying the stored decisions, independently
            // of what the server put in the row.
            Assert.Equal((int)MatchReplay.Play(record.Setup, record.Seed, record.Decisions.Select(d => d.Decision)).Final.Winner, row.Winner);
        }
    }

    [Fact]
    public async Task Another_players_match_an_unknown_id_and_a_running_match_get_the_same_refusal_and_malformed_requests_none()
    {
        await using var server = await TestServer.StartAsync();
        using var client = GameClient.SignedUp(server, "Prober");
        using var other = GameClient.SignedUp(server, "Owner");
        var me = (await server.Store.FindAccountByNameAsync("Prober"))!;
        var them = (await server.Store.FindAccountByNameAsync("Owner"))!;
        var (theirs, _) = await StoreEndedAsync(server, them.Id, Game.Data.Boards.FOREST, 21);
        var (running, _) = await StoreEndedAsync(server, me.Id, Game.Data.Boards.FOREST, 22, StoredState.Running);
        var (mine, _) = await StoreEndedAsync(server, me.Id, Game.Data.Boards.WINTER, 23);

        // The four cases differ in cause but must read the same, so the answer does not tell a
        // prober whether an id exists.
        foreach (var id in new[] { theirs, running, Guid.NewGuid(), Guid.Empty })
            Assert.Equal(SocialHandlers.NOT_YOURS, Fetch(client, id.ToString("N")).Refusal);
        // The owner does get this match, which shows that the refusal above came from who asked
        // and not from a broken record.
        Assert.NotNull(Fetch(other, theirs.ToString("N")).Text);

        string n = mine.ToString("N");
        // A valid request is the id as 32 hex digits, one space and a part number. These break it
        // by a missing, negative, overflowing or oddly written number, a dashed or 31-digit id,
        // markup, or an extra field.
        foreach (string hostile in new[]
        {
            "", n, n + " -1", n + " 99999999999999999999", n + " 1e3", n + " 100000", mine.ToString("D") + " 0", "../../etc/passwd 0",
            "<b>" + n + "</b> 0", n + " 0 0", n.ToUpperInvariant()[..31] + " 0", new string('9', 4000),
        })
        {
            Assert.True(client.GetsNoReply(MessageType.MatchRecordPart, hostile), hostile);
        }
        // Well formed, but past the end of this short record: that gets silence, whereas the same
        // part number of a record that is too large gets a refusal.
        Assert.True(client.GetsNoReply(MessageType.MatchRecordPart, n + " " + (RecordParts.MaxParts - 1)));
        Assert.True(client.GetsNoReply(MessageType.MatchHistory, "x"));
        Assert.True(client.Net.IsConnected);
        Assert.NotNull(Fetch(client, n).Text);

        // Without signing in, even the id of an existing match brings no answer.
        using var stranger = new GameClient(server).Connect();
        Assert.True(stranger.GetsNoReply(MessageType.MatchHistory, ""));
        Assert.True(stranger.GetsNoReply(MessageType.MatchRecordPart, RecordParts.Request(n, 0)));
    }

    [Fact]
    public async Task At_most_twenty_matches_are_listed_and_a_pruned_record_is_listed_but_not_handed_out()
    {
        await using var server = await TestServer.StartAsync();
        using var client = GameClient.SignedUp(server, "Veteran");
        var me = (await server.Store.FindAccountByNameAsync("Veteran"))!;
        Guid first = Guid.Empty;
        // Three more matches than the limit are stored, so with a limit of 20 the three oldest
        // must fall off the list.
        for (int i = 0; i < IServerStore.MaxRecentMatches + 3; i++)
        {
            // The loop's last pass sets first, so it holds the newest match, the one that leads
            // the list.
            var (id, _) = await StoreEndedAsync(server, me.Id, Game.Data.Boards.FOREST, 100 + i, StoredState.Dead);
            if (i == IServerStore.MaxRecentMatches + 2)
                first = id;
        }
        // The cutoff lies a day ahead of the test clock, so all the matches stored above are older
        // than it and lose their records.
        await server.Store.PruneRecordsAsync(server.Clock.GetUtcNow().AddDays(1));

        var rows = client.Ask<MatchHistoryVM>(MessageType.MatchHistory, "").Matches!;
        Assert.Equal(IServerStore.MaxRecentMatches, rows.Count);
        Assert.All(rows, r => Assert.False(r.Watchable));
        Assert.All(rows, r => Assert.Equal(-1, r.Winner));
        // The player's own match with its record gone gets a reason of its own, unlike someone
        // else's match.
        Assert.Equal(SocialHandlers.NOT_KEPT, Fetch(client, rows[0].Id!).Refusal);
        Assert.Contains(first.ToString("N"), rows.Select(r => r.Id));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task What_a_seat_said_in_the_match_is_in_the_record_handed_out_without_its_markup(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, GameRole.GameRoleTests.Manual);
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Talker");
        var game = server.App.Game!;
        // The signed-up account takes seat 0, which is the seat the chat lines must carry at the
        // end.
        var match = await game.Matches.CreateMatchAsync(new Server.GameRole.MatchPlan(Game.Data.Boards.FOREST,
            [Server.GameRole.SeatPlan.Player(id, 0), Server.GameRole.SeatPlan.Bot(1, "Fern"), Server.GameRole.SeatPlan.Bot(2, "Dusk")]));
        using var seat = new Thornvale.TestSupport.RawPeer();
        Assert.True(seat.Connect(game.Port, TestServer.KEY));
        Assert.Contains("\"OK\":true", seat.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);
        seat.Send(MessageType.Chat, "hi <b>there</b>");
        seat.Send(MessageType.Chat, "gg");
        // Both lines must have come back to the sender before the match is killed, or the record
        // could miss one.
        Assert.True(GameRole.GameRoleTests.Play(server, () => seat.CountOf(MessageType.Chat) == 2, 10));
        match.Post(m => m.Kill("the test is over"));
        Assert.True(GameRole.GameRoleTests.Play(server, () => match.Dead, 10));
        await game.Matches.StoreSettledAsync();
        // A match in the Running state is refused, so the stored state must be a finished one
        // before the record is requested.
        await server.Store.SetMatchStateAsync(match.Id, StoredState.Dead);

        using var client = new GameClient(server).Connect();
        Assert.True(client.SignInWith(token));
        var (text, refusal) = Fetch(client, match.Id.ToString("N"));
        Assert.Null(refusal);
        var chat = MatchRecordFile.Parse(Encoding.UTF8.GetBytes(text!)).Record!.Chat;
        // The tags are gone but the words between them stay, and the lines keep the order in which
        // they were sent.
        Assert.Equal([(0, "hi there"), (0, "gg")], chat.Select(c => (c.Seat, c.Text)));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_record_past_the_bound_is_listed_but_not_watchable_and_every_part_of_it_is_refused_as_too_large(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = GameClient.SignedUp(server, "Chatter");
        var me = (await server.Store.FindAccountByNameAsync("Chatter"))!;
        var (id, _) = await StoreEndedAsync(server, me.Id, Game.Data.Boards.FOREST, 41);
        // Each letter is written as a six-character escape: these lines alone take the record past the bound.
        string line = new('\u00e9', MatchRecordFile.MAX_CHAT);
        // Whole division drops a remainder of less than one line, and the 10 extra lines more than
        // make up for it. With a bound of 60,000 and lines of 100 letters it would be 60,000 / 600
        // + 10 = 110 lines, or 66,000 characters.
        int lines = RecordParts.MAX_RECORD_CHARS / (6 * MatchRecordFile.MAX_CHAT) + 10;
        for (int i = 0; i < lines; i++)
            await server.Store.AppendChatAsync(id, i, new RecordedChat(i, i % 3, line));

        var row = Assert.Single(client.Ask<MatchHistoryVM>(MessageType.MatchHistory, "").Matches!);
        Assert.False(row.Watchable);
        // The size limit blocks only the download: the row still names a winner, unlike the pruned
        // matches, which show -1.
        Assert.True(row.Winner >= 0);
        string n = id.ToString("N");
        // The first, second and last possible part are each asked for directly, so no piece of an
        // oversized record gets out.
        foreach (int part in new[] { 0, 1, RecordParts.MaxParts - 1 })
            Assert.Equal(SocialHandlers.TOO_LARGE, Fetch(client, n, part).Refusal);
    }

    [Fact]
    public void The_records_kept_for_their_parts_never_pass_their_budget_together()
    {
        var texts = new RecordTexts();
        string largest = new('x', RecordParts.MAX_RECORD_CHARS);
        var last = Guid.Empty;
        for (int i = 0; i < 12; i++)
        {
            last = Guid.NewGuid();
            // The same id is kept twice with different winners: the second must replace the first,
            // and its characters must not be counted twice.
            texts.Keep(last, new RecordText(largest, 0));
            texts.Keep(last, new RecordText(largest, 1));
            // The lower bound demands that the newest text is still held, so making room must not
            // empty the cache altogether.
            Assert.InRange(texts.Chars, largest.Length, RecordTexts.BUDGET_CHARS);
        }

        // Winner 1 comes from the second Keep, so this proves both the replacement and that the
        // latest id survived.
        Assert.Equal(1, texts.Find(last)!.Winner);
    }

    [Fact]
    public async Task A_flood_of_record_requests_is_cut_to_the_peers_rate()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Limits:MessagesPerSecond"] = "5",
            ["Server:Limits:MessageBurst"] = "10",
        });
        using var client = GameClient.SignedUp(server, "Flood");
        var me = (await server.Store.FindAccountByNameAsync("Flood"))!;
        // The flood asks for a record that exists and may be read, so a missing answer comes from
        // the rate limit and not from a refusal.
        var (id, _) = await StoreEndedAsync(server, me.Id, Game.Data.Boards.FOREST, 31);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 300; i++)
            client.Send(MessageType.MatchRecordPart, RecordParts.Request(id.ToString("N"), 0));
        int Answered() => client.Messages.Count(m => m.Type == MessageType.MatchRecordPart);
        Assert.True(client.Until(() => Answered() > 0 && server.Log.Has("over the rate limit")));
        client.Run(1.0);
        // Same ceiling as for the gold history, with the time read at this point: 2 seconds allow
        // 10 + 2 + 15 = 27 answers, though 300 requests were sent.
        Assert.InRange(Answered(), 1, 10 + 2 + (int)Math.Ceiling(5 * (wall.Elapsed.TotalSeconds + 1)));
    }
}
