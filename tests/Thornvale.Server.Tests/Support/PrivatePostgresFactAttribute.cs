namespace Thornvale.Server.Tests.Support;

/// <summary>Skipped, with its reason, where no private PostgreSQL cluster can be made.</summary>
public sealed class PrivatePostgresFactAttribute : FactAttribute
{
    public PrivatePostgresFactAttribute()
    {
        if (PrivatePostgres.Missing is { } reason)
        {
            Skip = reason;
        }
    }
}
