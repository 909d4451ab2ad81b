using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans;
using Orleans.Configuration;
using Orleans.Hosting;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Cluster;

/// <summary>
/// The Orleans silo every server process hosts beside its roles. Its port is bound to the node's own address and
/// spoken only between nodes; it opens no gateway, since no client outside the nodes ever calls a grain.
/// </summary>
internal static class NodeSilo
{
    public const string SERVICE_ID = "thornvale";

    /// <summary>Adds the silo and returns its port.</summary>
    public static int Add(HostApplicationBuilder builder, ServerSettings settings, string nodeId)
    {
        var cluster = settings.Cluster;
        bool alone = cluster.Membership == ClusterMembership.Local;
        var ip = alone ? IPAddress.Loopback : settings.NodeIp;
        int port = cluster.SiloPort > 0 ? cluster.SiloPort : FreePort(ip);
        builder.UseOrleans(silo =>
        {
            if (alone)
            {
                silo.UseLocalhostClustering(port, 0, null, SERVICE_ID, cluster.ClusterId);
            }
            else
            {
                silo.Services.AddSingleton<IMembershipTable, PostgresMembershipTable>();
                silo.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = cluster.ClusterId;
                    o.ServiceId = SERVICE_ID;
                });
            }

            silo.Configure<EndpointOptions>(o =>
            {
                o.AdvertisedIPAddress = ip;
                o.SiloPort = port;
                o.GatewayPort = 0;
                o.SiloListeningEndpoint = new IPEndPoint(ip, port);
                o.GatewayListeningEndpoint = null;
            });
            silo.Configure<SiloOptions>(o => o.SiloName = nodeId);
            silo.Services.AddPlacementDirector<FewestMatchesPlacement, FewestMatchesDirector>();
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromMilliseconds(cluster.ProbeTimeoutMilliseconds);
                o.NumMissedProbesLimit = cluster.MissedProbesLimit;
                o.TableRefreshTimeout = TimeSpan.FromSeconds(cluster.TableRefreshSeconds);
            });
        });

        if (!alone && settings.Game.Enabled)
        {
            // Matches are grains of the cluster, placed by the nodes' loads, and a lost node's are taken over (once
            // the silo runs: this service starts after it).
            builder.Services.AddSingleton<Matchmaking.IMatchCreator, ClusterMatches>();
            builder.Services.AddSingleton<MatchSweeper>();
            builder.Services.AddHostedService(s => s.GetRequiredService<MatchSweeper>());
        }

        return port;
    }

    /// <summary>What a node of a cluster runs after its roles: the list of live social nodes its address file names.</summary>
    public static void AddAfterRoles(HostApplicationBuilder builder, ServerSettings settings)
    {
        if (settings.Cluster.Membership == ClusterMembership.Local || !settings.Social.Enabled || !settings.AddressFile.Enabled)
            return;
        builder.Services.AddSingleton<SocialNodes>();
        builder.Services.AddHostedService(s => s.GetRequiredService<SocialNodes>());
    }

    // Asked of the system and given back at once: the silo binds it a moment later.
    private static int FreePort(IPAddress ip)
    {
        using var probe = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(ip, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
