namespace Thornvale.Game.Networking.Models.VM;

/// <summary>One player of a queue, room or match.</summary>
public sealed class PlayerShortInfoVM
{
    public string? Name { get; set; }

    public int AvaIdx { get; set; }

    public int Pawns { get; set; }

    public bool IsDC { get; set; }
}
