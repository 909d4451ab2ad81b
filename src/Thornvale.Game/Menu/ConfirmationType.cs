/*
 * Names the question a ConfirmDialog asks, handed back with its answer.
 */
namespace Thornvale.Game.Menu;

public enum ConfirmationType
{
    LeaveGame = 0,
}
