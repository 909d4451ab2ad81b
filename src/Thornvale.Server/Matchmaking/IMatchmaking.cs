using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking;

/// <summary>
/// Quick-game queues and friend rooms as the social role asks them: in this node's memory (<see cref="Matchmaker"/>,
/// a server on its own) or shared by every node on one PostgreSQL database (<see cref="Shared.SharedMatchmaker"/>).
/// </summary>
public interface IMatchmaking
{
    /// <summary>Accounts waiting in a queue or room (with shared lobbies: those whose connection is on this node).</summary>
    int Waiting { get; }

    /// <summary>Open friend rooms (with shared lobbies: those this node's people wait in).</summary>
    int OpenRooms { get; }

    ActiveMatchVM? ActiveMatchOf(long accountId);

    /// <summary>The account's running match wherever in the cluster it runs now (taken over first when its node is gone), or null.</summary>
    Task<ActiveMatchVM?> FindActiveMatchAsync(long accountId, CancellationToken ct = default) => Task.FromResult(ActiveMatchOf(accountId));

    /// <summary>A quick game, a new room (<see cref="MatchRequest.Host"/>) or a join by password.</summary>
    Task FindGameAsync(PeerSession peer, Account account, MatchRequest request);

    /// <summary>Out of the queue or room; answered once the player is out.</summary>
    Task LeaveAsync(PeerSession peer, long accountId);

    /// <summary>The host adds a bot ("True") or takes every bot out ("False").</summary>
    Task AddBotAsync(PeerSession peer, long accountId, string content);

    /// <summary>The running match, the lobby's state for a player still waiting, or null.</summary>
    Task CheckExistingAsync(PeerSession peer, long accountId);

    /// <summary>A ticket to watch a running match: a friend room's by its password, or one's own by its id.</summary>
    Task WatchAsync(PeerSession peer, Account account, WatchRequestVM request);

    /// <summary>A peer authenticated: if the account waits somewhere, this connection now speaks for it.</summary>
    Task SignedInAsync(PeerSession peer, long accountId);

    /// <summary>The connection's token is no longer valid: whoever it spoke for is dropped, as if it had left.</summary>
    Task SignedOutAsync(PeerSession peer);

    /// <summary>A connection ended: its player leaves their lobby after the grace time unless they return.</summary>
    void PeerLeft(PeerSession peer);

    /// <summary>Moves time on: expired drops, quick queues that waited long enough, starts to try again.</summary>
    Task TickAsync();

    /// <summary>Begins what runs beside the requests (nothing for lobbies in memory).</summary>
    Task StartAsync(CancellationToken ct) => Task.CompletedTask;

    Task StopAsync() => Task.CompletedTask;
}
