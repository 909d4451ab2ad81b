using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Social;

/// <summary>
/// The social requests: accounts, tokens and colour codes, avatar, shop and leaderboard. Every
/// answer is built from the database, so any node of the social role answers alike. No token or
/// colour code is ever logged; only the reply that issues one carries it.
/// </summary>
public sealed partial class SocialHandlers
{
    public const string TOO_MANY = "Too many attempts. Wait a minute and try again.";

    /// <summary>The answer to a sign-up or log-in while the database cannot be reached.</summary>
    public const string UNAVAILABLE = "The server cannot reach its accounts right now. Please try again in a moment.";

    /// <summary>The answer when more sign-ups and log-ins wait for hashing than may.</summary>
    public const string BUSY = "The server is busy. Please try again in a moment.";

    /// <summary>The name a client keeps when its token is refused: the game's own default.</summary>
    public const string GUEST_NAME = "You";

    private readonly IServerStore store;
    private readonly ServerSettings settings;
    private readonly TimeProvider clock;
    private readonly ILogger logger;
    private readonly LoginLockout lockout;
    private readonly Hashing hashing;

    public SocialHandlers(IServerStore store, ServerSettings settings, TimeProvider clock, ILogger logger)
    {
        this.store = store;
        this.settings = settings;
        this.clock = clock;
        this.logger = logger;
        lockout = new LoginLockout(store, settings.Security, clock);
        int threads = settings.Security.HashingThreads > 0 ? settings.Security.HashingThreads : Hashing.DefaultThreads;
        int capacity = Math.Max(1, Math.Min(threads + settings.Security.HashingQueue, settings.Limits.MaxConcurrentRequests / 2));
        hashing = new Hashing(settings.Security.ColourCodeIterations, threads, capacity);
    }

    internal Hashing Hashing => hashing;

    /// <summary>Queues and rooms: a returning player's connection takes their place, and their running match is named.</summary>
    internal Matchmaking.IMatchmaking? Matchmaking { get; init; }

    /// <summary>Where a revocation is announced to the other roles of this process.</summary>
    internal TokenRevocations? Revocations { get; init; }

    public MessageRoutes Routes() => new MessageRoutes()
        .Map(MessageType.SignUp, ctx => AnsweringStoreFailureAsync(ctx, SignUpAsync, Unavailable), needsAccount: false)
        .Map(MessageType.Login, ctx => AnsweringStoreFailureAsync(ctx, LoginAsync, Unavailable), needsAccount: false)
        .Map(MessageType.TokenAuth, TokenAuthAsync, needsAccount: false)
        .Map(MessageType.RequestPassword, RequestPasswordAsync)
        .Map(MessageType.SetAvatar, SetAvatarAsync)
        .Map(MessageType.GetPrices, GetPricesAsync)
        .Map(MessageType.BuyPawnBoard, ctx => AnsweringStoreFailureAsync(ctx, BuyPawnBoardAsync, UnreachablePurchase), whileStopping: StoppingPurchase)
        .Map(MessageType.Leaderboard, LeaderboardAsync)
        .Map(MessageType.GoldLedger, GoldLedgerAsync)
        .Map(MessageType.MatchHistory, MatchHistoryAsync)
        .Map(MessageType.MatchRecordPart, MatchRecordPartAsync);

    private DateTimeOffset TokenExpiry => clock.GetUtcNow().AddDays(settings.Security.TokenLifetimeDays);

    /// <summary>
    /// The peer's account as it stands now, checked against its token on every request, so that a
    /// token revoked by a new colour code stops working at once. A peer whose token went is told so.
    /// </summary>
    internal async Task<Account?> CurrentAccountAsync(RequestContext ctx)
    {
        var tokenHash = ctx.Peer.TokenHash;
        var account = tokenHash is null ? null : await store.FindAccountByTokenAsync(tokenHash, ctx.Cancellation).ConfigureAwait(false);
        if (account is null)
        {
            ctx.Peer.SignOut();
            if (Matchmaking is not null)
                await Matchmaking.SignedOutAsync(ctx.Peer).ConfigureAwait(false);
            logger.LogInformation("social: the token of {Peer} is no longer valid; {Kind} refused", ctx.Peer, ctx.Message.Type);
            ctx.Send(new ParsedMessage(MessageType.TokenAuth, Game.Networking.Helpers.WireJson.Write(Refused())));
        }

        return account;
    }

    /// <summary>
    /// Requests whose screen waits on the answer (sign-up, log-in, a purchase): when the database is away
    /// they are told so instead of waiting for nothing. The failure's own text stays out of the log and the answer.
    /// </summary>
    private async Task AnsweringStoreFailureAsync(RequestContext ctx, Func<RequestContext, Task> handler, Func<string, string> refusal)
    {
        try
        {
            await handler(ctx).ConfigureAwait(false);
        }
        catch (StoreException e)
        {
            logger.LogWarning("social: {Kind} of {Peer} failed: {Why}", ctx.Message.Type, ctx.Peer, e.Message);
            ctx.Reply(refusal(ctx.Content));
        }
    }

    private static string Unavailable(string content) => Game.Networking.Helpers.WireJson.Write(new StatusResponse { OK = false, Message = UNAVAILABLE });

    private void Dropped(RequestContext ctx, string why) =>
        logger.LogInformation("social: dropped {Kind} from {Peer}: {Why}", ctx.Message.Type, ctx.Peer, why);

    internal static PlayerInfoVM ToPlayerInfo(Account account) => new()
    {
        OK = true,
        Name = account.Name,
        Gold = account.Gold,
        Games = account.Games,
        Wins = account.Wins,
        AvaIdx = account.AvaIdx,
        UnlockedBoards = [.. account.OwnedBoards],
        UnlockedPawns = [.. account.OwnedPawns],
        ActiveGame = null,
    };

    private static PlayerInfoVM Refused() => new()
    {
        OK = false,
        Name = GUEST_NAME,
        UnlockedBoards = [0],
        UnlockedPawns = [0],
    };
}
