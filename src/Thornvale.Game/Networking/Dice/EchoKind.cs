/*
 * Sorts echoes for comparison; Unreadable matches nothing the replay produces.
 */
namespace Thornvale.Game.Networking.Dice;

public enum EchoKind
{
    Roll,
    Square,
    FightTarget,
    Sleep,
    Unreadable,
}
