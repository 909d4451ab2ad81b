using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Thornvale.Engine;
using Thornvale.Server.AddressFile;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Social;

namespace Thornvale.Server.Cluster;

/// <summary>
/// The social roles of the cluster's live nodes, for the social-address file: each node stores where its players
/// reach its social role, and reads every <see cref="REFRESH"/> which of the stored ones belong to active members.
/// The file then names one of them at random, so clients spread over the nodes and never get a node that is gone.
/// </summary>
internal sealed class SocialNodes(IServerStore store, IClusterMembershipService membership, ServerSettings settings, IServiceProvider services,
    ILogger<SocialNodes> logger) : BackgroundService
{
    private static readonly TimeSpan REFRESH = TimeSpan.FromSeconds(2);

    private volatile string[] live = [];

    /// <summary>The live nodes' social addresses as last read.</summary>
    internal IReadOnlyList<string> Live => live;

    /// <summary>A live node's social address ("host:port"), or null while none is known.</summary>
    public string? Pick()
    {
        var now = live;
        return now.Length == 0 ? null : now[RandomNumberGenerator.GetInt32(now.Length)];
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        string node = NodeIdentity.Of(settings.ResolvedDataFolder);
        bool published = false;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                if (!published)
                {
                    var (address, port) = Own();
                    await store.PublishSocialAddressAsync(node, address, port, stoppingToken).ConfigureAwait(false);
                    published = true;
                }

                var active = membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.Name).ToHashSet();
                var stored = await store.GetSocialAddressesAsync(stoppingToken).ConfigureAwait(false);
                live = [.. stored.Where(s => active.Contains(s.Key)).Select(s => s.Value).Order(StringComparer.Ordinal)];
            }
            catch (Exception e) when (e is StoreException or ArgumentException)
            {
                logger.LogWarning("cluster: the live social nodes could not be read ({Why}); the address file names this node meanwhile", Log.Describe(e));
                live = [];
            }

            try
            {
                await Task.Delay(REFRESH, stoppingToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    private (string Address, int Port) Own()
    {
        int socialPort = services.GetService<SocialRoleService>()?.Port is { } p and > 0 ? p : settings.Social.Port;
        return AddressFileService.OwnAddress(settings, socialPort);
    }
}
