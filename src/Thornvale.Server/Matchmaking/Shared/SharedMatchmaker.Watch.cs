/*
 * Answers a request to watch a match with either a ticket or a refusal, both sent as a WatchMatch
 * message. The request takes one of two paths, by room password or by match id, and each yields a
 * match id and whether the account must have a seat in it. Both then meet at the creator, which
 * issues the ticket or gives none.
 */
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking.Shared;

// Watching a running match through the shared lobbies: a friend room's match by the room's password while its
// started lobby is kept, or one's own by its id; the ticket comes from the game role of the node that runs it here.
public sealed partial class SharedMatchmaker
{
    public Task WatchAsync(PeerSession peer, Account account, WatchRequestVM request) => GuardedAsync(() => WatchCoreAsync(peer, account, request), "a watch request", null);

    private async Task WatchCoreAsync(PeerSession peer, Account account, WatchRequestVM request)
    {
        Guid matchId;
        bool mustSit;
        if (request.Password is { } password)
        {
            // Checked before the password is looked up, so a locked account gets the same answer
            // whether its password is right or wrong.
            if (await guesses.LockedByAsync(account.Id, peer.Address).ConfigureAwait(false) is { } by)
            {
                logger.LogInformation("matchmaking: watching of account {Id} refused: too many wrong room passwords from {By}", account.Id, by);
                Answer(peer, Matchmaker.TOO_MANY_GUESSES);
                return;
            }

            var room = await rows.InTransactionAsync(async (c, tx) =>
            {
                long? id = await LobbyRows.ScalarAsync(c, tx, "SELECT id FROM lobbies WHERE password = @p", ("p", password)).ConfigureAwait(false);
                return id is null ? null : await LobbyRows.LoadAsync(c, tx, id.Value, forUpdate: false).ConfigureAwait(false);
            }).ConfigureAwait(false);
            // The lookup above ignores the lobby's state, so a room that has not started is found
            // there and turned away here.
            if (room is not { State: LobbyRow.STARTED } || !WireJson.TryRead<ActiveMatchVM>(room.Started, out var started) || started is null)
            {
                // Only a password that no lobby has counts as a wrong guess; the right password
                // for a room not yet started is refused without being counted.
                if (room is null)
                    await guesses.RecordFailureAsync(account.Id, peer.Address).ConfigureAwait(false);
                logger.LogInformation("matchmaking: watching of account {Id} refused: no running room match has the password", account.Id);
                Answer(peer, Matchmaker.NO_MATCH_TO_WATCH);
                return;
            }

            matchId = started.PlayerId;
            mustSit = false;
        }
        else if (request.Match is { Length: 32 } id && Guid.TryParseExact(id, "N", out matchId))
        {
            // The id must be 32 hex digits without dashes. Knowing an id is not enough, unlike
            // knowing a password, so the account must also sit in the match.
            mustSit = true;
        }
        else
        {
            // Only logged: the peer gets no answer to a malformed request.
            logger.LogInformation("matchmaking: dropped a watch request of account {Id}: neither a password nor a match id", account.Id);
            return;
        }

        // A node without a creator and a creator that gives no ticket end in the same refusal,
        // worded by the path the request took.
        if (creator?.Watch(matchId, account.Id, mustSit) is not { } ticket)
        {
            logger.LogInformation("matchmaking: watching of account {Id} refused: no such running match here", account.Id);
            Answer(peer, mustSit ? Matchmaker.NOT_YOUR_MATCH : Matchmaker.NO_MATCH_TO_WATCH);
            return;
        }

        logger.LogInformation("matchmaking: account {Id} may watch match {Match}", account.Id, matchId);
        send(peer, new ParsedMessage(MessageType.WatchMatch, WireJson.Write(ticket)));
    }

    /// <summary>
    /// Refusals travel in the same message type as tickets, told apart by OK being false.
    /// </summary>
    private void Answer(PeerSession peer, string why) =>
        send(peer, new ParsedMessage(MessageType.WatchMatch, WireJson.Write(new WatchTicketVM { OK = false, Message = why })));
}
