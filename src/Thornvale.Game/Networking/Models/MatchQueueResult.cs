using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Networking.Models;

/// <summary>State of a matchmaking queue or friend room; the last one of a match starts it.</summary>
public sealed class MatchQueueResult
{
    public List<PlayerShortInfoVM>? Players { get; set; }

    public int Board { get; set; }

    public bool StartMatch { get; set; }

    public string? GSAddress { get; set; }

    public int GSPort { get; set; }

    public string? Password { get; set; }

    /// <summary>A quick queue: seconds until bots take the seats still empty (absent for a room, or from an older server).</summary>
    public int? BotsInSeconds { get; set; }
}
