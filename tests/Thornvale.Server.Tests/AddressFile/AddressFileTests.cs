/*
 * Checks the small text reply that tells a client where the social server is reached. Each test
 * starts a server of its own, passing settings where it needs other than the defaults, and reads
 * the reply with an ordinary HTTP client. Addresses and ports are taken from the running server,
 * so nothing relies on a fixed local port.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.AddressFile;

/// <summary>The social-address file over HTTP on loopback and over HTTPS with a configured certificate.</summary>
public sealed class AddressFileTests
{
    [Fact]
    public async Task The_file_names_the_social_server_ignores_the_query_and_is_never_cached()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        // The last query carries markup and 500 digits; neither may change the status or show up
        // in the reply.
        foreach (string query in new[] { "", "?rnd=0", "?rnd=999", "?rnd=<script>&x=" + new string('9', 500) })
        {
            using var reply = await http.GetAsync(server.AddressFileUrl + query);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal("127.0.0.1:" + server.SocialPort, await reply.Content.ReadAsStringAsync());
            Assert.True(reply.Headers.CacheControl!.NoStore);
        }

        string root = server.AddressFileUrl.Replace("/qz_social.txt", "", StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(root + "/other.txt")).StatusCode);
        // Uri folds the dot segments before sending, so the server is asked for /appsettings.json.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(root + "/qz_social.txt/../appsettings.json")).StatusCode);
        // The path is known and only the method is refused, hence 405 and not 404.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.PostAsync(server.AddressFileUrl, new StringContent("x"))).StatusCode);
    }

    /// <summary>
    /// With the social role off there is no listening port to name, so the announced address must
    /// come from the settings alone.
    /// </summary>
    [Fact]
    public async Task A_public_address_and_port_are_announced_as_the_deployment_is_reached_and_the_roles_switch_off_apart()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:AddressFile:PublicAddress"] = "play.example.org",
            ["Server:AddressFile:PublicPort"] = "2515",
            ["Server:Social:Enabled"] = "false",
        });
        Assert.Null(server.App.Social);
        using var http = new HttpClient();
        Assert.Equal("play.example.org:2515", await http.GetStringAsync(server.AddressFileUrl));

        // The other way round: no address file, while the social role still listens.
        await using var socialOnly = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:AddressFile:Enabled"] = "false" });
        Assert.Null(socialOnly.App.AddressFile);
        Assert.True(socialOnly.SocialPort > 0);
    }

    [Fact]
    public async Task With_a_certificate_the_file_is_served_over_https_only()
    {
        string folder = Directory.CreateTempSubdirectory("thornvale-cert-").FullName;
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var names = new SubjectAlternativeNameBuilder();
            names.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(names.Build());
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            string path = Path.Combine(folder, "server.pfx");
            // The server needs the private key as well, which a Pfx export carries along with the
            // certificate.
            await File.WriteAllBytesAsync(path, certificate.Export(X509ContentType.Pfx, "pfx-pass"));

            await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
            {
                ["Server:AddressFile:CertificatePath"] = path,
                ["Server:AddressFile:CertificatePassword"] = "pfx-pass",
            });
            Assert.StartsWith("https://127.0.0.1:", server.AddressFileUrl, StringComparison.Ordinal);

            string thumbprint = certificate.Thumbprint;
            // A self-signed certificate fails the usual chain check, so the callback accepts this
            // one by its thumbprint and refuses others, or none at all.
            using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert?.Thumbprint == thumbprint };
            using var https = new HttpClient(handler);
            Assert.Equal("127.0.0.1:" + server.SocialPort, await https.GetStringAsync(server.AddressFileUrl + "?rnd=5"));

            using var plain = new HttpClient();
            // Same host and port with only the scheme changed, so the failure is about plain HTTP
            // and not about a wrong address.
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => plain.GetStringAsync(server.AddressFileUrl.Replace("https://", "http://", StringComparison.Ordinal)));
            Assert.DoesNotContain(server.Log.Lines, l => l.Contains("pfx-pass", StringComparison.Ordinal));
        }
        finally
        {
            // The server is declared inside the try block, so it is disposed before its
            // certificate folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
