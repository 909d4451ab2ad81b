using Thornvale.Server.Persistence;

namespace Thornvale.Server.Hosting;

/// <summary>SQLite by default (a file in the data folder); PostgreSQL by setting.</summary>
public sealed class DatabaseSettings
{
    public StoreProvider Provider { get; set; } = StoreProvider.Sqlite;

    /// <summary>A secret (it may hold a password): never logged. Empty for SQLite means the default file.</summary>
    public string ConnectionString { get; set; } = "";
}
