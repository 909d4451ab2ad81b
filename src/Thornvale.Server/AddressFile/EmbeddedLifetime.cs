using Microsoft.Extensions.Hosting;

namespace Thornvale.Server.AddressFile;

/// <summary>The inner web host follows the server's host: it neither hooks Ctrl+C nor prints status lines of its own.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
