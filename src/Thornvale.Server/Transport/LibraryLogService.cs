using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Transport;

/// <summary>Takes the transport library's log into ours while the server runs; started before the roles, stopped after them.</summary>
internal sealed class LibraryLogService(ServerSettings settings, ILoggerFactory logs) : IHostedService
{
    private IDisposable? attached;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        attached ??= LibraryLog.Attach(logs.CreateLogger("Thornvale.Server.Transport"), settings.Limits);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        attached?.Dispose();
        attached = null;
        return Task.CompletedTask;
    }
}
