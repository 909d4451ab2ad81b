using Thornvale.Game.Data;

namespace Thornvale.Game.Helpers;

/// <summary>How a bot picks its square, and what the bots are called.</summary>
public static partial class BotHelper
{
    private static readonly string[] blueNames = ["Bramble", "Pip", "Wren", "Moss", "Tansy", "Birch", "Skye", "Otto"];
    private static readonly string[] redNames = ["Ember", "Rook", "Fizz", "Cinder", "Rusty", "Hawk", "Poppy"];
    private static readonly string[] greenNames = ["Fern", "Sprig", "Clover", "Basil", "Juniper", "Ivy"];

    /// <summary>A nickname from the team's list; any team other than Blue or Red draws from Green's.</summary>
    public static string GetBotNameForTeam(Teams team, Random randomizer)
    {
        var names = team switch
        {
            Teams.Blue => blueNames,
            Teams.Red => redNames,
            _ => greenNames,
        };
        return names[randomizer.Next(names.Length)];
    }
}
