using System.Globalization;
using System.Text;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    /// <summary>Rows per INSERT: nine parameters each, far inside both databases' limits.</summary>
    private const int DECISIONS_PER_STATEMENT = 200;

    private const string DECISION_COLUMNS = "seat, kind, x, z, pawn, value, at_ms";

    public Task AppendDecisionsAsync(IReadOnlyList<StoredDecision> decisions, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(decisions);
        if (decisions.Count == 0)
        {
            return Task.CompletedTask;
        }
        if (decisions.Any(d => d.Sequence < 0 || !double.IsFinite(d.Decision.At) || d.Decision.At < 0))
        {
            throw new ArgumentOutOfRangeException(nameof(decisions), "a decision has a negative sequence number or moment");
        }
        return WriteAsync(durable: true, async scope =>
        {
            for (int first = 0; first < decisions.Count; first += DECISIONS_PER_STATEMENT)
            {
                int count = Math.Min(DECISIONS_PER_STATEMENT, decisions.Count - first);
                var sql = new StringBuilder($"INSERT INTO match_decisions (match_id, seq, {DECISION_COLUMNS}) VALUES ");
                var parameters = new (string, object?)[count * 9];
                for (int i = 0; i < count; i++)
                {
                    var stored = decisions[first + i];
                    var d = stored.Decision.Decision;
                    string n = i.ToString(CultureInfo.InvariantCulture);
                    sql.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"(@m{n}, @q{n}, @s{n}, @k{n}, @x{n}, @z{n}, @p{n}, @v{n}, @t{n})");
                    parameters[i * 9] = ("m" + n, stored.MatchId.Text());
                    parameters[i * 9 + 1] = ("q" + n, stored.Sequence);
                    parameters[i * 9 + 2] = ("s" + n, d.Seat);
                    parameters[i * 9 + 3] = ("k" + n, (int)d.Kind);
                    parameters[i * 9 + 4] = ("x" + n, d.X);
                    parameters[i * 9 + 5] = ("z" + n, d.Z);
                    parameters[i * 9 + 6] = ("p" + n, d.Pawn);
                    parameters[i * 9 + 7] = ("v" + n, d.Value);
                    parameters[i * 9 + 8] = ("t" + n, (long)Math.Round(stored.Decision.At * 1000));
                }
                sql.Append(" ON CONFLICT (match_id, seq) DO NOTHING");
                await scope.Command(sql.ToString(), parameters).ExecAsync(ct);
            }
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    public Task<IReadOnlyList<RecordedDecision>> GetDecisionsAsync(Guid matchId, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<RecordedDecision>>(async c =>
        {
            var decisions = new List<RecordedDecision>();
            await using var command = c.Command(null, $"SELECT {DECISION_COLUMNS} FROM match_decisions WHERE match_id = @id ORDER BY seq", ("id", matchId.Text()));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var decision = new Decision((DecisionKind)reader.ReadInt(1), reader.ReadInt(0), reader.ReadInt(2), reader.ReadInt(3), reader.ReadInt(4), reader.ReadInt(5));
                decisions.Add(new RecordedDecision(decision, reader.ReadLong(6) / 1000.0));
            }
            return decisions;
        }, ct);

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
