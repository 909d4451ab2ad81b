namespace Thornvale.Game.Data;

/// <summary>Power-up titles and descriptions shown on the info card.</summary>
public static class Constants
{
    /// <summary>The title of a power-up; the same in every language.</summary>
    public static string GetPowerupTitle(string lang, PowerUpType type) => type switch
    {
        PowerUpType.Stun => "Dizziness",
        PowerUpType.Roll => "Roll Again",
        _ => type.ToString(),
    };

    /// <summary>The description of a power-up: "bg" gives Bulgarian, any other code English; unknown kinds give "".</summary>
    public static string GetPowerupText(string lang, PowerUpType type) => lang == "bg" ? Bulgarian(type) : English(type);

    /// <summary>The description of a power-up another participant collected, naming <paramref name="holder"/>; the
    /// same languages as <see cref="GetPowerupText"/>.</summary>
    public static string GetPowerupTextFor(string lang, PowerUpType type, string holder) =>
        lang == "bg" ? BulgarianFor(type, holder) : EnglishFor(type, holder);

    private static string English(PowerUpType type) => type switch
    {
        PowerUpType.Shield => "You are protected from the next defeat.",
        PowerUpType.Sword => "Your roll in the next fight will have a bonus +1.",
        PowerUpType.Stun => "You were bit by a snake. You are now dizzy and will skip your next turn.",
        PowerUpType.Roll => "Lucky. You can roll the dice again!",
        _ => "",
    };

    private static string Bulgarian(PowerUpType type) => type switch
    {
        PowerUpType.Shield => "Защитен си от следващата загуба в битка.",
        PowerUpType.Sword => "Хвърлянето на зара в следващата битка ще има бонус +1.",
        PowerUpType.Stun => "Ухапа те змия. Вие ти се свят и пропускаш следващия си ход.",
        PowerUpType.Roll => "Късмет. Можеш да хвърлиш зара отново!",
        _ => "",
    };

    private static string EnglishFor(PowerUpType type, string holder) => type switch
    {
        PowerUpType.Shield => holder + " is protected from the next defeat.",
        PowerUpType.Sword => holder + "'s roll in the next fight will have a bonus +1.",
        PowerUpType.Stun => holder + " was bit by a snake, is now dizzy and will skip the next turn.",
        PowerUpType.Roll => "Lucky. " + holder + " can roll the dice again!",
        _ => "",
    };

    private static string BulgarianFor(PowerUpType type, string holder) => type switch
    {
        PowerUpType.Shield => holder + " е защитен от следващата загуба в битка.",
        PowerUpType.Sword => "Хвърлянето на зара на " + holder + " в следващата битка ще има бонус +1.",
        PowerUpType.Stun => "Змия ухапа " + holder + ". Вие му се свят и ще пропусне следващия си ход.",
        PowerUpType.Roll => "Късмет. " + holder + " може да хвърли зара отново!",
        _ => "",
    };
}
