/*
 * Stores a match's chat lines in match_chat and reads them back in sequence order for the match's
 * record. The caller numbers the lines, and match id and number together form the key. Moments are
 * seconds in memory and whole milliseconds in the table.
 */
using Thornvale.Rules.Records;

namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    public Task AppendChatAsync(Guid matchId, int sequence, RecordedChat line, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(line);
        // Checked before any transaction opens. IsFinite is needed beside the sign test because
        // NaN and positive infinity both pass "At < 0" as not negative.
        if (sequence < 0 || !double.IsFinite(line.At) || line.At < 0 || line.Text.Length > MatchRecordFile.MAX_CHAT)
        {
            throw new ArgumentOutOfRangeException(nameof(line), "a chat line has a negative number or moment, or is too long");
        }
        return WriteAsync(durable: false, async scope =>
        {
            // A number already stored for the match keeps its first line, so sending a line twice
            // is harmless. A moment of 12.3456 s is stored as 12346 and read back as 12.346.
            await scope.Command("INSERT INTO match_chat (match_id, seq, seat, line, at_ms) VALUES (@m, @q, @s, @l, @t) ON CONFLICT (match_id, seq) DO NOTHING",
                ("m", matchId.Text()), ("q", sequence), ("s", line.Seat), ("l", line.Text), ("t", (long)Math.Round(line.At * 1000))).ExecAsync(ct);
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    public Task<IReadOnlyList<RecordedChat>> GetChatAsync(Guid matchId, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<RecordedChat>>(async c =>
        {
            var lines = new List<RecordedChat>();
            await using var command = c.Command(null, "SELECT seat, line, at_ms FROM match_chat WHERE match_id = @id ORDER BY seq", ("id", matchId.Text()));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                lines.Add(new RecordedChat(reader.ReadLong(2) / 1000.0, reader.ReadInt(0), reader.GetString(1)));
            }
            return lines;
        }, ct);
}
