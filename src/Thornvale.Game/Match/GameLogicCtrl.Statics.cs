using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

// The match-wide statics: filled before a board scene loads (or kept across it), so they live for the program run.
public sealed partial class GameLogicCtrl : Component
{
    /// <summary>The participants; entry i is team i.</summary>
    public static List<PlayerPawnTeam> pawns = [];

    /// <summary>This match is the tutorial.</summary>
    public static bool TutorialMode { get; set; }

    /// <summary>Current tutorial step; only ever increased.</summary>
    public static int TutorialStep { get; set; }
}
