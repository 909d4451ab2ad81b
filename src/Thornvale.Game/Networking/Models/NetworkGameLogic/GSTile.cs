/*
 * Carries a tile position as two integers; a coordinate missing from the JSON reads as 0.
 */
namespace Thornvale.Game.Networking.Models.NetworkGameLogic;

public sealed class GSTile
{
    public int X { get; set; }

    public int Z { get; set; }
}
