/*
 * Checks that chat survives a takeover, using two match directories over one store as if they were
 * two nodes. Each test says a line in the first directory's match, waits for the store to settle,
 * has a second directory take the match over and speaks again through the copy. Everything is then
 * read back from the store, since that is the only thing the two copies share. One test looks at
 * the order of the lines, the other at a record that is already full.
 */
using Microsoft.Data.Sqlite;
using Thornvale.Game.Data;
using Thornvale.Rules.Records;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>A match taken over by another node keeps its chat: the new copy numbers its lines after the old copy's.</summary>
public sealed class TakeoverChatTests
{
    [Fact]
    public async Task Lines_said_after_a_takeover_follow_those_said_before_it_in_the_record()
    {
        // 86,400 seconds is a whole day, so the abandon limit cannot come due in the short time
        // the test runs.
        await using var f = await MatchFixture.OpenAsync(s => s.Match.AbandonSeconds = 86_400);
        var person = await f.NewAccountAsync("Chatty");
        var (old, _) = await f.CreateAsync(Boards.WINTER, 8, SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2));
        old.Post(m => m.Chat(0, "before"));
        f.RunUntil(() => false, 1);
        // The line must be in the store before the takeover, because the copy can only number its
        // own lines after those it finds there.
        await f.Directory.StoreSettledAsync();

        await using var other = new MatchDirectory(f.Store, f.Settings, f.Clock, f.Log.CreateLogger("other")) { Host = "other-node", HandsOver = true };
        var copy = (await other.TakeOverAsync(old.Id))!;
        copy.Post(m => m.Chat(0, "after"));
        // The condition doubles as a pump: it drives the second directory on each check and
        // returns false, so the loop uses up its whole limit of 1.
        f.RunUntil(() => { other.Pump(); return false; }, 1);
        await other.StoreSettledAsync();

        Assert.Equal(["before", "after"], (await f.Store.GetChatAsync(old.Id)).Select(c => c.Text));
    }

    [Fact]
    public async Task Past_the_lines_a_record_holds_a_line_is_no_longer_kept_and_the_record_still_reads()
    {
        var (database, cleanup) = TestStore.NewSqlite();
        try
        {
            await using var f = await MatchFixture.OpenAsync(database, s => s.Match.AbandonSeconds = 86_400);
            var person = await f.NewAccountAsync("Talkative");
            var (old, _) = await f.CreateAsync(Boards.WINTER, 9, SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2));
            old.Post(m => m.Chat(0, "first"));
            f.RunUntil(() => false, 1);
            await f.Directory.StoreSettledAsync();
            // At is in seconds and the column in milliseconds. Rounding keeps a product such as
            // 1233.9999 from being cut to 1233.
            long at = (long)Math.Round((await f.Store.GetChatAsync(old.Id)).Single().At * 1000);

            // Every other line a record may hold, written straight into the table: a chat far longer than a test can say.
            await using (var c = new SqliteConnection("Data Source=" + Path.Combine(database.DataFolder, "thornvale.db")))
            {
                await c.OpenAsync();
                await using var fill = c.CreateCommand();
                fill.CommandText = "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @last) " +
                    "INSERT INTO match_chat (match_id, seq, seat, line, at_ms) SELECT @m, i, 0, 'filler', @t FROM n";
                fill.Parameters.AddWithValue("@last", MatchRecordFile.MAX_CHAT_LINES - 1);
                fill.Parameters.AddWithValue("@m", old.Id.ToString("D"));
                fill.Parameters.AddWithValue("@t", at);
                await fill.ExecuteNonQueryAsync();
            }

            await using var other = new MatchDirectory(f.Store, f.Settings, f.Clock, f.Log.CreateLogger("other")) { Host = "other-node", HandsOver = true };
            var copy = (await other.TakeOverAsync(old.Id))!;
            copy.Post(m => m.Chat(0, "one too many"));
            f.RunUntil(() => { other.Pump(); return false; }, 1);
            await other.StoreSettledAsync();

            var chat = await f.Store.GetChatAsync(old.Id);
            // The count stands exactly at the limit: the filler all went in, and the copy's line
            // added nothing.
            Assert.Equal(MatchRecordFile.MAX_CHAT_LINES, chat.Count);
            Assert.DoesNotContain(chat, c => c.Text == "one too many");
            // Still running: only an operator's export reads it (its seed is kept from its players until the end).
            var (record, error) = await MatchRecordExport.ReadAsync(f.Store, old.Id, running: true);
            Assert.Null(error);
            var reading = MatchRecordFile.Parse(MatchRecordFile.ToBytes(record!));
            Assert.True(reading.Ok, reading.Error);
        }
        finally
        {
            await cleanup();
        }
    }
}
