namespace Thornvale.Rules;

/// <summary>The power-up table: one row per kind. A new kind is a new value of <see cref="PowerUpType"/> and a row
/// here; its card and icon are the presenter's.</summary>
public static class PowerUps
{
    private static readonly PowerUpRule[] table =
    [
        new(PowerUpType.Shield, Carried: true, SavesOnce: true),
        new(PowerUpType.Sword, Carried: true, FightBonus: 1),
        new(PowerUpType.Stun, Carried: true, EndsTurn: true, FallsWithoutFight: true, MissesTurn: true),
        new(PowerUpType.Roll, Carried: false, GivesTurn: true, Placed: false),
    ];

    private static readonly PowerUpType[] placed = table.Where(r => r.Placed).Select(r => r.Kind).ToArray();

    public static IReadOnlyList<PowerUpRule> All => table;

    /// <summary>The kinds the spawner draws from, in table order.</summary>
    public static IReadOnlyList<PowerUpType> PlacedKinds => placed;

    public static PowerUpRule Of(PowerUpType kind) =>
        (int)kind >= 0 && (int)kind < table.Length && table[(int)kind].Kind == kind
            ? table[(int)kind]
            : throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such power-up");

    /// <summary>The row of what a pawn carries, or null when it carries nothing.</summary>
    public static PowerUpRule? Of(PowerUpType? kind) => kind is { } k ? Of(k) : null;
}
