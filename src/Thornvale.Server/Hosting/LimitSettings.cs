namespace Thornvale.Server.Hosting;

/// <summary>What one peer may ask of the server, so that one peer can never slow the others.</summary>
public sealed class LimitSettings
{
    /// <summary>Steady message rate per peer; more is dropped.</summary>
    public int MessagesPerSecond { get; set; } = 20;

    /// <summary>Messages a peer may send at once before the steady rate applies.</summary>
    public int MessageBurst { get; set; } = 40;

    /// <summary>Sign-ups, log-ins and new passwords (each costs a colour-code hash) per address per minute, all its peers together.</summary>
    public int CostlyPerMinute { get; set; } = 10;

    /// <summary>Largest payload a peer may send; the social requests are far smaller.</summary>
    public int MaxMessageBytes { get; set; } = 4096;

    /// <summary>Requests of one peer waiting for a worker; more are dropped.</summary>
    public int MaxQueuedPerPeer { get; set; } = 32;

    public int MaxPeers { get; set; } = 10_000;

    public int MaxPeersPerAddress { get; set; } = 64;

    /// <summary>Requests worked on at once across all peers (each may wait on the database).</summary>
    public int MaxConcurrentRequests { get; set; } = 64;

    /// <summary>Messages sent to one peer and not yet acknowledged by it; a peer past this (or past
    /// <see cref="MaxUnackedBytes"/>) is disconnected, so one that never acknowledges cannot grow the server.</summary>
    public int MaxUnackedMessages { get; set; } = 256;

    /// <summary>Bytes sent to one peer and not yet acknowledged by it.</summary>
    public int MaxUnackedBytes { get; set; } = 512 * 1024;

    /// <summary>Lines of the transport library's own log written per interval; the rest are counted in one summary line.</summary>
    public int LibraryLogLines { get; set; } = 20;

    /// <summary>The interval of <see cref="LibraryLogLines"/>.</summary>
    public int LibraryLogSeconds { get; set; } = 60;
}
