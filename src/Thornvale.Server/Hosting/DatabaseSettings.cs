using Thornvale.Server.Persistence;

namespace Thornvale.Server.Hosting;

/// <summary>SQLite by default (a file in the data folder); PostgreSQL by setting.</summary>
public sealed class DatabaseSettings
{
    public StoreProvider Provider { get; set; } = StoreProvider.Sqlite;

    /// <summary>A secret (it may hold a password): never logged. Empty for SQLite means the default file.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>SQLite: seconds a call waits for a lock held by another connection or process before it fails.</summary>
    public int BusyTimeoutSeconds { get; set; } = 30;
}
