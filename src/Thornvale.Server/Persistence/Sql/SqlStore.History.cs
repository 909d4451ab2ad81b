/*
 * Lists an account's latest finished matches, newest first, by picking the ids in one query and
 * then loading each match in full through LoadMatchAsync.
 */
namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    public Task<IReadOnlyList<MatchRecord>> GetRecentMatchesAsync(long accountId, int count, CancellationToken ct = default)
    {
        // A negative count becomes 0, which gives an empty list without a query.
        var limit = Math.Clamp(count, 0, IServerStore.MaxRecentMatches);
        return ReadAsync<IReadOnlyList<MatchRecord>>(async c =>
        {
            var ids = new List<string>(limit);
            if (limit == 0)
            {
                return [];
            }
            // Only matches that are over: a running one has no end to show yet.
            await using (var command = c.Command(null,
                "SELECT m.id FROM matches m JOIN match_seats s ON s.match_id = m.id " +
                "WHERE s.account_id = @a AND m.state IN (@e, @d) ORDER BY m.created_at DESC, m.id LIMIT @n",
                ("a", accountId), ("e", nameof(MatchState.Ended)), ("d", nameof(MatchState.Dead)), ("n", limit)))
            await using (var reader = await command.ExecuteReaderAsync(ct))
            {
                while (await reader.ReadAsync(ct))
                {
                    ids.Add(reader.GetString(0));
                }
            }
            // The ids are collected and their reader closed before this point, because
            // LoadMatchAsync runs its own readers on the same connection. Loading in id-list order
            // keeps the newest match first.
            var matches = new List<MatchRecord>(ids.Count);
            foreach (var id in ids)
            {
                if (await LoadMatchAsync(c, null, id, ct) is { } match)
                {
                    matches.Add(match);
                }
            }
            return matches;
        }, ct);
    }
}
