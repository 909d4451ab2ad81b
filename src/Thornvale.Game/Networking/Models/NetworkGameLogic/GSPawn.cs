using Thornvale.Game.Data;

namespace Thornvale.Game.Networking.Models.NetworkGameLogic;

public sealed class GSPawn
{
    public Teams Team { get; set; }

    public PosData? Position { get; set; }

    /// <summary>The power-up the pawn carries; null when none.</summary>
    public PowerUpType? ActivePowerup { get; set; }
}
