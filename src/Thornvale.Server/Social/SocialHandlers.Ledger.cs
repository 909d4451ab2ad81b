/*
 * Answers a request for the player's gold history with the latest ledger rows and a balance.
 * GoldLedgerAsync reads the rows in one store call, and ToRow turns each into its wire form, with
 * ReasonOf choosing the reason shown.
 */
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Social;

/// <summary>The player's gold history, read from the ledger.</summary>
public sealed partial class SocialHandlers
{
    private async Task GoldLedgerAsync(RequestContext ctx)
    {
        if (ctx.Content.Length != 0)
        {
            Dropped(ctx, "a gold history request carries no content");
            return;
        }

        if (await CurrentAccountAsync(ctx).ConfigureAwait(false) is not { } account)
        {
            return;
        }

        var lines = await store.GetRecentLedgerAsync(account.Id, IServerStore.MaxLedgerRows, ctx.Cancellation).ConfigureAwait(false);
        // lines[0] must be the newest row, so this depends on the store's order. With no rows the
        // account's own gold is used.
        ctx.Reply(new GoldLedgerVM
        {
            // The rows are one snapshot; the balance is theirs, so the screen's total always equals its newest row.
            Balance = lines.Count > 0 ? lines[0].Entry.BalanceAfter : account.Gold,
            Rows = [.. lines.Select(ToRow)],
        });
    }

    /// <summary>
    /// The reason travels as the enum member's name, so renaming a GoldLedgerReason member changes
    /// what clients receive. MatchId is null for an entry tied to no match.
    /// </summary>
    internal static GoldLedgerRowVM ToRow(LedgerLine line) => new()
    {
        Reason = ReasonOf(line).ToString(),
        Amount = line.Entry.Amount,
        BalanceAfter = line.Entry.BalanceAfter,
        At = line.Entry.At.ToUnixTimeMilliseconds(),
        MatchId = line.Entry.MatchId?.ToString("N"),
    };

    /// <summary>
    /// Some stored reasons split by a second fact: a fee of -50 is QuickGameFee and one of +50
    /// FeeReturned. A reward with no known result, or a purchase of no listed kind, keeps its
    /// general reason, and an unlisted reason becomes Other instead of throwing.
    /// </summary>
    internal static GoldLedgerReason ReasonOf(LedgerLine line) => line.Entry.Reason switch
    {
        LedgerReason.SignUp => GoldLedgerReason.SignUp,
        LedgerReason.MatchReward => line.Won switch
        {
            true => GoldLedgerReason.MatchWon,
            false => GoldLedgerReason.MatchPlayed,
            null => GoldLedgerReason.MatchReward,
        },
        // A fee is taken as a debit; the same reason with a credit gives it back.
        LedgerReason.MatchFee => line.Entry.Amount < 0 ? GoldLedgerReason.QuickGameFee : GoldLedgerReason.FeeReturned,
        LedgerReason.Purchase => line.Bought switch
        {
            ShopItemKind.Board => GoldLedgerReason.BoughtBoard,
            ShopItemKind.Pawn => GoldLedgerReason.BoughtPawn,
            _ => GoldLedgerReason.Purchase,
        },
        LedgerReason.Bonus => GoldLedgerReason.VideoBonus,
        LedgerReason.Adjustment => GoldLedgerReason.Adjustment,
        _ => GoldLedgerReason.Other,
    };
}
