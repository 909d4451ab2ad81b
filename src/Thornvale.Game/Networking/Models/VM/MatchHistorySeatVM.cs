namespace Thornvale.Game.Networking.Models.VM;

/// <summary>A seat of a listed match: the player's name (a bot's is "Bot n") and whether a bot sat there.</summary>
public sealed class MatchHistorySeatVM
{
    public string? Name { get; set; }

    public bool Bot { get; set; }
}
