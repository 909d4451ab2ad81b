/*
 * Implements the Orleans membership table over one version row per cluster and one row per silo.
 * InsertRow and UpdateRow hand their row statement to ChangeAsync, which moves the version on
 * first and then runs the statement in the same transaction, so both take effect or neither does.
 * ReadAll and ReadRow share ReadAsync, whose tags a writer must pass back unchanged. The version
 * row has to exist before any such change can succeed, which is what InitializeMembershipTable
 * sees to. Heartbeats, cleanup and deletion leave the version alone.
 */
using System.Data;
using System.Globalization;
using Microsoft.Extensions.Options;
using Npgsql;
using Orleans;
using Orleans.Configuration;
using Orleans.Runtime;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Cluster;

/// <summary>
/// The cluster's members as rows of the server's own PostgreSQL database (tables cluster_versions and cluster_members,
/// made by the store's migrations). Every change moves the cluster's version on, and is made only when the version tag
/// (and the row's tag) the writer read are still current, in one transaction.
/// </summary>
internal sealed partial class PostgresMembershipTable : IMembershipTable, IAsyncDisposable
{
    /// <summary>
    /// Owned here and released in DisposeAsync; each operation takes its own connection from it, so
    /// calls share no transaction.
    /// </summary>
    private readonly NpgsqlDataSource data;
    private readonly string clusterId;

    public PostgresMembershipTable(ServerSettings settings, IOptions<ClusterOptions> cluster)
    {
        try
        {
            // This parses the string but opens no connection, so an unreachable server shows only
            // at the first command.
            data = NpgsqlDataSource.Create(settings.Database.ConnectionString);
        }
        catch (ArgumentException)
        {
            // The library's message may quote the connection string (a password among its values).
            throw new StoreException("the PostgreSQL connection string is malformed");
        }

        clusterId = cluster.Value.ClusterId;
    }

    public async Task InitializeMembershipTable(bool tryInitTableVersion)
    {
        // Without the flag nothing is written. With it, several nodes may start together: the
        // first insert wins, and an existing version and tag are kept.
        if (!tryInitTableVersion)
            return;
        await using var command = data.CreateCommand("INSERT INTO cluster_versions (cluster_id, version, etag) VALUES ($1, 0, 0) ON CONFLICT DO NOTHING");
        command.Parameters.AddWithValue(clusterId);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public Task<MembershipTableData> ReadAll() => ReadAsync(null);

    public Task<MembershipTableData> ReadRow(SiloAddress key) => ReadAsync(key);

    // The rows and the version in one snapshot.
    private async Task<MembershipTableData> ReadAsync(SiloAddress? only)
    {
        await using var connection = await data.OpenConnectionAsync().ConfigureAwait(false);
        // Both selects must see the same snapshot. At read committed, a change committed between
        // them would pair new rows with the old version.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead).ConfigureAwait(false);
        TableVersion version;
        // The block closes the reader before the next command, as a connection serves one open
        // reader at a time.
        await using (var read = new NpgsqlCommand("SELECT version, etag FROM cluster_versions WHERE cluster_id = $1", connection, transaction))
        {
            read.Parameters.AddWithValue(clusterId);
            await using var reader = await read.ExecuteReaderAsync().ConfigureAwait(false);
            // A missing version row reads like a fresh one, version 0 with tag "0", but a change
            // made from it still returns false, because there is no row to update.
            version = await reader.ReadAsync().ConfigureAwait(false)
                ? new TableVersion(reader.GetInt32(0), reader.GetInt64(1).ToString(CultureInfo.InvariantCulture))
                : new TableVersion(0, "0");
        }

        var rows = new List<Tuple<MembershipEntry, string>>();
        // An empty $2 selects every member of the cluster; a silo's parsable form selects its row,
        // or none, which gives an empty list beside the version.
        await using (var read = new NpgsqlCommand("SELECT " + COLUMNS + ", etag FROM cluster_members WHERE cluster_id = $1 AND ($2 = '' OR silo = $2)", connection, transaction))
        {
            read.Parameters.AddWithValue(clusterId);
            read.Parameters.AddWithValue(only?.ToParsableString() ?? "");
            await using var reader = await read.ExecuteReaderAsync().ConfigureAwait(false);
            while (await reader.ReadAsync().ConfigureAwait(false))
                rows.Add(Tuple.Create(Entry(reader), reader.GetInt64(8).ToString(CultureInfo.InvariantCulture)));
        }

        await transaction.CommitAsync().ConfigureAwait(false);
        return new MembershipTableData(rows, version);
    }

    public Task<bool> InsertRow(MembershipEntry entry, TableVersion tableVersion) =>
        ChangeAsync(tableVersion, async (connection, transaction) =>
        {
            // A new row starts at tag 0, which its first UpdateRow must present. A conflicting row
            // makes the insert touch nothing, so the result is false and the version's step is
            // undone.
            await using var insert = new NpgsqlCommand("INSERT INTO cluster_members (cluster_id, " + COLUMNS + ", etag) " +
                "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, 0) ON CONFLICT DO NOTHING", connection, transaction);
            Bind(insert, entry);
            return await insert.ExecuteNonQueryAsync().ConfigureAwait(false) == 1;
        });

    public Task<bool> UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion) =>
        ChangeAsync(tableVersion, async (connection, transaction) =>
        {
            // The version has already been moved on in this transaction; returning false makes
            // ChangeAsync roll it back.
            if (!long.TryParse(etag, NumberStyles.None, CultureInfo.InvariantCulture, out long rowTag))
                return false;
            // No row matches when the silo is absent or its tag has moved on. With tag "3", the
            // row is written only while etag is 3, and then becomes 4.
            await using var update = new NpgsqlCommand("UPDATE cluster_members SET silo_name = $3, host_name = $4, status = $5, proxy_port = $6, " +
                "suspects = $7, started_at = $8, alive_at = $9, etag = etag + 1 WHERE cluster_id = $1 AND silo = $2 AND etag = $10", connection, transaction);
            Bind(update, entry);
            update.Parameters.AddWithValue(rowTag);
            return await update.ExecuteNonQueryAsync().ConfigureAwait(false) == 1;
        });

    // The version moves on only from the tag the writer read; a row change that fails takes the version's back with it.
    private async Task<bool> ChangeAsync(TableVersion tableVersion, Func<NpgsqlConnection, NpgsqlTransaction, Task<bool>> change)
    {
        // Only plain digits pass; a null, signed or otherwise odd tag counts as a lost race,
        // before a connection is opened.
        if (!long.TryParse(tableVersion.VersionEtag, NumberStyles.None, CultureInfo.InvariantCulture, out long tag))
            return false;
        await using var connection = await data.OpenConnectionAsync().ConfigureAwait(false);
        // Of two writers holding the same tag, the second waits on the version row's lock, then
        // rechecks the tag against the committed row and matches nothing. Repeatable read would
        // raise a serialization error there instead of giving false.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);
        // The version number is the caller's, while the tag is counted by the database: from tag
        // "7" with version 8, the row gets version 8 and etag 8, and any other writer still
        // holding "7" fails.
        await using var version = new NpgsqlCommand("UPDATE cluster_versions SET version = $2, etag = etag + 1 WHERE cluster_id = $1 AND etag = $3", connection, transaction);
        version.Parameters.AddWithValue(clusterId);
        version.Parameters.AddWithValue(tableVersion.Version);
        version.Parameters.AddWithValue(tag);
        // The order matters: the row change runs only once the version row is updated and locked,
        // so changes to one cluster go one at a time.
        if (await version.ExecuteNonQueryAsync().ConfigureAwait(false) != 1 || !await change(connection, transaction).ConfigureAwait(false))
        {
            await transaction.RollbackAsync().ConfigureAwait(false);
            return false;
        }

        await transaction.CommitAsync().ConfigureAwait(false);
        return true;
    }

    // A node's own heartbeat: no other node writes this column, so it needs no tag.
    public async Task UpdateIAmAlive(MembershipEntry entry)
    {
        // Neither the row's etag nor the version moves, so a heartbeat does not invalidate tags
        // that writers hold. For a silo without a row it does nothing.
        await using var command = data.CreateCommand("UPDATE cluster_members SET alive_at = $3 WHERE cluster_id = $1 AND silo = $2");
        command.Parameters.AddWithValue(clusterId);
        command.Parameters.AddWithValue(entry.SiloAddress.ToParsableString());
        command.Parameters.AddWithValue(Millis(entry.IAmAliveTime));
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The parameter hides the field of the same name, so the cluster deleted is the one the caller
    /// names.
    /// </summary>
    public async Task DeleteMembershipTableEntries(string clusterId)
    {
        // Npgsql sends the batch in one round trip and, with no explicit transaction, runs it as
        // one, so the members and the version go together.
        await using var batch = data.CreateBatch();
        foreach (var sql in new[] { "DELETE FROM cluster_members WHERE cluster_id = $1", "DELETE FROM cluster_versions WHERE cluster_id = $1" })
        {
            var command = new NpgsqlBatchCommand(sql);
            command.Parameters.AddWithValue(clusterId);
            batch.BatchCommands.Add(command);
        }

        await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async Task CleanupDefunctSiloEntries(DateTimeOffset beforeDate)
    {
        // Both conditions must hold: a silo not marked dead stays however old its heartbeat is,
        // and a dead one stays until its last heartbeat lies strictly before the date.
        await using var command = data.CreateCommand("DELETE FROM cluster_members WHERE cluster_id = $1 AND status = $2 AND alive_at < $3");
        command.Parameters.AddWithValue(clusterId);
        command.Parameters.AddWithValue((int)SiloStatus.Dead);
        command.Parameters.AddWithValue(beforeDate.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => data.DisposeAsync();
}
