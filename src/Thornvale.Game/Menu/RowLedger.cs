/*
 * Fills one gold-history line from a server row: SetData looks the four texts up by name on first
 * use, then writes each one that was found, so a row lacking one text still shows the others.
 */
using Thornvale.Engine;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>One row of the gold history: why, when, the signed amount and the balance it left.</summary>
public sealed class RowLedger : Component
{
    /// <summary>
    /// FromHex gives a nullable colour and Value throws on null, so a mistyped literal fails when
    /// the type is first used.
    /// </summary>
    public static readonly Color GAIN = Color.FromHex("#7FD67A")!.Value;
    public static readonly Color LOSS = Color.FromHex("#F08A7E")!.Value;

    public Text? txtReason;
    public Text? txtWhen;
    public Text? txtAmount;
    public Text? txtBalanceAfter;
    public bool hasInit;

    /// <summary>
    /// The lookup runs once; a text not found then stays null and is not searched for again.
    /// </summary>
    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        txtReason = GameObject.FindDescendant<Text>("txtReason");
        txtWhen = GameObject.FindDescendant<Text>("txtWhen");
        txtAmount = GameObject.FindDescendant<Text>("txtAmount");
        txtBalanceAfter = GameObject.FindDescendant<Text>("txtBalanceAfter");
    }

    public void SetData(GoldLedgerRowVM row, TimeZoneInfo? zone = null)
    {
        Init();
        // Every text here comes from the server: none of it is read as markup.
        if (txtReason is not null)
        {
            txtReason.RichText = false;
            txtReason.Content = GoldLedgerTexts.Reason(row.Reason);
        }
        if (txtWhen is not null)
        {
            txtWhen.RichText = false;
            txtWhen.Content = GoldLedgerTexts.When(row.At, zone);
        }
        if (txtAmount is not null)
        {
            txtAmount.RichText = false;
            txtAmount.Content = GoldLedgerTexts.Signed(row.Amount);
            // Only a negative amount counts as a loss: -5 takes LOSS, while 0 and 5 take GAIN.
            txtAmount.Color = row.Amount < 0 ? LOSS : GAIN;
        }
        if (txtBalanceAfter is not null)
        {
            txtBalanceAfter.RichText = false;
            txtBalanceAfter.Content = GoldLedgerTexts.Balance(row.BalanceAfter);
        }
    }
}
