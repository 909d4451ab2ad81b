namespace Thornvale.Game.Data;

/// <summary>One power-up placement on a board square.</summary>
public sealed class PowerupLocation
{
    public PowerUpType Type { get; set; }
    public int TileX { get; set; }
    public int TileZ { get; set; }
}
