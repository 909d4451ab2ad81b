namespace Thornvale.Game.Match;

/// <summary>What the screen waits for, as the devices' players and the tests look at it: a square to pick, a fight
/// target to pick, the squares and pawns of the board.</summary>
public sealed partial class GameLogicCtrl
{
    /// <summary>The squares the last movement roll reached, in the rules' search order.</summary>
    private readonly List<Tile> markedMoves = [];

    /// <summary>The tiles of the board, in <see cref="allTiles"/> order.</summary>
    public IReadOnlyList<Tile> Tiles => tiles;

    /// <summary>A claim, a tower roll, a card or a fight's end is being played out.</summary>
    public bool ActionRunning => actionRunning;

    /// <summary>The pawn on turn, or null before set-up.</summary>
    public PlayerPawnCtrl? PawnOnTurnOrNone => gameInit && playerOnTurn >= 0 && playerOnTurn < pawnInstances.Count ? pawnInstances[playerOnTurn] : null;

    /// <summary>The seat whose decision the match waits for in a fight's defence, else the seat of the pawn on turn.</summary>
    public int DecidingSeat => PawnOnTurnOrNone is not { } pawn ? -1
        : waitingPlayerResponse && fightingEnemyIdx is { } d && d < pawnInstances.Count ? (int)pawnInstances[d].Team : (int)pawn.Team;

    /// <summary>A movement roll waits for its square: the pawn on turn stands and some square is marked.</summary>
    public bool WaitsForSquare => !gameEnded && readyToMove && targetTiles.Count == 0 && AnyReachable();

    /// <summary>A fight offer waits for its target.</summary>
    public bool WaitsForFightTarget => !gameEnded && readyToMove && targetTiles.Count == 0 && fightingEnemyIdx is null
        && targetTileInteraction == InteractionType.RollKill && enemyTargets.Exists(e => e.IsTargetable);

    private bool AnyReachable()
    {
        foreach (var tile in tiles)
            if (tile.isReachable)
                return true;
        return false;
    }

    /// <summary>The square at (x, z), or null.</summary>
    public Tile? SquareAt(int x, int z) => PathFinder.TileAt(allTiles, x, z);
}
