namespace Thornvale.Server.Persistence;

/// <summary>Opens the configured store and brings its schema up to date.</summary>
public static class ServerStore
{
    /// <summary>
    /// Opens the database the options name, applies every pending schema migration and returns
    /// the store. Throws <see cref="StoreException"/> with a message fit for the operator (no
    /// connection string or password in it) when the database cannot be opened or migrated.
    /// </summary>
    public static Task<IServerStore> OpenAsync(StoreOptions options, TimeProvider time, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(time);
        throw new StoreException("the database layer is not built yet");
    }
}
