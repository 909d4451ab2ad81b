namespace Thornvale.Server.Persistence;

/// <summary>
/// How to open the store. For SQLite, <see cref="ConnectionString"/> may be empty: the file
/// "thornvale.db" in <see cref="DataFolder"/> is used. <see cref="BusyTimeoutSeconds"/> is how long a
/// SQLite call waits for a lock another connection or process holds before it fails.
/// </summary>
public sealed record StoreOptions(StoreProvider Provider, string ConnectionString, string DataFolder, int BusyTimeoutSeconds = 30);
