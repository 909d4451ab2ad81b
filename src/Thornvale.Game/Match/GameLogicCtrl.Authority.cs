using Thornvale.Game.Data;
using Thornvale.Game.Helpers;

namespace Thornvale.Game.Match;

/// <summary>What a game server needs of the controller it runs as the authority of a match: the decisions it
/// makes (so they can be echoed to every device), whether a decision of a seat is legal now, and applying one.
/// The rules stay the controller's own; nothing here decides differently from the offline game.</summary>
public sealed partial class GameLogicCtrl
{
    /// <summary>The pawn on turn starts walking to a square (a person's pick or a bot's).</summary>
    public event Action<Tile, InteractionType>? moveStarted;

    /// <summary>The turn of the pawn on turn ends as a sleep.</summary>
    public event Action? turnSlept;

    /// <summary>A fight target was picked (the index into <see cref="pawnInstances"/>).</summary>
    public event Action<int>? fightTargetPicked;

    /// <summary>The squares the last movement roll reached, in the order move finding returned them.</summary>
    private List<Tile> markedMoves = [];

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

    /// <summary>The player on turn could sleep now (the offline sleep icon's own conditions, from the turn's seat).</summary>
    public bool MaySleep => !gameEnded && gameInit && targetTiles.Count == 0 && !actionRunning && !waitingPlayerResponse
        && fightingEnemyIdx is null && !ui.DiceRolling;

    private bool AnyReachable()
    {
        foreach (var tile in tiles)
            if (tile.isReachable)
                return true;
        return false;
    }

    /// <summary>The square at (x, z), or null.</summary>
    public Tile? SquareAt(int x, int z) => PathFinder.TileAt(allTiles, x, z);

    /// <summary>The marked square at (x, z), or null when there is none there.</summary>
    public Tile? ReachableSquare(int x, int z)
    {
        foreach (var tile in tiles)
            if (tile.isReachable && tile.X == x && tile.Z == z)
                return tile;
        return null;
    }

    /// <summary>Walks the pawn on turn to <paramref name="tile"/>, a square the last roll marked, as a tap on it
    /// does offline. False (and nothing happens) when the match does not wait for a square.</summary>
    public bool ApplySquare(Tile tile)
    {
        if (!WaitsForSquare || !tile.isReachable)
            return false;
        var interaction = InteractionsHelper.GetInteractionType(tile, EnemiesOf(PawnOnTurn.Team), out enemyTargets);
        MovePlayerToTile(tile, interaction);
        return true;
    }

    /// <summary>Attacks pawn <paramref name="index"/>, one of the offered targets. False when not legal now.</summary>
    public bool ApplyFightTarget(int index)
    {
        if (!WaitsForFightTarget || index < 0 || index >= pawnInstances.Count)
            return false;
        var pawn = pawnInstances[index];
        if (!pawn.IsTargetable || !enemyTargets.Contains(pawn))
            return false;
        OnPickedEnemyToFight(index);
        return true;
    }

    /// <summary>Ends the turn as a sleep, when the player on turn could sleep now.</summary>
    public bool ApplySleep()
    {
        if (!MaySleep)
            return false;
        SleepEndTurn();
        return true;
    }

    /// <summary>Makes the decision the match waits for by the bots' rules: a seat whose player left is played on.
    /// Rolls are the view's to trigger; this covers the square and the fight target.</summary>
    public bool DecideAsBot()
    {
        if (WaitsForSquare)
        {
            BotMove(markedMoves.FindAll(t => t.isReachable));
            return true;
        }

        if (WaitsForFightTarget)
        {
            OnPickedEnemyToFight(pawnInstances.IndexOf(enemyTargets.Find(e => e.IsTargetable)!));
            return true;
        }

        return false;
    }
}
