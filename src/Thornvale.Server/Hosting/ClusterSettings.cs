namespace Thornvale.Server.Hosting;

/// <summary>
/// The Orleans silo inside every server process. Alone (<see cref="ClusterMembership.Local"/>) the node is a cluster
/// of one that needs nothing installed; as a node of a cluster its membership is kept in the server's PostgreSQL
/// database beside everything else. The silo talks to the other nodes only: it is never a player's address.
/// </summary>
public sealed class ClusterSettings
{
    /// <summary>How this node finds the others: Local (this process alone) or PostgreSql (the database's members table).</summary>
    public ClusterMembership Membership { get; set; } = ClusterMembership.Local;

    /// <summary>The cluster's name: nodes with the same database and name form one cluster.</summary>
    public string ClusterId { get; set; } = "thornvale";

    /// <summary>The address the silo listens on and gives the other nodes; empty: <see cref="ServerSettings.BindAddress"/>.
    /// It must be one address of this machine, never "any".</summary>
    public string NodeAddress { get; set; } = "";

    /// <summary>The silo's TCP port for the other nodes (0 picks a free one at start).</summary>
    public int SiloPort { get; set; }

    /// <summary>Milliseconds a node waits for another's answer to a liveness probe.</summary>
    public int ProbeTimeoutMilliseconds { get; set; } = 1000;

    /// <summary>Probes in a row a node may miss before the others declare it dead.</summary>
    public int MissedProbesLimit { get; set; } = 2;

    /// <summary>Seconds between a node's reads of the whole members table (news of a change also travels between nodes at once).</summary>
    public int TableRefreshSeconds { get; set; } = 10;

    /// <summary>Seconds between a node's looks for running matches of nodes that are gone (it also looks whenever the
    /// members change), which it then takes over.</summary>
    public int SweepSeconds { get; set; } = 5;
}
