/*
 * Extends the request outcome with the player's data; for a TokenAuth reply the inherited OK
 * decides whether the player counts as authenticated.
 */
namespace Thornvale.Game.Networking.Models.VM;

/// <summary>The player's record, as the servers send it.</summary>
public sealed class PlayerInfoVM : StatusResponse
{
    public string? Name { get; set; }

    public int Gold { get; set; }

    public int Games { get; set; }

    public int Wins { get; set; }

    public int AvaIdx { get; set; }

    public List<int>? UnlockedBoards { get; set; }

    public List<int>? UnlockedPawns { get; set; }

    /// <summary>
    /// Null when the record carries no running match.
    /// </summary>
    public ActiveMatchVM? ActiveGame { get; set; }
}
