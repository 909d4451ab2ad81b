/*
 * Adds a player record and a board flag to the inherited outcome, whose members are written first.
 */
namespace Thornvale.Game.Networking.Models.VM;

public sealed class BuyPawnBoardVM : StatusResponse
{
    public PlayerInfoVM? PlayerInfo { get; set; }

    public bool IsBoard { get; set; }
}
