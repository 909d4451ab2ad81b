using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Matchmaking;

/// <summary>Matches made on the game role of this process, reached by clients at the configured address.</summary>
public sealed class GameRoleMatches(GameRoleService game, ServerSettings settings) : IMatchCreator
{
    private string Address => settings.Matchmaking.GameAddress.Length > 0 ? settings.Matchmaking.GameAddress : settings.BindAddress;

    private int Port => settings.Matchmaking.GamePort > 0 ? settings.Matchmaking.GamePort : game.Port;

    public async Task<ActiveMatchVM> CreateAsync(MatchPlan spec, CancellationToken ct)
    {
        var match = await game.Matches.CreateMatchAsync(spec, ct).ConfigureAwait(false);
        return Home(match);
    }

    /// <summary>Where the devices of a match running here connect.</summary>
    public ActiveMatchVM Home(ServerMatch match) => new() { PlayerId = match.Id, GSAddress = Address, GSPort = Port, Board = match.Board };

    public ActiveMatchVM? ActiveMatchOf(long accountId)
    {
        var match = game.Matches.ForAccount(accountId, out _);
        return match is null || match.Ended || match.Stale ? null : Home(match);
    }

    /// <summary>The match here that <paramref name="stored"/> names as the account's current one; null when the copy
    /// here (if any) is not the one the store names.</summary>
    public ActiveMatchVM? CurrentMatchOf(long accountId, Persistence.MatchRecord stored)
    {
        var match = game.Matches.ForAccount(accountId, out _);
        return match is null || match.Ended || match.Stale || !game.Matches.Names(stored, match) ? null : Home(match);
    }

    // A match replaced by its rematch is watched in its rematch.
    public bool Runs(Guid matchId) => game.Matches.Find(game.Matches.LatestOf(matchId)) is { Ended: false };

    public WatchTicketVM? Watch(Guid matchId, long accountId, bool mustSit)
    {
        if (game.Matches.Find(game.Matches.LatestOf(matchId)) is not { Ended: false } match || (mustSit && !match.Seats.Any(s => s.AccountId == accountId)))
            return null;
        return new WatchTicketVM { OK = true, GSAddress = Address, GSPort = Port, Board = match.Board, Ticket = game.Handlers.IssueWatchTicket(match.Id, accountId) };
    }
}
