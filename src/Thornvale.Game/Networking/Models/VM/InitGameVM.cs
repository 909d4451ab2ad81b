using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Networking.Models.VM;

/// <summary>The whole state of a running match, by seat and by pawn-list index.</summary>
public sealed class InitGameVM
{
    public List<GSPawn>? Pawns { get; set; }

    public List<PlayerShortInfoVM>? Players { get; set; }

    public int IndexInGame { get; set; }

    public List<PowerupLocation>? PowerupLocations { get; set; }

    public List<GSClaimTarget>? ClaimTargets { get; set; }

    public int PlayerOnTurn { get; set; }

    public bool RollFight { get; set; }

    /// <summary>Index of the pawn under attack; -1 when no fight is running.</summary>
    public int FoughtPawnIdx { get; set; }

    public int RollForCurrent { get; set; }

    public int RollForFought { get; set; }

    public List<GSPawn>? TargetablePawns { get; set; }

    public int LastRoll { get; set; }
}
