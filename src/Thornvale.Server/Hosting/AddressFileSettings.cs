namespace Thornvale.Server.Hosting;

/// <summary>
/// The small HTTP file that tells clients where the social server is. Beyond loopback it is served
/// over HTTPS with the configured certificate (a PKCS#12 file, .pfx).
/// </summary>
public sealed class AddressFileSettings
{
    public const string PATH = "/qz_social.txt";

    /// <summary>The request header a client puts a random challenge in, to learn whether the server knows the
    /// <see cref="LocalSecret"/>.</summary>
    public const string CHALLENGE_HEADER = "X-Thornvale-Challenge";

    /// <summary>The reply header with the hex HMAC-SHA256 of the challenge under <see cref="LocalSecret"/>.</summary>
    public const string PROOF_HEADER = "X-Thornvale-Proof";

    /// <summary>Longest challenge answered; a longer one is no challenge of ours.</summary>
    public const int MAX_CHALLENGE = 128;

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

    /// <summary>
    /// A secret shared through a private file with other games of the same user on this machine (the server a game
    /// runs for itself): with it the file's answer proves that it comes from the server the file names, not from
    /// whoever took its port since. Empty: no proof is given. Never logged.
    /// </summary>
    public string LocalSecret { get; set; } = "";

    /// <summary>The proof for a challenge: hex HMAC-SHA256 of its UTF-8 bytes under the secret.</summary>
    public static string Proof(string secret, string challenge) =>
        Convert.ToHexString(System.Security.Cryptography.HMACSHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret), System.Text.Encoding.UTF8.GetBytes(challenge)));
}
