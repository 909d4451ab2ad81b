/*
 * Maps message types to handlers and keeps the table that ties a peer to its match and seat.
 * TokenAuthAsync fills an entry, OnSeat looks it up for the later messages and posts their work to
 * the match, and Leave removes it and posts the disconnect. A peer must therefore authenticate
 * before its other messages have an effect, and its seat comes from the table, never from the
 * message.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Social;
using Thornvale.Server.Transport;

namespace Thornvale.Server.GameRole;

/// <summary>
/// The game role's requests: a token binds its peer to the player's seat in the running match; after that the
/// peer's messages are queued, as decisions, chat or requests, on that seat's match. Nothing here touches a match
/// directly: each match reads its queue on its own thread.
/// </summary>
public sealed class GameHandlers
{
    private readonly IServerStore store;
    private readonly ServerSettings settings;
    private readonly MatchDirectory matches;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<PeerSession, (ServerMatch Match, int Seat)> seats = new();

    public GameHandlers(IServerStore store, ServerSettings settings, MatchDirectory matches, ILogger logger)
    {
        this.store = store;
        this.settings = settings;
        this.matches = matches;
        this.logger = logger;
    }

    /// <summary>The game port players are sent to (set when the role listens).</summary>
    internal int PublicPort { get; set; }

    /// <summary>
    /// Token authentication is what signs a peer in, so it alone is mapped as needing no account.
    /// </summary>
    public MessageRoutes Routes() => new MessageRoutes()
        .Map(MessageType.TokenAuth, TokenAuthAsync, needsAccount: false)
        .Map(MessageType.InitGame, ctx => OnSeat(ctx, (m, seat) => m.SendState(seat)))
        .Map(MessageType.RollDice, ctx => OnSeat(ctx, (m, seat) => m.Decide(seat, Decision.Roll)))
        .Map(MessageType.SleepTurn, ctx => OnSeat(ctx, (m, seat) => m.Decide(seat, Decision.Sleep)))
        .Map(MessageType.PickTileToMove, PickTileAsync)
        .Map(MessageType.PickFightTarget, PickFightTargetAsync)
        .Map(MessageType.Chat, ctx =>
        {
            // Read now, because the posted work runs later on the match's thread.
            string text = ctx.Content;
            return OnSeat(ctx, (m, seat) => m.Chat(seat, text));
        })
        .Map(MessageType.RequestBonus, ctx => OnSeat(ctx, (m, seat) => m.RequestBonus(seat)));

    private async Task TokenAuthAsync(RequestContext ctx)
    {
        string token = ctx.Content;
        // A token of implausible shape is neither hashed nor looked up in the store; it ends in
        // the same refusal as an unknown one.
        byte[]? tokenHash = SessionTokens.IsPlausible(token) ? SessionTokens.Hash(token) : null;
        var account = tokenHash is null ? null : await store.FindAccountByTokenAsync(tokenHash, ctx.Cancellation).ConfigureAwait(false);
        var match = account is null ? null : matches.ForAccount(account.Id, out int seatIndex);
        if (account is null || match is null || match.Ended)
        {
            // A refusal also ends what the peer had before: its old seat is released and it is
            // signed out, then it gets a guest's player info.
            Leave(ctx.Peer);
            ctx.Peer.SignOut();
            logger.LogInformation("game: token of {Peer} refused: {Why}", ctx.Peer, account is null ? "unknown token" : "no running match");
            ctx.Reply(new PlayerInfoVM { OK = false, Name = SocialHandlers.GUEST_NAME, UnlockedBoards = [0], UnlockedPawns = [0] });
            return;
        }

        // The lookup above runs only when there is an account, so the compiler does not count its
        // seat as assigned; this one fetches the seat.
        matches.ForAccount(account.Id, out int seat);
        // Releases any earlier seat first, so that on a repeated sign-in the old disconnect is
        // posted ahead of the new connect.
        Leave(ctx.Peer);
        ctx.Peer.SignIn(account.Id, tokenHash!);
        var peer = ctx.Peer;
        seats[peer] = (match, seat);
        var info = SocialHandlers.ToPlayerInfo(account);
        info.ActiveGame = new ActiveMatchVM { PlayerId = match.Id, GSAddress = settings.BindAddress, GSPort = PublicPort, Board = match.Board };
        // Replies before posting Connect, so the player info goes out before the match is given a
        // way to send to this peer.
        ctx.Reply(info);
        var send = (ParsedMessage msg) => ctx.Send(msg);
        match.Post(m => m.Connect(seat, peer, send));
        logger.LogInformation("game: {Peer} plays seat {Seat} of match {Match}", peer, seat, match.Id);
    }

    /// <summary>The peer left, or authenticated anew: its seat's connection is gone.</summary>
    internal void Leave(PeerSession peer)
    {
        // Removal succeeds for one caller only, so a seat's disconnect is posted once even if
        // Leave is called again for the peer.
        if (seats.TryRemove(peer, out var bound))
            bound.Match.Post(m => m.Disconnect(bound.Seat, peer));
    }

    private Task OnSeat(RequestContext ctx, Action<ServerMatch, int> work)
    {
        // A peer that never authenticated and one whose match has finished get the same answer,
        // MatchDead, and the work is not posted.
        if (!seats.TryGetValue(ctx.Peer, out var bound) || bound.Match.Finished)
        {
            logger.LogInformation("game: {Kind} from {Peer} has no running match", ctx.Message.Type, ctx.Peer);
            ctx.Send(new ParsedMessage(MessageType.MatchDead, "gone"));
            return Task.CompletedTask;
        }

        bound.Match.Post(m => work(m, bound.Seat));
        return Task.CompletedTask;
    }

    private Task PickTileAsync(RequestContext ctx)
    {
        // JSON holding a literal null parses without an error but gives no tile, hence the second
        // test and the "empty" reason in the log.
        if (!WireJson.TryRead<GSTile>(ctx.Content, out var tile, out string? error) || tile is null)
        {
            logger.LogInformation("game: dropped a square from {Peer}: {Why}", ctx.Peer, error ?? "empty");
            return Task.CompletedTask;
        }

        return OnSeat(ctx, (m, seat) => m.Decide(seat, Decision.Square(tile.X, tile.Z)));
    }

    private Task PickFightTargetAsync(RequestContext ctx)
    {
        // Text that is not a number is logged and dropped without a reply; a number goes on to the
        // match as it stands.
        if (!ServerMessaging.TryReadDecimal(ctx.Content, out int pawn))
        {
            logger.LogInformation("game: dropped a fight target from {Peer}: not a number", ctx.Peer);
            return Task.CompletedTask;
        }

        return OnSeat(ctx, (m, seat) => m.Decide(seat, Decision.Fight(pawn)));
    }
}
