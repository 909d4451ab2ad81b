/*
 * Tells which question a ConfirmDialog is asking; the dialog hands the value back with the yes or
 * no.
 */
namespace Thornvale.Game.Menu;

public enum ConfirmationType
{
    LeaveGame = 0,
    LogOut = 1,
    NewPassword = 2,
    Purchase = 3,
}
