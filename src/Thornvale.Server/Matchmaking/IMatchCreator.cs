using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;

namespace Thornvale.Server.Matchmaking;

/// <summary>Where a full queue or room becomes a match, and where a player's running match is found.</summary>
public interface IMatchCreator
{
    /// <summary>Creates and starts the match; throws <see cref="ArgumentException"/> or
    /// <see cref="InvalidOperationException"/> when it cannot be played.</summary>
    Task<ActiveMatchVM> CreateAsync(MatchPlan spec, CancellationToken ct);

    /// <summary>The running match with the account in a seat, or null.</summary>
    ActiveMatchVM? ActiveMatchOf(long accountId);

    /// <summary>As <see cref="ActiveMatchOf"/>, wherever in the cluster the match runs now (it is taken over first when
    /// its node is gone).</summary>
    Task<ActiveMatchVM?> FindActiveMatchAsync(long accountId, CancellationToken ct) => Task.FromResult(ActiveMatchOf(accountId));

    /// <summary>Whether the match still runs here.</summary>
    bool Runs(Guid matchId) => false;

    /// <summary>A one-use ticket for the account to watch the running match (when <paramref name="mustSit"/>, only a
    /// match the account has a seat in), or null when there is no such match here.</summary>
    WatchTicketVM? Watch(Guid matchId, long accountId, bool mustSit) => null;
}
