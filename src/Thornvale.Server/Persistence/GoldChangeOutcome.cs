/*
 * Tells the caller whether a gold change applied, or why not.
 */
namespace Thornvale.Server.Persistence;

public enum GoldChangeOutcome
{
    Applied,
    AlreadyApplied,
    NotEnoughGold,
    WouldOverflow,
    NoAccount,
}
