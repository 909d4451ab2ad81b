namespace Thornvale.Game.Networking.Models;

public sealed class MatchRequest
{
    /// <summary>True creates a friend room; false is a quick game or a join.</summary>
    public bool Host { get; set; }

    /// <summary>Room password of a join; null for a quick game and for creating a room.</summary>
    public string? Password { get; set; }

    public int Board { get; set; }

    public int Pawns { get; set; }
}
