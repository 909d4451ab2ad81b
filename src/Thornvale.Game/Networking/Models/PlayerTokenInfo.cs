/*
 * Pairs a user with a salt; one missing from the JSON stays null.
 */
namespace Thornvale.Game.Networking.Models;

public sealed class PlayerTokenInfo
{
    public string? User { get; set; }

    public string? Salt { get; set; }
}
