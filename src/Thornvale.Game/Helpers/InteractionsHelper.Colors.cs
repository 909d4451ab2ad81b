using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Helpers;

public static partial class InteractionsHelper
{
    private static readonly Color blueColor = new(0.16862746f, 0.17254902f, 0.7372549f, 1f);
    private static readonly Color redColor = new(0.69803923f, 0.1254902f, 0.015686275f, 1f);
    private static readonly Color greenColor = new(0.12156863f, 0.69803923f, 0.015686275f, 1f);
    private static readonly Color noTeamColor = new(0.34117648f, 0.34117648f, 0.34117648f, 1f);

    /// <summary>Object colour of a team: pawn pointers, building signs, the HUD's turn images.</summary>
    public static Color GetPlayerColorByIndex(Teams idx) => idx switch
    {
        Teams.Blue => blueColor,
        Teams.Red => redColor,
        Teams.Green => greenColor,
        _ => noTeamColor,
    };

    /// <summary>Text colour of a team in chat and status lines; Blue's is lighter than its object colour so it reads on dark panels.</summary>
    public static string GetPlayerColorHexByIndex(Teams idx) => idx switch
    {
        Teams.Blue => "#7071FF",
        Teams.Red => "#B22004",
        Teams.Green => "#1FB204",
        _ => "#FFFFFF",
    };
}
