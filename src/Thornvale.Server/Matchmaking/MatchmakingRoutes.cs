using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Social;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking;

/// <summary>The matchmaking kinds of the social role: each checks the peer's account, then asks the matchmaker.</summary>
internal static class MatchmakingRoutes
{
    public static MessageRoutes Add(MessageRoutes routes, SocialHandlers social, IMatchmaking matchmaker, ILogger logger) => routes
        .Map(MessageType.FindGame, async ctx =>
        {
            if (!WireJson.TryRead<MatchRequest>(ctx.Content, out var request, out string? error) || request is null)
            {
                // The reason names only the shape, never the text: it may hold a room password.
                logger.LogInformation("social: dropped FindGame from {Peer}: {Why}", ctx.Peer, error is null ? "no request" : "not a match request");
                return;
            }

            Persistence.Account? account;
            try
            {
                account = await social.CurrentAccountAsync(ctx).ConfigureAwait(false);
            }
            catch (Persistence.StoreException e)
            {
                // The play screen waits for an answer: refused, as any search that cannot be served is.
                logger.LogWarning("social: FindGame of {Peer} refused: {Why}", ctx.Peer, e.Message);
                ctx.Send(new ParsedMessage(MessageType.LeaveGame, ""));
                return;
            }

            if (account is not null)
            {
                await matchmaker.FindGameAsync(ctx.Peer, account, request).ConfigureAwait(false);
            }
        })
        .Map(MessageType.LeaveGame, ctx => matchmaker.LeaveAsync(ctx.Peer, ctx.Peer.AccountId!.Value))
        .Map(MessageType.AddBotToFriendGame, ctx => matchmaker.AddBotAsync(ctx.Peer, ctx.Peer.AccountId!.Value, ctx.Content))
        .Map(MessageType.WatchMatch, async ctx =>
        {
            if (!WireJson.TryRead<WatchRequestVM>(ctx.Content, out var request, out _) || request is null)
            {
                // Never the text: it may hold a room password.
                logger.LogInformation("social: dropped WatchMatch from {Peer}: not a watch request", ctx.Peer);
                return;
            }

            if (await social.CurrentAccountAsync(ctx).ConfigureAwait(false) is { } account)
                await matchmaker.WatchAsync(ctx.Peer, account, request).ConfigureAwait(false);
        })
        .Map(MessageType.CheckExistingGame, ctx => matchmaker.CheckExistingAsync(ctx.Peer, ctx.Peer.AccountId!.Value));
}
