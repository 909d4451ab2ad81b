/*
 * Checks many token hashes in batches and returns the expiry of each one still live. Keys are the
 * uppercase hex of the hash; an unknown or expired hash is simply absent.
 */
using System.Text;

namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    // Hashes per query: well inside the parameter limits of both databases.
    private const int TOKENS_PER_QUERY = 256;

    public async Task<IReadOnlyDictionary<string, DateTimeOffset>> LiveTokensAsync(IReadOnlyCollection<byte[]> tokenHashes, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(tokenHashes);
        var live = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        // Arrays compare by reference, so duplicates are found by their hex text. Null and empty
        // hashes are dropped; if none remain, the loop sends no query.
        var distinct = tokenHashes.Where(h => h is { Length: > 0 }).DistinctBy(Convert.ToHexString).ToList();
        // 600 hashes go out as 256, 256 and 88.
        for (int start = 0; start < distinct.Count; start += TOKENS_PER_QUERY)
        {
            var chunk = distinct.Skip(start).Take(TOKENS_PER_QUERY).ToList();
            var parameters = new List<(string, object?)>(chunk.Count + 1) { ("now", Now) };
            var names = new StringBuilder();
            for (int i = 0; i < chunk.Count; i++)
            {
                names.Append(i == 0 ? "@h" : ", @h").Append(i);
                parameters.Add(("h" + i, chunk[i]));
            }

            string sql = "SELECT token_hash, expires_at FROM tokens WHERE expires_at > @now AND token_hash IN (" + names + ")";
            await ReadAsync(async c =>
            {
                await using var command = c.Command(null, sql, [.. parameters]);
                await using var reader = await command.ExecuteReaderAsync(ct);
                while (await reader.ReadAsync(ct))
                {
                    live[Convert.ToHexString((byte[])reader.GetValue(0))] = DbCommands.FromMillis(reader.ReadLong(1));
                }

                return true;
            }, ct);
        }

        return live;
    }
}
