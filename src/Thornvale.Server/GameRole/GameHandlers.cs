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
public sealed partial class GameHandlers
{
    private readonly IServerStore store;
    private readonly ServerSettings settings;
    private readonly MatchDirectory matches;
    private readonly TimeProvider clock;
    private readonly ILogger logger;

    public GameHandlers(IServerStore store, ServerSettings settings, MatchDirectory matches, TimeProvider clock, ILogger logger)
    {
        this.store = store;
        this.settings = settings;
        this.matches = matches;
        this.clock = clock;
        this.logger = logger;
    }

    /// <summary>The game port players are sent to (set when the role listens).</summary>
    internal int PublicPort { get; set; }

    public MessageRoutes Routes() => new MessageRoutes()
        .Map(MessageType.TokenAuth, TokenAuthAsync, needsAccount: false)
        .Map(MessageType.InitGame, ctx => OnSeat(ctx, (m, seat) => m.SendState(seat)))
        .Map(MessageType.RollDice, ctx => OnSeat(ctx, (m, seat) => m.Decide(seat, Decision.Roll)))
        .Map(MessageType.SleepTurn, ctx => OnSeat(ctx, (m, seat) => m.Decide(seat, Decision.Sleep)))
        .Map(MessageType.PickTileToMove, PickTileAsync)
        .Map(MessageType.PickFightTarget, PickFightTargetAsync)
        .Map(MessageType.Rematch, RematchAnswerAsync)
        .Map(MessageType.Chat, ctx =>
        {
            string text = ctx.Content;
            return OnSeat(ctx, (m, seat) => m.Chat(seat, text));
        })
        .Map(MessageType.WatchMatch, WatchAsync, needsAccount: false)
        // A device that came back after its match was gone is not signed in, and may still ask for its bonus.
        .Map(MessageType.RequestBonus, RequestBonusAsync, needsAccount: false);

    private async Task TokenAuthAsync(RequestContext ctx)
    {
        string token = ctx.Content;
        byte[]? tokenHash = SessionTokens.IsPlausible(token) ? SessionTokens.Hash(token) : null;
        var account = tokenHash is null ? null : await store.FindAccountByTokenAsync(tokenHash, ctx.Cancellation).ConfigureAwait(false);
        DateTimeOffset? expires = null;
        if (account is not null && (await store.LiveTokensAsync([tokenHash!], ctx.Cancellation).ConfigureAwait(false))
            .TryGetValue(Convert.ToHexString(tokenHash!), out var until))
            expires = until;
        var match = account is null || expires is null ? null : matches.ForAccount(account.Id, out _);
        Leave(ctx.Peer);
        if (match is null && account is not null && expires is not null && matches.HandsOver
            && await store.FindActiveMatchAsync(account.Id, ctx.Cancellation).ConfigureAwait(false) is { State: MatchState.Running })
        {
            // The match runs on another node of the cluster (or is about to be taken over): not "gone". The connection
            // closes, and the device asks a social node where its match runs now.
            logger.LogInformation("game: the match of {Peer} runs on another node; its connection is closed so it looks the match up", ctx.Peer);
            ctx.Peer.Link.Disconnect();
            return;
        }

        if (account is null || expires is null || match is null || match.Finished)
        {
            ctx.Peer.SignOut();
            logger.LogInformation("game: token of {Peer} refused: {Why}", ctx.Peer, account is null || expires is null ? "unknown token" : "no running match");
            ctx.Reply(Refusal());
            if (account is not null && expires is { } end)
                ReturnedAfterMatch(ctx, account.Id, tokenHash!, end);
            return;
        }

        matches.ForAccount(account.Id, out int seat);
        ctx.Peer.SignIn(account.Id, tokenHash!);
        var info = SocialHandlers.ToPlayerInfo(account);
        info.ActiveGame = new ActiveMatchVM { PlayerId = match.Id, GSAddress = settings.BindAddress, GSPort = PublicPort, Board = match.Board };
        ctx.Reply(info);
        var send = (ParsedMessage msg) => ctx.Send(msg);
        Bind(new SeatBinding(match.Id, match, seat, ctx.Peer, account.Id, tokenHash!, expires.Value, send));
        logger.LogInformation("game: {Peer} plays seat {Seat} of match {Match}", ctx.Peer, seat, match.Id);
    }

    private static PlayerInfoVM Refusal() => new() { OK = false, Name = SocialHandlers.GUEST_NAME, UnlockedBoards = [0], UnlockedPawns = [0] };

    /// <summary>A player whose match is no longer running: the device hears that it is gone (it shows its end screen
    /// and goes back to the menu), and may still ask for the bonus of a seat whose match ended a short while ago.</summary>
    private void ReturnedAfterMatch(RequestContext ctx, long accountId, byte[] tokenHash, DateTimeOffset expires)
    {
        var recent = matches.RecentSeatOf(accountId);
        // The end screen then shows what the match paid, also on a device that missed its end.
        if (recent is not null)
            ctx.Send(new ParsedMessage(MessageType.MatchEnded, recent.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        ctx.Send(new ParsedMessage(MessageType.MatchDead, "gone"));
        if (recent is not null)
            Bind(new SeatBinding(recent.MatchId, null, recent.Seat, ctx.Peer, accountId, tokenHash, expires, msg => ctx.Send(msg)));
    }

    private Task OnSeat(RequestContext ctx, Action<ServerMatch, int> work)
    {
        if (AsWatcher(ctx))
            return Task.CompletedTask;

        if (!seats.TryGetValue(ctx.Peer, out var bound) || bound.Match is not { Finished: false } match)
        {
            // The token no longer opens a match here: the device hears both, and ends its match screen.
            logger.LogInformation("game: {Kind} from {Peer} has no running match", ctx.Message.Type, ctx.Peer);
            ctx.Peer.SignOut();
            ctx.Send(new ParsedMessage(MessageType.TokenAuth, WireJson.Write(Refusal())));
            ctx.Send(new ParsedMessage(MessageType.MatchDead, "gone"));
            return Task.CompletedTask;
        }

        if (!Speaks(bound))
        {
            // Signed out here, on the peer's own worker: a later token of its own may bind it again.
            ctx.Peer.SignOut();
            logger.LogInformation("game: refused {Kind} from {Peer}: its connection no longer speaks for seat {Seat}", ctx.Message.Type, ctx.Peer, bound.Seat);
            return Task.CompletedTask;
        }

        match.Post(m => work(m, bound.Seat));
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

    /// <summary>The end screen's answer to the rematch offer of the seat's own match: "True" or "False".</summary>
    private Task RematchAnswerAsync(RequestContext ctx)
    {
        bool? accept = ctx.Content.Trim() switch
        {
            var t when t.Equals("True", StringComparison.OrdinalIgnoreCase) => true,
            var t when t.Equals("False", StringComparison.OrdinalIgnoreCase) => false,
            _ => null,
        };
        if (accept is not { } answer)
        {
            logger.LogInformation("game: dropped a rematch answer from {Peer}: not True or False", ctx.Peer);
            return Task.CompletedTask;
        }

        return OnSeat(ctx, (m, seat) => m.AnswerRematch(seat, answer));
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
