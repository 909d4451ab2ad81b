/*
 * Holds a list of rank rows and one separate row, either of which may be null.
 */
namespace Thornvale.Game.Networking.Models.VM;

public sealed class RankVM
{
    public List<PlayerRankVM>? Ranks { get; set; }

    public PlayerRankVM? YourRank { get; set; }
}
