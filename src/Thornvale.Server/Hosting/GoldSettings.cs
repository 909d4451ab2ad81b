namespace Thornvale.Server.Hosting;

/// <summary>Where gold comes from and where it goes.</summary>
public sealed class GoldSettings
{
    /// <summary>Gold of a new account: a few quick games, and with a win or three lost matches the cheapest pawn.</summary>
    public int Starting { get; set; } = 70;

    /// <summary>What a quick game costs to enter; the play screen offers it from this much gold.</summary>
    public int QuickGamePrice { get; set; } = 10;

    /// <summary>Gold for winning an online match.</summary>
    public int Win { get; set; } = 40;

    /// <summary>Gold for finishing an online match without winning: more than the quick game's fee, so a loss still gains.</summary>
    public int Play { get; set; } = 20;

    /// <summary>Gold for every house a player owns when an online match ends.</summary>
    public int PerHouse { get; set; } = 5;

    /// <summary>Gold for a rewarded video.</summary>
    public int Bonus { get; set; } = 10;

    /// <summary>Minutes after its match ended that a seat may still ask for its video bonus.</summary>
    public int BonusMinutes { get; set; } = 10;
}
