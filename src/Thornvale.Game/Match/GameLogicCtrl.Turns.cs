using Thornvale.Engine;
using Thornvale.Game.Data;
using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const string EXTRA_TURN_LOG = "PLAYER ROLL WAS 6, BEGIN TURN ANEW";

    /// <summary>Counts the turns shown as closed.</summary>
    private int turnSerial;

    /// <summary>A claim, a tower roll, a card or a fight's result of this turn is being shown.</summary>
    private bool actionRunning;

    /// <summary>Turns closed so far in this match, as far as the screen has shown them.</summary>
    public int TurnsPlayed => turnSerial;

    /// <summary>A roll of a face chosen outside the die (a key, a test): played here, the rules apply it as the
    /// roll's value. A number that is no face of the die is ignored.</summary>
    public void OnDiceRoll(int roll)
    {
        if (authority is null)
            return;
        if (roll is >= 1 and <= DiceRoller.FACES)
            Decide(R.Decision.Roll(DecidingSeatNow, roll));
        else
            Log.Write("ignored a roll of " + roll);
    }

    /// <summary>The sleep icon: the player passes the turn while it may roll, pick a square or pick a fight target.</summary>
    public void OnSleep()
    {
        if (authority is not null)
        {
            Decide(R.Decision.Sleep(DecidingSeatNow));
            return;
        }

        if (enemyTurn || targetTiles.Count > 0 || actionRunning || ShowsEvents)
            return;
        if (IsOnline)
            network?.Sleep();
    }

    /// <summary>The game server warns that the turn is about to end; the server ends it.</summary>
    public void TurnEnding() => ui.ShowTurnEnding();

    /// <summary>Turn markers: only the pawn on turn may carry a highlighted pointer.</summary>
    public void PointPlayerOnTurn(bool point)
    {
        foreach (var p in pawnInstances)
            p.SetOnTurn(false);
        PawnOnTurn.SetOnTurn(point);
    }

    /// <summary>The view reset every phase change sends to the HUD and the board pieces.</summary>
    public void NotifyUIForCamChange(GameViewMode mode, bool forSelf)
    {
        cameraZoomLevel = mode == GameViewMode.ZoomedByGameFight ? 10f : 20f;
        cameraPan = default;
        cameraPanByUser = false;
        toggleCamView = mode != GameViewMode.Default;
        ui.SetViewMode(mode, forSelf);
        foreach (var target in claimTargets)
            target.ToggleCamView(toggleCamView);
        foreach (var pickup in powerUps)
            if (!pickup.IsDestroyed)
                pickup.ToggleCamView(toggleCamView);
    }

    private void SetAllTargetable(bool targetable)
    {
        foreach (var p in pawnInstances)
            p.SetTargetable(targetable);
    }
}
