namespace Thornvale.Game.Networking.Models.VM;

/// <summary>The answer to <see cref="MessageType.GoldLedger"/>: the player's newest gold changes, newest first.</summary>
public sealed class GoldLedgerVM
{
    /// <summary>The balance the history ends at: the newest row's balance, or the account's gold when it has no row.</summary>
    public int Balance { get; set; }

    public List<GoldLedgerRowVM>? Rows { get; set; }
}
