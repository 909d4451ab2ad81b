using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Runtime;
using Thornvale.Server.GameRole;
using Thornvale.Server.Matchmaking;

namespace Thornvale.Server.Cluster;

/// <summary>
/// A match's place in the cluster. It is activated on the node with the fewest running matches, and the match runs in
/// that node's game role; it stays active while the match runs there. When that node is lost, the next call activates it
/// on another node, which takes the match over from its record.
/// </summary>
[FewestMatchesPlacement]
[KeepAlive]
internal sealed class MatchGrain(GameRoleService game, GameRoleMatches homes, ILogger<MatchGrain> logger) : Grain, IMatchGrain
{
    private static readonly TimeSpan WATCH = TimeSpan.FromSeconds(1);

    private ServerMatch? match;
    private IGrainTimer? watch;

    public async Task<MatchHome> StartAsync(MatchOrder order)
    {
        if (match is null)
        {
            match = await game.Matches.CreateMatchAsync(order.ToPlan(this.GetPrimaryKey()), order.Seed).ConfigureAwait(true);
            Watch();
        }

        return Home(match);
    }

    public async Task<MatchHome?> LocateAsync()
    {
        // Asked of the directory's grain, so its copy is the one that must run: one overtaken by a passing second
        // grain elsewhere is claimed back (that one is fenced and its devices come here).
        match = await game.Matches.TakeOverAsync(this.GetPrimaryKey()).ConfigureAwait(true);
        if (match is null)
        {
            DeactivateOnIdle();
            return null;
        }

        Watch();
        return Home(match);
    }

    private MatchHome Home(ServerMatch running)
    {
        var vm = homes.Home(running);
        return new MatchHome(vm.GSAddress ?? "", vm.GSPort, vm.Board);
    }

    // The grain goes once its match is over here (ended, or taken over by another node).
    private void Watch()
    {
        watch ??= this.RegisterGrainTimer(() =>
        {
            if (match is null || match.Finished)
            {
                logger.LogDebug("match {Match}: over on this node", this.GetPrimaryKey());
                DeactivateOnIdle();
            }

            return Task.CompletedTask;
        }, WATCH, WATCH);
    }
}
