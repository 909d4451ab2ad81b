namespace Thornvale.Game.Networking.Models.VM;

/// <summary>What a watcher asks the social role for: a friend room's match by the room's password, or one's own
/// running match by its id (32 hex digits).</summary>
public sealed class WatchRequestVM
{
    public string? Password { get; set; }

    public string? Match { get; set; }
}
