/*
 * Pairs a user with a password; either stays null until set.
 */
namespace Thornvale.Game.Networking.Models;

public sealed class PlayerLogin
{
    public string? User { get; set; }

    public string? Password { get; set; }
}
