namespace Thornvale.Server.Persistence;

/// <summary>
/// How to open the store. For SQLite, <see cref="ConnectionString"/> may be empty: the file
/// "thornvale.db" in <see cref="DataFolder"/> is used.
/// </summary>
public sealed record StoreOptions(StoreProvider Provider, string ConnectionString, string DataFolder);
