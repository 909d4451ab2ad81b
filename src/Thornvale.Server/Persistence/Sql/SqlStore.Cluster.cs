/*
 * Decides which copy of a match may write its record, and answers what nodes need to know of each
 * other's matches. ClaimMatchAsync raises a running match's epoch and names its new host; from
 * then on FencedAsync, called by AppendDecisionsAsync inside its own transaction, reports batches
 * that still carry the old epoch. The matches table holds host and epoch, so the claims, the
 * running counts and the search for orphans all work on the same rows. The addresses nodes publish
 * for one another are kept apart, in cluster_social.
 */
using System.Globalization;
using System.Text;

namespace Thornvale.Server.Persistence.Sql;

// The epoch that fences a stale copy of a match off its record, and what the nodes of a cluster ask of the matches.
internal sealed partial class SqlStore
{
    /// <summary>Match ids per statement when a batch's epochs are read.</summary>
    private const int IDS_PER_STATEMENT = 500;

    // The condition a fenced write adds (its parameter @e), or nothing when the caller fences nothing.
    private static string OfEpoch(int? epoch) => epoch is null ? "" : " AND epoch = @e";

    /// <summary>The matches of the batch whose decisions were made under an epoch that is no longer theirs. On PostgreSQL
    /// the rows are held until the commit, so a claim of one of them waits for it (and then reads what it wrote).</summary>
    private async Task<IReadOnlySet<Guid>> FencedAsync(WriteScope scope, IReadOnlyList<StoredDecision> decisions, CancellationToken ct)
    {
        // Collects the distinct epochs per match, so each match is looked up once however many
        // decisions it has in the batch.
        var wanted = new Dictionary<Guid, HashSet<int>>();
        foreach (var d in decisions)
        {
            if (!wanted.TryGetValue(d.MatchId, out var epochs))
            {
                wanted[d.MatchId] = epochs = [];
            }
            epochs.Add(d.Epoch);
        }

        var fenced = new HashSet<Guid>();
        var ids = wanted.Keys.ToList();
        // The ids go out in slices: 1200 matches take three statements, of 500, 500 and 200 ids.
        for (int first = 0; first < ids.Count; first += IDS_PER_STATEMENT)
        {
            var chunk = ids.GetRange(first, Math.Min(IDS_PER_STATEMENT, ids.Count - first));
            var sql = new StringBuilder("SELECT id, epoch FROM matches WHERE id IN (");
            var parameters = new (string, object?)[chunk.Count];
            for (int i = 0; i < chunk.Count; i++)
            {
                string name = "i" + i.ToString(CultureInfo.InvariantCulture);
                sql.Append(i == 0 ? "@" : ", @").Append(name);
                parameters[i] = (name, chunk[i].Text());
            }
            // The lock clause has to end the SELECT, after the closing bracket. It is empty on
            // SQLite, which runs one write transaction at a time.
            sql.Append(')').Append(dialect.ShareLock);
            // Command and reader are disposed at the end of each pass, before the next slice runs
            // on the same connection; PostgreSQL's driver allows one open reader per connection.
            await using var command = scope.Command(sql.ToString(), parameters);
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var id = Guid.Parse(reader.GetString(0));
                // One differing epoch fences the whole match: with 3 stored and both 2 and 3 in
                // the batch, the decisions made under 3 are refused too.
                int epoch = reader.ReadInt(1);
                // A copy writes under one epoch; any other in the batch is a stale copy's.
                if (wanted[id].Any(e => e != epoch))
                {
                    fenced.Add(id);
                }
            }
        }
        return fenced.Count == 0 ? NONE_FENCED : fenced;
    }

    /// <summary>
    /// Takes over a running match for the host and returns its new epoch, or null when no running
    /// match has this id. A match at epoch 3 comes back as 4, and decisions still marked 3 are then
    /// fenced.
    /// </summary>
    public Task<int?> ClaimMatchAsync(Guid matchId, string host, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(host);
        return WriteAsync(durable: true, async scope =>
        {
            // Raising and reading the epoch in one statement gives two nodes that claim the same
            // match different numbers. The state condition keeps waiting and finished matches from
            // being claimed.
            var epoch = await scope.Command(
                "UPDATE matches SET epoch = epoch + 1, host = @h, updated_at = @now WHERE id = @id AND state = @r RETURNING epoch",
                ("h", host), ("now", Now), ("id", matchId.Text()), ("r", nameof(MatchState.Running))).ScalarLongAsync(ct);
            return await CommitAsync(scope, epoch is { } e ? (int?)e : null, ct);
        }, ct);
    }

    /// <summary>
    /// Each node has one row, so publishing again replaces its address and port. The address must
    /// be 1 to 255 characters, each from '!' to '~', which rules out spaces and control characters.
    /// </summary>
    public Task PublishSocialAddressAsync(string node, string address, int port, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(address);
        if (port is < 1 or > 65535 || address.Length is 0 or > 255 || !address.All(c => c is > ' ' and < (char)127))
        {
            throw new ArgumentOutOfRangeException(nameof(address), "a social address is a host of printable ASCII and a port from 1 to 65535");
        }
        return WriteAsync(durable: false, async scope =>
        {
            await scope.Command("INSERT INTO cluster_social (node_id, address, port, updated_at) VALUES (@n, @a, @p, @now) " +
                "ON CONFLICT (node_id) DO UPDATE SET address = @a, port = @p, updated_at = @now",
                ("n", node), ("a", address), ("p", port), ("now", Now)).ExecAsync(ct);
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    /// <summary>
    /// Maps each node id to its address and port joined by a colon, the form callers get instead of
    /// the two columns.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> GetSocialAddressesAsync(CancellationToken ct = default) =>
        ReadAsync<IReadOnlyDictionary<string, string>>(async c =>
        {
            var found = new Dictionary<string, string>();
            await using var command = c.Command(null, "SELECT node_id, address, port FROM cluster_social");
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                found[reader.GetString(0)] = reader.GetString(1) + ":" + reader.ReadInt(2).ToString(CultureInfo.InvariantCulture);
            }
            return found;
        }, ct);

    /// <summary>
    /// A host that runs nothing has no group and so no key here; callers must read a missing host
    /// as zero. Matches without a host are left out.
    /// </summary>
    public Task<IReadOnlyDictionary<string, int>> CountRunningMatchesAsync(CancellationToken ct = default) =>
        ReadAsync<IReadOnlyDictionary<string, int>>(async c =>
        {
            var counts = new Dictionary<string, int>();
            await using var command = c.Command(null, "SELECT host, COUNT(*) FROM matches WHERE state = @r AND host IS NOT NULL GROUP BY host",
                ("r", nameof(MatchState.Running)));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                // COUNT(*) is a 64-bit number on PostgreSQL, so it is read as a long and then
                // narrowed.
                counts[reader.GetString(0)] = (int)reader.ReadLong(1);
            }
            return counts;
        }, ct);

    /// <summary>
    /// Finds the running matches whose host is not among the live ones, oldest first, with the id
    /// settling ties. An empty collection makes every running match an orphan. It only reads: a
    /// match found here changes hands through ClaimMatchAsync.
    /// </summary>
    public Task<IReadOnlyList<Guid>> FindOrphanedMatchesAsync(IReadOnlyCollection<string> liveHosts, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(liveHosts);
        // Host names are compared exactly, case included, so callers must pass them as they were
        // given to the match.
        var live = liveHosts.ToHashSet(StringComparer.Ordinal);
        return ReadAsync<IReadOnlyList<Guid>>(async c =>
        {
            var orphans = new List<Guid>();
            await using var command = c.Command(null, "SELECT id, host FROM matches WHERE state = @r ORDER BY created_at, id",
                ("r", nameof(MatchState.Running)));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                // A running match with no host counts as an orphan too, since no node is named to
                // run it.
                if (reader.ReadText(1) is not { } host || !live.Contains(host))
                {
                    orphans.Add(Guid.Parse(reader.GetString(0)));
                }
            }
            return orphans;
        }, ct);
    }
}
