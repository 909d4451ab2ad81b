using System.Numerics;
using Thornvale.Game.Data;

namespace Thornvale.Game.Helpers;

/// <summary>Board constants and the rule helpers a match shares between client and server.</summary>
public static partial class InteractionsHelper
{
    public const int POWERUPS_PER_BOARD = 10;

    /// <summary>Start square and facing of each team's first pawn, indexed by team (both boards).</summary>
    public static readonly PosData[] FOREST_STARTING_POSITIONS =
    [
        new(-8, 0, 90f),
        new(-5, 3, 90f),
        new(-5, -3, 90f),
    ];

    public static readonly Vector3 WINNER_STAND_POSITION = new(-3.78f, 0f, 97.309f);

    public const float WINNER_STAND_ROT = 148f;
}
