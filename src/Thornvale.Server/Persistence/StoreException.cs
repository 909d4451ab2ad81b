namespace Thornvale.Server.Persistence;

/// <summary>
/// The database could not be opened, migrated or reached. Its message holds no secret, and it
/// carries no inner exception whose text a logger could print.
/// </summary>
public sealed class StoreException : Exception
{
    public StoreException(string message) : base(message)
    {
    }
}
