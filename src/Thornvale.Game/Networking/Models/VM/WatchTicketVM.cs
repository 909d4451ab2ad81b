namespace Thornvale.Game.Networking.Models.VM;

/// <summary>The answer to <see cref="MessageType.WatchMatch"/>: where the match runs and the one-use ticket that lets
/// this account watch it for a short while, or why not.</summary>
public sealed class WatchTicketVM
{
    public bool OK { get; set; }

    public string? Message { get; set; }

    public string? GSAddress { get; set; }

    public int GSPort { get; set; }

    public string? Ticket { get; set; }

    public int Board { get; set; }
}
