namespace Thornvale.Server.Persistence;

public enum PurchaseOutcome
{
    /// <summary>Debited and unlocked now.</summary>
    Bought,
    /// <summary>This purchase id went through before; nothing changed now.</summary>
    AlreadyDone,
    UnknownItem,
    AlreadyOwned,
    NotEnoughGold,
    NoAccount,
}
