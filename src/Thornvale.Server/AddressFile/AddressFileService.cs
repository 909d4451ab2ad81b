using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Thornvale.Server.Hosting;
using Thornvale.Server.Social;

namespace Thornvale.Server.AddressFile;

/// <summary>
/// Serves the social-address file the client looks up: "address:port" of the social server as clients
/// reach it, never cached. HTTPS with the configured certificate; plain HTTP only on loopback.
/// </summary>
public sealed class AddressFileService(ServerSettings settings, IServiceProvider services, ILoggerFactory logs) : IHostedService, IAsyncDisposable
{
    private readonly ILogger logger = logs.CreateLogger("Thornvale.Server.AddressFile");
    private WebApplication? app;
    private ConnectionLimit? limit;

    /// <summary>The TCP port it listens on, once started.</summary>
    public int Port { get; private set; }

    public string Url => (UsesHttps ? "https" : "http") + "://" + UrlHost + ":" + Port + AddressFileSettings.PATH;

    private bool UsesHttps => settings.AddressFile.CertificatePath.Length > 0;

    private string UrlHost => settings.BindIp.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + settings.BindAddress + "]" : settings.BindAddress;

    /// <summary>The file's text: a live social node of the cluster drawn at random (spreading the clients), or this
    /// node's own public address (or bind address) and social port as reached.</summary>
    public string Body()
    {
        if (services.GetService<Cluster.SocialNodes>()?.Pick() is { } live)
            return live;
        var (address, port) = OwnAddress(settings, SocialPort());
        return address + ":" + port;
    }

    /// <summary>This node's social role as its clients reach it.</summary>
    public static (string Address, int Port) OwnAddress(ServerSettings settings, int socialPort) =>
        (settings.AddressFile.PublicAddress.Length > 0 ? settings.AddressFile.PublicAddress : settings.BindAddress,
         settings.AddressFile.PublicPort > 0 ? settings.AddressFile.PublicPort : socialPort);

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            await ServeAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException or System.Security.Cryptography.CryptographicException)
        {
            // The certificate password never reaches the text: only the kind of failure does.
            throw new ServerStartException("the social-address file could not be served on " + settings.BindAddress + ":" + settings.AddressFile.Port + ": " + e.GetType().Name);
        }

        var addresses = app!.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        Port = addresses?.Addresses.Select(a => new Uri(a.Replace("[::]", "localhost", StringComparison.Ordinal)).Port).FirstOrDefault() ?? settings.AddressFile.Port;
        logger.LogInformation("social-address file at {Url} says {Body}", Url, Body());
    }

    /// <summary>The connection caps in force, once started.</summary>
    internal ConnectionLimit? Limit => limit;

    private async Task ServeAsync(CancellationToken cancellationToken)
    {
        var files = settings.AddressFile;
        int total = ConnectionLimit.Fit(files.MaxConnections, ConnectionLimit.DescriptorLimit());
        if (total < files.MaxConnections)
        {
            logger.LogWarning("social-address file: at most {Total} connections at once, not {Configured}: the process may open {Limit} files and keeps {Reserved} for the UDP roles and the database",
                total, files.MaxConnections, ConnectionLimit.DescriptorLimit(), ConnectionLimit.RESERVED_DESCRIPTORS);
        }

        limit = new ConnectionLimit(total, files.MaxConnectionsPerAddress, logger);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton(logs);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 8192;
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(files.KeepAliveSeconds);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(files.HeaderTimeoutSeconds);
            kestrel.Listen(settings.BindIp, files.Port, listen =>
            {
                // First, so that a connection over a cap is closed before it costs a TLS handshake.
                listen.Use(limit.Middleware);
                if (UsesHttps)
                {
                    listen.UseHttps(files.CertificatePath, files.CertificatePassword.Length > 0 ? files.CertificatePassword : null,
                        https => https.HandshakeTimeout = TimeSpan.FromSeconds(files.HeaderTimeoutSeconds));
                }
            });
        });
        app = builder.Build();
        app.MapGet(AddressFileSettings.PATH, (HttpContext http) =>
        {
            // The client adds "rnd=" so that no cache answers; the query means nothing here.
            http.Response.Headers.CacheControl = "no-store";
            string secret = settings.AddressFile.LocalSecret;
            if (secret.Length > 0 && http.Request.Headers[AddressFileSettings.CHALLENGE_HEADER].ToString() is { Length: > 0 and <= AddressFileSettings.MAX_CHALLENGE } challenge)
            {
                http.Response.Headers[AddressFileSettings.PROOF_HEADER] = AddressFileSettings.Proof(secret, challenge);
            }

            return Results.Text(Body(), "text/plain; charset=utf-8");
        });

        await app.StartAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (app is not null)
        {
            await app.StopAsync(cancellationToken).ConfigureAwait(false);
        }

        limit?.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        if (app is not null)
        {
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    private int SocialPort() => services.GetService<SocialRoleService>()?.Port is { } port and > 0 ? port : settings.Social.Port;
}
