using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Runtime;
using Thornvale.Engine;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Cluster;

/// <summary>
/// Takes over the matches of nodes that are gone, whether or not a device comes back for them, so that every match
/// still ends (its bots play, it is abandoned, its rewards are paid once): whenever the cluster's members change, and
/// every <see cref="ClusterSettings.SweepSeconds"/> besides, every node reads which running matches name a node that is
/// not an active member, and locates each (its grain, placed on the least busy node, rebuilds it from its record).
/// Several nodes may do so at once: a match's grain is one, so the second call finds the match running.
/// </summary>
internal sealed class MatchSweeper(IServerStore store, IGrainFactory grains, IClusterMembershipService membership, ServerSettings settings,
    ILogger<MatchSweeper> logger) : BackgroundService
{
    private const int AT_ONCE = 16;

    private readonly SemaphoreSlim changed = new(0);

    /// <summary>Matches this node took over or found running elsewhere so far (for tests and measurements).</summary>
    public int Located => located;

    private int located;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var listening = ListenAsync(stoppingToken);
        var period = TimeSpan.FromSeconds(settings.Cluster.SweepSeconds);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await SweepAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StoreException or OrleansException or TimeoutException)
            {
                logger.LogWarning("cluster: the sweep for matches of lost nodes failed ({Why}); it runs again", Log.Describe(e));
            }

            try
            {
                await changed.WaitAsync(period, stoppingToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }

        await listening.ConfigureAwait(false);
    }

    private async Task ListenAsync(CancellationToken ct)
    {
        try
        {
            await foreach (var _ in membership.MembershipUpdates.WithCancellation(ct).ConfigureAwait(false))
                changed.Release();
        }
        catch (OperationCanceledException)
        {
        }
    }

    internal async Task SweepAsync(CancellationToken ct)
    {
        var live = membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.Name).ToList();
        if (live.Count == 0)
            return;
        var orphans = await store.FindOrphanedMatchesAsync(live, ct).ConfigureAwait(false);
        if (orphans.Count == 0)
            return;
        logger.LogInformation("cluster: {Count} running matches name a node that is gone; taking them over", orphans.Count);
        await Parallel.ForEachAsync(orphans, new ParallelOptions { MaxDegreeOfParallelism = AT_ONCE, CancellationToken = ct }, async (id, _) =>
        {
            try
            {
                if (await grains.GetGrain<IMatchGrain>(id).LocateAsync().ConfigureAwait(false) is not null)
                    Interlocked.Increment(ref located);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger.LogWarning("cluster: match {Match} could not be taken over yet ({Why})", id, Log.Describe(e));
            }
        }).ConfigureAwait(false);
    }
}
