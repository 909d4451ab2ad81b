/*
 * Pairs a text with a player index; an index missing from the JSON reads as 0.
 */
namespace Thornvale.Game.Networking.Models.VM;

public sealed class ChatVM
{
    public int PlayerIdx { get; set; }

    public string? Message { get; set; }
}
