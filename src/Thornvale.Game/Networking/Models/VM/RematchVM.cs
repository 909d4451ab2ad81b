namespace Thornvale.Game.Networking.Models.VM;

/// <summary>
/// The state of a rematch offer at the end of an online match: open while every person of the match may still
/// accept, then closed with how it ended. <see cref="By"/> names the seat that declined or left; <see cref="Match"/>
/// is the new match once it started.
/// </summary>
public sealed class RematchVM
{
    public const string OPEN = "open";
    public const string STARTING = "starting";
    public const string STARTED = "started";
    public const string DECLINED = "declined";
    public const string LEFT = "left";
    public const string TIMED_OUT = "timeout";
    public const string NO_GOLD = "gold";
    public const string FAILED = "failed";

    public string? State { get; set; }

    /// <summary>The gold each person pays for the rematch (a quick game's fee; 0 for a friend room).</summary>
    public int Fee { get; set; }

    /// <summary>Whole seconds left to accept (while open).</summary>
    public int SecondsLeft { get; set; }

    /// <summary>People who accepted so far, of <see cref="People"/>.</summary>
    public int Accepted { get; set; }

    public int People { get; set; }

    /// <summary>Whether this device's own seat accepted already.</summary>
    public bool YouAccepted { get; set; }

    /// <summary>The seat that declined or left, when one did.</summary>
    public int? By { get; set; }

    public ActiveMatchVM? Match { get; set; }
}
