using System.Security.Cryptography;
using Orleans;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Matchmaking;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Cluster;

/// <summary>Matches made anywhere in the cluster: each is a grain, placed on the node with the fewest running matches,
/// and a player's match is found wherever it runs now.</summary>
internal sealed class ClusterMatches(IGrainFactory grains, GameRoleMatches local, IServerStore store) : IMatchCreator
{
    public async Task<ActiveMatchVM> CreateAsync(MatchPlan spec, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(spec);
        var id = spec.Id == Guid.Empty ? Guid.NewGuid() : spec.Id;
        var home = await grains.GetGrain<IMatchGrain>(id).StartAsync(MatchOrder.Of(spec, RandomNumberGenerator.GetInt32(int.MaxValue))).ConfigureAwait(false);
        return new ActiveMatchVM { PlayerId = id, GSAddress = home.Address, GSPort = home.Port, Board = home.Board };
    }

    /// <summary>Only a match running on this node (what can be answered without a call).</summary>
    public ActiveMatchVM? ActiveMatchOf(long accountId) => local.ActiveMatchOf(accountId);

    public async Task<ActiveMatchVM?> FindActiveMatchAsync(long accountId, CancellationToken ct)
    {
        if (await store.FindActiveMatchAsync(accountId, ct).ConfigureAwait(false) is not { State: MatchState.Running } row)
            return local.ActiveMatchOf(accountId);
        // The copy here only when the store names it: one overtaken by another node's copy, which has not written
        // since, would send its devices to a match that can no longer echo anything.
        if (local.CurrentMatchOf(accountId, row) is { } here)
            return here;
        var home = await grains.GetGrain<IMatchGrain>(row.Id).LocateAsync().ConfigureAwait(false);
        return home is null ? null : new ActiveMatchVM { PlayerId = row.Id, GSAddress = home.Address, GSPort = home.Port, Board = home.Board };
    }
}
