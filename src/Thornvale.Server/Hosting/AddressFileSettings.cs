namespace Thornvale.Server.Hosting;

/// <summary>
/// The small HTTP file that tells clients where the social server is. Beyond loopback it is served
/// over HTTPS with the configured certificate (a PKCS#12 file, .pfx).
/// </summary>
public sealed class AddressFileSettings
{
    public const string PATH = "/qz_social.txt";

    public bool Enabled { get; set; } = true;

    public int Port { get; set; } = 8080;

    /// <summary>The social server's address as clients reach it; empty means the bind address.</summary>
    public string PublicAddress { get; set; } = "";

    /// <summary>The social server's port as clients reach it; 0 means the port it listens on.</summary>
    public int PublicPort { get; set; }

    public string CertificatePath { get; set; } = "";

    /// <summary>Connections open at once, from everyone; lowered at start when the process's descriptors could not hold them
    /// beside what the UDP roles and the database need.</summary>
    public int MaxConnections { get; set; } = 1000;

    /// <summary>Connections open at once from one address.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;

    /// <summary>How long a connection may sit idle before its next request, the first one included.</summary>
    public int KeepAliveSeconds { get; set; } = 5;

    /// <summary>How long a request's headers (and a TLS handshake) may take to arrive.</summary>
    public int HeaderTimeoutSeconds { get; set; } = 5;

    /// <summary>A secret: never logged.</summary>
    public string CertificatePassword { get; set; } = "";
}
