using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Orleans.Runtime.Placement;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Cluster;

/// <summary>
/// Places a match on the live node that runs the fewest: the running matches per node are read from the database (the
/// matches' rows name their node) at most every <see cref="FRESH"/>, and the matches this node placed since are added,
/// so a burst of starts spreads instead of all going to the node that was emptiest a moment ago. Ties are drawn at
/// random. Without the database the draw is random among the live nodes.
/// </summary>
internal sealed class FewestMatchesDirector(IServerStore store, IClusterMembershipService membership, ILogger<FewestMatchesDirector> logger) : IPlacementDirector
{
    private static readonly TimeSpan FRESH = TimeSpan.FromMilliseconds(500);

    private readonly object gate = new();
    private readonly Dictionary<string, int> placedSince = [];
    private IReadOnlyDictionary<string, int> counted = new Dictionary<string, int>();
    private long countedAt;

    public async Task<SiloAddress> OnAddActivation(PlacementStrategy strategy, PlacementTarget target, IPlacementContext context)
    {
        var silos = context.GetCompatibleSilos(target);
        if (silos.Length == 1)
            return silos[0];
        await RefreshAsync().ConfigureAwait(false);
        var members = membership.CurrentSnapshot.Members;
        lock (gate)
        {
            SiloAddress? best = null;
            int bestLoad = int.MaxValue, ties = 0;
            foreach (var silo in silos)
            {
                string node = members.TryGetValue(silo, out var m) ? m.Name : "";
                int load = counted.GetValueOrDefault(node) + placedSince.GetValueOrDefault(node);
                if (load < bestLoad)
                {
                    (best, bestLoad, ties) = (silo, load, 1);
                }
                else if (load == bestLoad && RandomNumberGenerator.GetInt32(++ties) == 0)
                {
                    best = silo;
                }
            }

            string chosen = members.TryGetValue(best!, out var c) ? c.Name : "";
            placedSince[chosen] = placedSince.GetValueOrDefault(chosen) + 1;
            return best!;
        }
    }

    private async Task RefreshAsync()
    {
        if (System.Diagnostics.Stopwatch.GetElapsedTime(Interlocked.Read(ref countedAt)) < FRESH)
            return;
        try
        {
            var now = await store.CountRunningMatchesAsync().ConfigureAwait(false);
            lock (gate)
            {
                counted = now;
                placedSince.Clear();
                Interlocked.Exchange(ref countedAt, System.Diagnostics.Stopwatch.GetTimestamp());
            }
        }
        catch (StoreException e)
        {
            logger.LogWarning("cluster: the running matches per node could not be read ({Why}); a match goes to a node drawn at random", e.Message);
            lock (gate)
                counted = new Dictionary<string, int>();
        }
    }
}
