/*
 * Keeps the decisions of each match, from which it can be replayed, together with the hash of its
 * final state. An append first asks FencedAsync which matches have moved to another epoch, then
 * inserts the remaining decisions in the same transaction, by a route that depends on the
 * database. Both routes share InsertSql and Row, so column order, parameter names and values must
 * stay in step. Pruning later removes decisions and chat of old finished matches and marks them as
 * having no record.
 */
using System.Globalization;
using System.Text;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    /// <summary>Rows per INSERT: nine parameters each, far inside both databases' limits.</summary>
    private const int DECISIONS_PER_STATEMENT = 200;

    /// <summary>
    /// GetDecisionsAsync reads these by position and InsertSql writes them after match_id and seq,
    /// so a change of order here must be made in Row, in both lists of parameter names and in the
    /// reader's indexes.
    /// </summary>
    private const string DECISION_COLUMNS = "seat, kind, x, z, pawn, value, at_ms";

    /// <summary>
    /// Shared answer for "nothing fenced", returned for an empty batch and by FencedAsync, so the
    /// usual case hands out no new set.
    /// </summary>
    private static readonly IReadOnlySet<Guid> NONE_FENCED = new HashSet<Guid>();

    /// <summary>
    /// Stores a batch that may mix several matches and returns the ids of those fenced off. Their
    /// decisions are skipped while the other matches' are stored, so a caller must look at the
    /// result to learn that its copy is stale.
    /// </summary>
    public Task<IReadOnlySet<Guid>> AppendDecisionsAsync(IReadOnlyList<StoredDecision> decisions, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(decisions);
        if (decisions.Count == 0)
        {
            return Task.FromResult(NONE_FENCED);
        }
        // One bad decision rejects the whole batch before a transaction is opened, so nothing of
        // it is stored.
        if (decisions.Any(d => d.Sequence < 0 || !double.IsFinite(d.Decision.At) || d.Decision.At < 0))
        {
            throw new ArgumentOutOfRangeException(nameof(decisions), "a decision has a negative sequence number or moment");
        }
        return WriteAsync(durable: true, async scope =>
        {
            // The epoch check has to share the insert's transaction: on PostgreSQL it locks the
            // match rows, so no claim can slip in between check and commit.
            var fenced = await FencedAsync(scope, decisions, ct);
            var allowed = fenced.Count == 0 ? decisions : [.. decisions.Where(d => !fenced.Contains(d.MatchId))];
            if (allowed.Count > 0 && dialect is SqliteDialect)
            {
                await InsertOneByOneAsync(scope, allowed, ct);
            }
            else if (allowed.Count > 0)
            {
                await InsertManyAtOnceAsync(scope, allowed, ct);
            }
            return await CommitAsync(scope, fenced, ct);
        }, ct);
    }

    // SQLite runs in this process: one prepared row, bound again per decision, is its fastest way (a statement of many
    // named parameters costs more to bind than it saves).
    private static async Task InsertOneByOneAsync(WriteScope scope, IReadOnlyList<StoredDecision> decisions, CancellationToken ct)
    {
        // Same order as the values from Row, because the loop below fills the parameters by index.
        // The 0 suffix matches the names InsertSql(1) generates for its only row.
        string[] names = ["m0", "q0", "s0", "k0", "x0", "z0", "p0", "v0", "t0"];
        // The zeros are only placeholders; each one is overwritten before the first execution.
        await using var command = scope.Command(InsertSql(1), [.. names.Select(n => (n, (object?)0))]);
        await command.PrepareAsync(ct);
        foreach (var stored in decisions)
        {
            var values = Row(stored);
            for (int i = 0; i < values.Length; i++)
            {
                command.Parameters[i].Value = values[i];
            }
            await command.ExecuteNonQueryAsync(ct);
        }
    }

    // PostgreSQL is a round trip away: many rows to a statement.
    private static async Task InsertManyAtOnceAsync(WriteScope scope, IReadOnlyList<StoredDecision> decisions, CancellationToken ct)
    {
        // 450 decisions go out as statements of 200, 200 and 50 rows; a full one carries 1800
        // parameters. All of them run in the caller's transaction, so they are committed together.
        for (int first = 0; first < decisions.Count; first += DECISIONS_PER_STATEMENT)
        {
            int count = Math.Min(DECISIONS_PER_STATEMENT, decisions.Count - first);
            var parameters = new (string, object?)[count * 9];
            string[] letters = ["m", "q", "s", "k", "x", "z", "p", "v", "t"];
            for (int i = 0; i < count; i++)
            {
                var values = Row(decisions[first + i]);
                for (int c = 0; c < 9; c++)
                {
                    // Nine slots per row: for row 2, column 5 lands in slot 23 under the name z2,
                    // which is what InsertSql writes for that row.
                    parameters[i * 9 + c] = (letters[c] + i.ToString(CultureInfo.InvariantCulture), values[c]);
                }
            }
            await scope.Command(InsertSql(count), parameters).ExecAsync(ct);
        }
    }

    /// <summary>
    /// Builds the text for the given number of rows, which must be at least 1 to give valid SQL. A
    /// sequence number already stored for the match is passed over, so a repeated batch adds only
    /// what is missing and never alters a stored decision.
    /// </summary>
    private static string InsertSql(int rows)
    {
        var sql = new StringBuilder($"INSERT INTO match_decisions (match_id, seq, {DECISION_COLUMNS}) VALUES ");
        for (int i = 0; i < rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            sql.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"(@m{n}, @q{n}, @s{n}, @k{n}, @x{n}, @z{n}, @p{n}, @v{n}, @t{n})");
        }
        return sql.Append(" ON CONFLICT (match_id, seq) DO NOTHING").ToString();
    }

    /// <summary>
    /// The nine values of one row in the order match_id, seq, then DECISION_COLUMNS. The moment is
    /// rounded from seconds to whole milliseconds.
    /// </summary>
    private static object[] Row(StoredDecision stored)
    {
        var d = stored.Decision.Decision;
        return [stored.MatchId.Text(), stored.Sequence, d.Seat, (int)d.Kind, d.X, d.Z, d.Pawn, d.Value, (long)Math.Round(stored.Decision.At * 1000)];
    }

    public Task<IReadOnlyList<RecordedDecision>> GetDecisionsAsync(Guid matchId, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<RecordedDecision>>(async c =>
        {
            var decisions = new List<RecordedDecision>();
            await using var command = c.Command(null, $"SELECT {DECISION_COLUMNS} FROM match_decisions WHERE match_id = @id ORDER BY seq", ("id", matchId.Text()));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                // Decision takes the kind before the seat, while the columns hold the seat first,
                // hence index 1 ahead of index 0.
                var decision = new Decision((DecisionKind)reader.ReadInt(1), reader.ReadInt(0), reader.ReadInt(2), reader.ReadInt(3), reader.ReadInt(4), reader.ReadInt(5));
                decisions.Add(new RecordedDecision(decision, reader.ReadLong(6) / 1000.0));
            }
            return decisions;
        }, ct);

    /// <summary>
    /// Drops the records of matches that are neither waiting nor running and were last updated
    /// before the given moment, and returns how many matches that was. The match rows stay; with
    /// rules version 0, MatchRecordExport reports that they have no record.
    /// </summary>
    public Task<int> PruneRecordsAsync(DateTimeOffset before, CancellationToken ct = default) =>
        WriteAsync(durable: false, async scope =>
        {
            // The version test leaves out matches already pruned, so they are not counted again.
            const string OLD = "state NOT IN (@w, @r) AND updated_at < @before AND rules_version <> 0";
            (string, object?)[] parameters = [("w", nameof(MatchState.Waiting)), ("r", nameof(MatchState.Running)), ("before", before.Millis())];
            await scope.Command($"DELETE FROM match_decisions WHERE match_id IN (SELECT id FROM matches WHERE {OLD})", parameters).ExecAsync(ct);
            await scope.Command($"DELETE FROM match_chat WHERE match_id IN (SELECT id FROM matches WHERE {OLD})", parameters).ExecAsync(ct);
            // This must come last: it sets rules_version to 0, and both deletes find their matches
            // by a version other than 0.
            int pruned = await scope.Command($"UPDATE matches SET rules_version = 0, final_hash = NULL WHERE {OLD}", parameters).ExecAsync(ct);
            return await CommitAsync(scope, pruned, ct);
        }, ct);

    /// <summary>
    /// Returns false when no match has this id. Setting the hash also renews updated_at, so the age
    /// PruneRecordsAsync goes by counts from here.
    /// </summary>
    public Task<bool> SetFinalHashAsync(Guid matchId, string finalHash, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(finalHash);
        if (finalHash.Length != 16 || !finalHash.All(char.IsAsciiHexDigitLower))
        {
            throw new ArgumentException("a state hash is 16 lower-case hexadecimal digits", nameof(finalHash));
        }
        return WriteAsync(durable: true, async scope =>
        {
            var changed = await scope.Command("UPDATE matches SET final_hash = @h, updated_at = @now WHERE id = @id",
                ("h", finalHash), ("now", Now), ("id", matchId.Text())).ExecAsync(ct);
            return await CommitAsync(scope, changed > 0, ct);
        }, ct);
    }
}
