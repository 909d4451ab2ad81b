using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Security;
using Thornvale.Server.Transport;

namespace Thornvale.Server.GameRole;

/// <summary>
/// Watchers: a connection that brings a ticket from the social role and its player's own token watches that match.
/// Every decision it sends is refused with a log line and changes nothing; it may only ask for the state again.
/// </summary>
public sealed partial class GameHandlers
{
    public const string BAD_TICKET = "This watch ticket is not valid. Ask again.";

    private readonly ConcurrentDictionary<PeerSession, ServerMatch> watching = new();
    private WatchTickets? tickets;

    private WatchTickets Tickets => LazyInitializer.EnsureInitialized(ref tickets, () => new WatchTickets(clock));

    /// <summary>Connections watching a match now (for tests and measurements).</summary>
    internal int WatchingConnections => watching.Count;

    /// <summary>A ticket for the account to watch the match, handed out by the social role.</summary>
    internal string IssueWatchTicket(Guid matchId, long accountId) => Tickets.Issue(matchId, accountId);

    // "ticket token": the ticket says which match, the token that the same player brings it.
    private async Task WatchAsync(RequestContext ctx)
    {
        var pieces = ctx.Content.Length <= 256 ? ctx.Content.Split(' ') : [];
        if (pieces.Length != 2 || !SessionTokens.IsPlausible(pieces[1]))
        {
            logger.LogInformation("game: dropped WatchMatch from {Peer}: not a ticket and a token", ctx.Peer);
            return;
        }

        var ticket = Tickets.Take(pieces[0]);
        byte[] tokenHash = SessionTokens.Hash(pieces[1]);
        var account = ticket is null ? null : await store.FindAccountByTokenAsync(tokenHash, ctx.Cancellation).ConfigureAwait(false);
        var live = account is null ? null : await store.LiveTokensAsync([tokenHash], ctx.Cancellation).ConfigureAwait(false);
        if (ticket is not { } t || account is null || account.Id != t.Account || live?.ContainsKey(Convert.ToHexString(tokenHash)) != true
            || matches.Find(t.Match) is not { Finished: false } match)
        {
            logger.LogInformation("game: WatchMatch of {Peer} refused: {Why}", ctx.Peer, ticket is null ? "unknown or used ticket" : "the ticket is not this player's, or its match is gone");
            ctx.Reply(new WatchTicketVM { OK = false, Message = BAD_TICKET });
            return;
        }

        Leave(ctx.Peer);
        ctx.Peer.SignIn(account.Id, tokenHash);
        watching[ctx.Peer] = match;
        var send = (ParsedMessage msg) => ctx.Send(msg);
        match.Post(m =>
        {
            // A match that takes no more watchers said so to the connection; it is no watcher then.
            if (!m.Watch(ctx.Peer, account.Id, send))
                watching.TryRemove(new KeyValuePair<PeerSession, ServerMatch>(ctx.Peer, m));
        });
        logger.LogInformation("game: {Peer} watches match {Match}", ctx.Peer, match.Id);
    }

    /// <summary>A message of a watcher's connection: the state when it asks for it, nothing else.</summary>
    private bool AsWatcher(RequestContext ctx)
    {
        if (!watching.TryGetValue(ctx.Peer, out var match))
            return false;
        if (ctx.Message.Type == MessageType.InitGame)
            match.Post(m => m.SendWatcherState(ctx.Peer));
        else
            logger.LogInformation("game: refused {Kind} from watcher {Peer}: a watcher decides nothing", ctx.Message.Type, ctx.Peer);
        return true;
    }

    private void StopWatching(PeerSession peer)
    {
        if (watching.TryRemove(peer, out var match))
            match.Post(m => m.Unwatch(peer));
    }
}
