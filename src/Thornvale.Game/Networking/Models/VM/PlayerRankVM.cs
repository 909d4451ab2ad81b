/*
 * Forms one row of RankVM; numbers missing from the JSON read as 0.
 */
namespace Thornvale.Game.Networking.Models.VM;

public sealed class PlayerRankVM
{
    public int Rank { get; set; }

    public int AvaIdx { get; set; }

    public string? Name { get; set; }

    public int Wins { get; set; }
}
