using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

// The hand-over between scenes: filled before a board scene loads (or kept across it). A match reads them once,
// into its context, when it is built; nothing reads them while it plays.
public sealed partial class GameLogicCtrl : Component
{
    /// <summary>The participants of the match built last; entry i is team i.</summary>
    public static List<PlayerPawnTeam> pawns = [];

    /// <summary>The next match is the tutorial.</summary>
    public static bool TutorialMode { get; set; }

    /// <summary>The step the next tutorial match starts at. A running tutorial counts its steps in its own context.</summary>
    public static int TutorialStep { get; set; }
}
