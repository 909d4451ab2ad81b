namespace Thornvale.Game.Networking.Models.VM;

/// <summary>The dice's commitment of the running match (lower-case hexadecimal SHA-256 of its seed and a secret salt),
/// sent before every state, with the number of decisions the state that follows has applied.</summary>
public sealed class DiceCommitmentVM
{
    public string? Commitment { get; set; }

    public int Decisions { get; set; }
}
