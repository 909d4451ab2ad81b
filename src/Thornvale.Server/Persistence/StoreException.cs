namespace Thornvale.Server.Persistence;

/// <summary>The database could not be opened, migrated or reached. Its message holds no secret.</summary>
public sealed class StoreException : Exception
{
    public StoreException(string message) : base(message)
    {
    }

    public StoreException(string message, Exception inner) : base(message, inner)
    {
    }
}
