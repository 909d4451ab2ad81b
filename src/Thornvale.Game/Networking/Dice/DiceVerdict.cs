namespace Thornvale.Game.Networking.Dice;

/// <summary>How a device judged a match's dice: <see cref="Verified"/>, and one line saying why (for the log).</summary>
public sealed record DiceVerdict(bool Verified, string Reason)
{
    /// <summary>What the end screen says.</summary>
    public const string VERIFIED = "Dice verified";

    public const string NOT_VERIFIED = "The dice could not be verified";

    public string Shown => Verified ? VERIFIED : NOT_VERIFIED;

    internal static DiceVerdict Fail(string reason) => new(false, reason);
}
