using System.Globalization;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Art;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Social;

/// <summary>Avatar, prices, purchases and the leaderboard.</summary>
public sealed partial class SocialHandlers
{
    private async Task SetAvatarAsync(RequestContext ctx)
    {
        if (!ServerMessaging.TryReadDecimal(ctx.Content, out int index))
        {
            Dropped(ctx, "not a decimal avatar index");
            return;
        }

        if (await CurrentAccountAsync(ctx).ConfigureAwait(false) is not { } account)
        {
            return;
        }

        // An index outside the avatar table keeps the stored one, and the answer says which that is.
        if (index >= 0 && index < AvatarArt.COUNT && index != account.AvaIdx)
        {
            // When the store returns null, the account read above is kept, so the reply repeats
            // the index that was stored before.
            account = await store.SetAvatarAsync(account.Id, index, ctx.Cancellation).ConfigureAwait(false) ?? account;
        }

        // With avatar 2 stored and a request for index AvatarArt.COUNT, nothing is written and the
        // reply is "2".
        ctx.Reply(account.AvaIdx.ToString(CultureInfo.InvariantCulture));
    }

    private async Task GetPricesAsync(RequestContext ctx)
    {
        if (await CurrentAccountAsync(ctx).ConfigureAwait(false) is null)
        {
            return;
        }

        var gold = settings.Gold;
        ctx.Reply(new PricesVM
        {
            BoardPrices = [.. settings.Shop.Boards],
            PawnPrices = [.. settings.Shop.Pawns],
            Win = gold.Win,
            Play = gold.Play,
            PerHouse = gold.PerHouse,
            QuickGamePrice = gold.QuickGamePrice,
        });
    }

    /// <summary>
    /// "True-i" buys board i, "False-i" pawn model i; debit and unlock are one transaction. A client may
    /// add "-" and an id of its own (32 hex digits) that it sends again when it retries the same purchase,
    /// so the retry is answered as done instead of buying twice.
    /// </summary>
    private async Task BuyPawnBoardAsync(RequestContext ctx)
    {
        if (!TryReadPurchase(ctx.Content, out bool isBoard, out int index, out Guid? clientId))
        {
            Dropped(ctx, "not a purchase of the form True-index or False-index, with an optional id");
            return;
        }

        if (await CurrentAccountAsync(ctx).ConfigureAwait(false) is not { } account)
        {
            return;
        }

        var kind = isBoard ? ShopItemKind.Board : ShopItemKind.Pawn;
        var prices = isBoard ? settings.Shop.Boards : settings.Shop.Pawns;
        var purchaseId = clientId is { } id ? PurchaseIdOf(account.Id, id) : Guid.NewGuid();
        var result = await store.PurchaseAsync(account.Id, purchaseId, kind, index, prices, ctx.Cancellation).ConfigureAwait(false);
        var after = result.Account ?? account;
        string? refusal = result.Outcome switch
        {
            PurchaseOutcome.Bought or PurchaseOutcome.AlreadyDone => null,
            PurchaseOutcome.UnknownItem => "There is no such item.",
            PurchaseOutcome.AlreadyOwned => "You own this already.",
            PurchaseOutcome.NotEnoughGold => "Not enough gold.",
            _ => "The purchase did not go through.",
        };
        logger.LogInformation("social: {Peer} {Outcome} {Kind} {Index} for account {Id}", ctx.Peer, result.Outcome, kind, index, account.Id);
        ctx.Reply(new BuyPawnBoardVM { OK = refusal is null, Message = refusal, PlayerInfo = ToPlayerInfo(after), IsBoard = isBoard });
    }

    public const string STOPPING = "The server is restarting. Please try again in a moment.";

    public const string SHOP_UNAVAILABLE = "The shop cannot be reached right now. Please try again in a moment.";

    /// <summary>
    /// A purchase the database failed: whether it went through is not known, so nothing is claimed; a retry
    /// with the same id is answered as done if it did.
    /// </summary>
    private static string UnreachablePurchase(string content) => WireJson.Write(new BuyPawnBoardVM
    {
        OK = false,
        Message = SHOP_UNAVAILABLE,
        IsBoard = TryReadPurchase(content, out bool isBoard, out _, out _) && isBoard,
    });

    /// <summary>A purchase that came too late to be made: refused, so the shop's spinner ends and nothing was bought.</summary>
    private static string StoppingPurchase(string content) => WireJson.Write(new BuyPawnBoardVM
    {
        OK = false,
        Message = STOPPING,
        IsBoard = TryReadPurchase(content, out bool isBoard, out _, out _) && isBoard,
    });

    private async Task LeaderboardAsync(RequestContext ctx)
    {
        if (await CurrentAccountAsync(ctx).ConfigureAwait(false) is not { } account)
        {
            return;
        }

        var top = await store.GetLeaderboardAsync(settings.LeaderboardSize, ctx.Cancellation).ConfigureAwait(false);
        // A second read, separate from the top list: a win stored in between can make the player's
        // own row differ from the one in that list. With no rank row, the reply gives rank 0 and
        // the account's own name and wins.
        var mine = await store.GetRankAsync(account.Id, ctx.Cancellation).ConfigureAwait(false);
        ctx.Reply(new RankVM
        {
            Ranks = [.. top.Select(ToRank)],
            YourRank = mine is null ? new PlayerRankVM { Rank = 0, Name = account.Name, AvaIdx = account.AvaIdx, Wins = account.Wins } : ToRank(mine),
        });
    }

    private static PlayerRankVM ToRank(RankRow row) => new() { Rank = row.Rank, AvaIdx = row.AvaIdx, Name = row.Name, Wins = row.Wins };

    internal static bool TryReadPurchase(string content, out bool isBoard, out int index, out Guid? purchaseId)
    {
        isBoard = false;
        index = 0;
        purchaseId = null;
        int dash = content.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            return false;
        }

        var kind = content.AsSpan(0, dash);
        if (kind.Equals("True", StringComparison.OrdinalIgnoreCase))
        {
            isBoard = true;
        }
        else if (!kind.Equals("False", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        // The index may carry a sign of its own ("True--1" is refused later as no such item).
        var rest = content.AsSpan(dash + 1);
        int idDash = rest.Length > 1 ? rest[1..].IndexOf('-') : -1;
        if (idDash >= 0)
        {
            if (!Guid.TryParseExact(rest[(idDash + 2)..], "N", out var id))
            {
                return false;
            }

            purchaseId = id;
            rest = rest[..(idDash + 1)];
        }

        return ServerMessaging.TryReadDecimal(rest, out index);
    }

    /// <summary>
    /// The stored id of a purchase a client named: its id within the account, so one account's id can
    /// never answer for, or block, another account's purchase.
    /// </summary>
    internal static Guid PurchaseIdOf(long accountId, Guid clientId)
    {
        var bytes = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(
            accountId.ToString(CultureInfo.InvariantCulture) + ":" + clientId.ToString("N")));
        return new Guid(bytes.AsSpan(0, 16));
    }
}
