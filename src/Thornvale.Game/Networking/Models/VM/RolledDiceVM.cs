/*
 * Reports a roll and the player on turn, with an optional claim target.
 */
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Networking.Models.VM;

public sealed class RolledDiceVM
{
    public int Roll { get; set; }

    public int PlayerOnTurn { get; set; }

    public GSClaimTarget? ClaimedTarget { get; set; }

    /// <summary>
    /// Nullable, so an absent index stays distinct from index 0.
    /// </summary>
    public int? IndexOfCT { get; set; }
}
