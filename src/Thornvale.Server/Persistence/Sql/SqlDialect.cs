using System.Data.Common;

namespace Thornvale.Server.Persistence.Sql;

/// <summary>
/// The few things SQLite and PostgreSQL do differently: opening connections, starting a write
/// transaction, the type names in the schema scripts, and how a unique-key clash shows.
/// Every query of the store is otherwise the same text on both.
/// </summary>
internal abstract class SqlDialect : IAsyncDisposable
{
    /// <summary>For the start-up log line: the kind of database and where, never a password.</summary>
    public abstract string Description { get; }

    /// <summary>Replaces the placeholders of a schema script with this database's types.</summary>
    public abstract string FillSchema(string script);

    public abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>
    /// Opens a connection and starts a transaction that writes. <paramref name="durable"/> is
    /// false for stamps whose loss on a power cut harms nobody (last seen, failed log-ins).
    /// </summary>
    public abstract Task<WriteScope> BeginWriteAsync(bool durable, CancellationToken ct);

    /// <summary>Run inside the migration transaction so that two nodes starting together migrate once.</summary>
    public abstract Task LockForMigrationAsync(WriteScope scope, CancellationToken ct);

    /// <summary>
    /// Holds locks on the given keys until the transaction ends, so that transactions on the same keys,
    /// from any node, run one after the other.
    /// </summary>
    public abstract Task LockKeysAsync(WriteScope scope, long[] keys, CancellationToken ct);

    public abstract bool IsUniqueViolation(Exception ex);

    /// <summary>What a SELECT ends with to hold the rows it read against a change until the transaction ends (SQLite
    /// writes one transaction at a time, so it needs none).</summary>
    public virtual string ShareLock => "";

    /// <summary>The database aborted the transaction on its own (a deadlock); running it again is safe.</summary>
    public abstract bool IsTransient(Exception ex);

    /// <summary>A call failed: a database that went away leaves broken connections behind to forget.</summary>
    public virtual void Failed(Exception ex)
    {
    }

    /// <summary>The database's own code for a failure (", code 5" or ", SQLSTATE 57P01"), or nothing.</summary>
    public abstract string ErrorCode(Exception ex);

    public abstract ValueTask DisposeAsync();
}
