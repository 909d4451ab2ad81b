namespace Thornvale.Game.Networking.Models.VM;

/// <summary>
/// One part of the reveal of a match that ended: its seed and salt, its board and bot seats, the hash of its last
/// state, and the applied decisions <see cref="From"/> on (of <see cref="Total"/>), written as
/// <see cref="Dice.RevealedDecisions"/> says. A long match's decisions come in several parts, in order; each part
/// repeats the rest.
/// </summary>
public sealed class DiceRevealVM
{
    public long Seed { get; set; }

    public string? Salt { get; set; }

    public string? FinalHash { get; set; }

    public int Board { get; set; }

    public List<bool>? Bots { get; set; }

    public int Total { get; set; }

    public int From { get; set; }

    public string? Decisions { get; set; }
}
