using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Social;

/// <summary>The social role: its UDP endpoint and its requests. Stopping lets open requests finish.</summary>
public sealed class SocialRoleService : IHostedService
{
    private readonly ServerSettings settings;
    private readonly ILogger logger;
    private readonly UdpRoleListener listener;

    public SocialRoleService(IServerStore store, ServerSettings settings, TimeProvider clock, ILoggerFactory logs)
    {
        this.settings = settings;
        logger = logs.CreateLogger("Thornvale.Server.Social");
        Handlers = new SocialHandlers(store, settings, clock, logger);
        listener = new UdpRoleListener("social", settings, Handlers.Routes(), logger);
    }

    internal SocialHandlers Handlers { get; }

    internal UdpRoleListener Listener => listener;

    /// <summary>The UDP port it listens on, once started.</summary>
    public int Port => listener.LocalPort;

    public int ConnectedPeers => listener.ConnectedPeers;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (!listener.Start(settings.Social.Port))
        {
            throw new ServerStartException("the social role could not listen on UDP " + settings.BindAddress + ":" + settings.Social.Port + " (in use, or not an address of this machine)");
        }

        logger.LogInformation("social role listening on UDP {Address}:{Port}", settings.BindAddress, listener.LocalPort);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await listener.StopAsync(TimeSpan.FromSeconds(settings.ShutdownGraceSeconds)).ConfigureAwait(false);
        logger.LogInformation("social role stopped");
    }
}
