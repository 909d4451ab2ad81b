namespace Thornvale.Game.Networking.Models.VM;

/// <summary>A running online match of the player.</summary>
public sealed class ActiveMatchVM
{
    public Guid PlayerId { get; set; }

    public string? GSAddress { get; set; }

    public int GSPort { get; set; }

    public int Board { get; set; }
}
