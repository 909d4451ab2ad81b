namespace Thornvale.Cluster.Tests;

/// <summary>Skipped, with its reason, where namespaces or PostgreSQL cannot be had; under CI (which installs them) a
/// missing piece fails the test instead of hiding it.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if ((NetnsLab.Missing ?? NetnsLab.DelayMissing ?? NamespacePostgres.Missing) is { } reason && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = reason;
    }
}
