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

    /// <summary>A secret: never logged.</summary>
    public string CertificatePassword { get; set; } = "";
}
