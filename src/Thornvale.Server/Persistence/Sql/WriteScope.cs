/*
 * Ties a connection, its open transaction and an optional release callback to one lifetime.
 * Commands made through Command join the transaction, CommitAsync makes their work permanent, and
 * disposal cleans up on either path.
 */
using System.Data.Common;

namespace Thornvale.Server.Persistence.Sql;

/// <summary>A connection with an open write transaction; rolled back on dispose unless committed.</summary>
internal sealed class WriteScope : IAsyncDisposable
{
    private readonly Action? release;
    private bool committed;

    public WriteScope(DbConnection connection, DbTransaction transaction, Action? release)
    {
        Connection = connection;
        Transaction = transaction;
        this.release = release;
    }

    public DbConnection Connection { get; }

    public DbTransaction Transaction { get; }

    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters) =>
        Connection.Command(Transaction, sql, parameters);

    public async Task CommitAsync(CancellationToken ct)
    {
        await Transaction.CommitAsync(ct);
        // Set only after the commit succeeds, so a failed or cancelled commit still leads to a
        // rollback attempt on dispose.
        committed = true;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!committed)
            {
                try
                {
                    // Uses no caller token, since a cancelled request must still be rolled back.
                    await Transaction.RollbackAsync(CancellationToken.None);
                }
                catch (Exception)
                {
                    // The connection is gone or the transaction already ended: nothing was committed either way.
                }
            }
            await Transaction.DisposeAsync();
            await Connection.DisposeAsync();
        }
        finally
        {
            // Runs last, and even if disposal throws: SQLite's write gate opens here, and without
            // it later writers would wait forever.
            release?.Invoke();
        }
    }
}
