namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    /// <summary>More rows than any screen shows; a larger request (a bad setting) is cut to this.</summary>
    public const int MAX_LEADERBOARD_ROWS = 1000;

    // The one order of the leaderboard: more wins first, then fewer games, then the name key
    // (byte-wise on both databases). Names are unique, so no two accounts share a position.
    private const string RANK_ORDER = "wins DESC, games ASC, name_key ASC";

    public Task<IReadOnlyList<RankRow>> GetLeaderboardAsync(int count, CancellationToken ct = default)
    {
        var limit = Math.Clamp(count, 0, MAX_LEADERBOARD_ROWS);
        return ReadAsync<IReadOnlyList<RankRow>>(async c =>
        {
            var rows = new List<RankRow>(limit);
            if (limit == 0)
            {
                return rows;
            }
            await using var command = c.Command(null,
                $"SELECT id, name, ava_idx, wins, games FROM accounts ORDER BY {RANK_ORDER} LIMIT @n", ("n", limit));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                rows.Add(new RankRow(rows.Count + 1, reader.ReadLong(0), reader.GetString(1), reader.ReadInt(2), reader.ReadInt(3), reader.ReadInt(4)));
            }
            return rows;
        }, ct);
    }

    public Task<RankRow?> GetRankAsync(long accountId, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            // One statement, so the position and the row come from the same snapshot. The accounts
            // ahead are counted in three ranges of the rank index rather than by one scan of all.
            await using var command = c.Command(null,
                "SELECT a.id, a.name, a.ava_idx, a.wins, a.games, 1 " +
                "+ (SELECT COUNT(*) FROM accounts b WHERE b.wins > a.wins) " +
                "+ (SELECT COUNT(*) FROM accounts b WHERE b.wins = a.wins AND b.games < a.games) " +
                "+ (SELECT COUNT(*) FROM accounts b WHERE b.wins = a.wins AND b.games = a.games AND b.name_key < a.name_key) " +
                "FROM accounts a WHERE a.id = @id", ("id", accountId));
            await using var reader = await command.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
            {
                return null;
            }
            return new RankRow((int)Math.Min(reader.ReadLong(5), int.MaxValue), reader.ReadLong(0), reader.GetString(1),
                reader.ReadInt(2), reader.ReadInt(3), reader.ReadInt(4));
        }, ct);
}
