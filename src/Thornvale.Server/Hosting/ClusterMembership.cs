namespace Thornvale.Server.Hosting;

public enum ClusterMembership
{
    /// <summary>This process is the whole cluster (Orleans' localhost clustering on a loopback port).</summary>
    Local,

    /// <summary>The members are rows of the server's PostgreSQL database (Database:Provider must be PostgreSql).</summary>
    PostgreSql,
}
