/*
 * Turns a purchase into one line of text and back, so ToString and Parse must keep the same four
 * fields in the same order.
 */
using System.Globalization;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence.Crash;

/// <summary>A purchase as the crash child announces it: "id:account:kind:index".</summary>
public sealed record PlannedPurchase(Guid Id, long Account, ShopItemKind Kind, int Index)
{
    public override string ToString() => FormattableString.Invariant($"{Id:N}:{Account}:{(int)Kind}:{Index}");

    public static PlannedPurchase Parse(string text)
    {
        // A missing or malformed part throws rather than giving a partial purchase.
        var parts = text.Split(':');
        return new PlannedPurchase(Guid.Parse(parts[0]), long.Parse(parts[1], CultureInfo.InvariantCulture),
            (ShopItemKind)int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
    }
}
