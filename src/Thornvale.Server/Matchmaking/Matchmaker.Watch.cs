/*
 * Turns a watch request into a ticket in two steps: a room password or a match id is resolved to a
 * match, then the match creator is asked for the ticket. Room passwords get here when a room's
 * match has started, and they share the lock and the wrong-guess limit with room joins. Entries of
 * ended matches are removed lazily, by a later watch request or when the table is full.
 */
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking;

/// <summary>Watching a running match: a friend room's by its password (a wrong one counts as a wrong room password),
/// or one's own by its id. The answer is a one-use ticket for the game role.</summary>
public sealed partial class Matchmaker
{
    public const string NO_MATCH_TO_WATCH = "No running match has this password.";
    public const string NOT_YOUR_MATCH = "You have no running match with this id.";
    public const string TOO_MANY_GUESSES = "Too many wrong passwords. Wait a minute and try again.";

    /// <summary>Rooms whose match was started, by password: a room's password opens its match to watchers.</summary>
    private readonly Dictionary<string, Guid> runningRooms = new(StringComparer.Ordinal);

    // Under the lock.
    private void KeepRunningRoom(string password, Guid matchId)
    {
        if (runningRooms.Count >= MAX_OPEN_ROOMS && creator is not null)
        {
            foreach (var (key, id) in runningRooms.ToList())
            {
                if (!creator.Runs(id))
                    runningRooms.Remove(key);
            }
        }

        // If the sweep freed nothing, the match still runs but its password opens nothing to
        // watchers. Below the cap, a reused password points to the newest match.
        if (runningRooms.Count < MAX_OPEN_ROOMS)
            runningRooms[password] = matchId;
    }

    internal void Watch(PeerSession peer, Account account, WatchRequestVM request)
    {
        Guid matchId;
        bool mustSit;
        if (request.Password is { } password)
        {
            lock (gate)
            {
                if (guesses.LockedBy(account.Id, peer.Address, rooms.Count + runningRooms.Count) is { } by)
                {
                    logger.LogInformation("matchmaking: watching of account {Id} refused: too many wrong room passwords from {By}", account.Id, by);
                    Answer(peer, TOO_MANY_GUESSES);
                    return;
                }

                if (!runningRooms.TryGetValue(password, out matchId) || creator?.Runs(matchId) != true)
                {
                    // A failed lookup leaves the id empty, so a non-empty one means a known
                    // password whose match no longer runs: the entry goes and no wrong guess is
                    // counted. The password of a room still waiting to start is not counted
                    // either.
                    if (matchId != Guid.Empty)
                        runningRooms.Remove(password);
                    else if (!rooms.ContainsKey(password))
                        guesses.RecordFailure(account.Id, peer.Address);
                    logger.LogInformation("matchmaking: watching of account {Id} refused: no running room match has the password", account.Id);
                    Answer(peer, NO_MATCH_TO_WATCH);
                    return;
                }
            }

            mustSit = false;
        }
        else if (request.Match is { Length: 32 } id && Guid.TryParseExact(id, "N", out matchId))
        {
            mustSit = true;
        }
        else
        {
            // The only refusal that sends the peer no answer.
            logger.LogInformation("matchmaking: dropped a watch request of account {Id}: neither a password nor a match id", account.Id);
            return;
        }

        // Asked outside the lock, so a match found running above may have ended by now; the
        // password path therefore needs its own refusal here too.
        if (creator?.Watch(matchId, account.Id, mustSit) is not { } ticket)
        {
            logger.LogInformation("matchmaking: watching of account {Id} refused: no such running match here", account.Id);
            Answer(peer, mustSit ? NOT_YOUR_MATCH : NO_MATCH_TO_WATCH);
            return;
        }

        logger.LogInformation("matchmaking: account {Id} may watch match {Match}", account.Id, matchId);
        send(peer, new ParsedMessage(MessageType.WatchMatch, WireJson.Write(ticket)));
    }

    private void Answer(PeerSession peer, string why) =>
        send(peer, new ParsedMessage(MessageType.WatchMatch, WireJson.Write(new WatchTicketVM { OK = false, Message = why })));
}
