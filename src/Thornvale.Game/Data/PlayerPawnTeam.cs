using Thornvale.Game.Match;

namespace Thornvale.Game.Data;

/// <summary>One participant of a match: a team with its name, avatar, pawn model and pawns on the board.</summary>
public sealed class PlayerPawnTeam
{
    public Teams Team { get; set; }
    public string Name { get; set; } = "";
    public bool IsBot { get; set; }
    public int AvaIdx { get; set; }
    public bool IsNetworkPlayer { get; set; }
    public int ModelIndex { get; set; }

    /// <summary>The team's pawns in creation order.</summary>
    public List<PlayerPawnCtrl> Pawns { get; set; } = [];

    public bool IsDC { get; set; }
}
