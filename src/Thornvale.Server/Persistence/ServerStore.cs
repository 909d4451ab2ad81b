using System.Data.Common;
using Thornvale.Server.Persistence.Sql;

namespace Thornvale.Server.Persistence;

/// <summary>Opens the configured store and brings its schema up to date.</summary>
public static class ServerStore
{
    /// <summary>
    /// Opens the database the options name, applies every pending schema migration and returns
    /// the store. Throws <see cref="StoreException"/> with a message fit for the operator (no
    /// connection string or password in it) when the database cannot be opened or migrated.
    /// </summary>
    public static async Task<IServerStore> OpenAsync(StoreOptions options, TimeProvider time, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(time);
        SqlDialect dialect = options.Provider switch
        {
            StoreProvider.Sqlite => SqliteDialect.Create(options),
            StoreProvider.PostgreSql => PostgresDialect.Create(options),
            _ => throw new StoreException($"unknown database provider {options.Provider}"),
        };
        try
        {
            if (dialect is SqliteDialect sqlite)
            {
                await sqlite.PrepareAsync(ct);
            }
            await Migrations.ApplyAsync(dialect, time, ct);
            return new SqlStore(dialect, time);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            await dialect.DisposeAsync();
            if (ex is StoreException)
            {
                throw;
            }
            throw new StoreException($"{dialect.Description} cannot be opened: {Reason(ex, options.ConnectionString)}");
        }
    }

    /// <summary>
    /// The cause in a few words for the operator. The library's own text is kept only for
    /// database and I/O errors, and any part of the connection string that shows up in it is cut out.
    /// </summary>
    private static string Reason(Exception ex, string connectionString)
    {
        var text = ex switch
        {
            DbException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException or TimeoutException => ex.Message,
            _ => ex.GetType().Name,
        };
        foreach (var part in connectionString.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var value = part[(part.IndexOf('=', StringComparison.Ordinal) + 1)..].Trim();
            if (value.Length >= 4)
            {
                text = text.Replace(value, "…", StringComparison.Ordinal);
            }
        }
        return text;
    }
}
