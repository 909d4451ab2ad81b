using Thornvale.Game.Data;

namespace Thornvale.Game.Networking.Models.NetworkGameLogic;

/// <summary>State of a house or the tower.</summary>
public sealed class GSClaimTarget
{
    public Teams OwnedBy { get; set; }

    public List<int>? RollsToOwn { get; set; }

    public bool IsFinal { get; set; }
}
