using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Models;
using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const string EXTRA_TURN_LOG = "PLAYER ROLL WAS 6, BEGIN TURN ANEW";

    /// <summary>Counts closed turns, so that late callbacks can tell whether their turn is still running.</summary>
    private int turnSerial;

    /// <summary>A claim, tower roll, power-up card or fight resolution of this turn is running; the turn
    /// ends when it does, so sleeping now would end it twice.</summary>
    private bool actionRunning;

    /// <summary>Turns closed so far in this match.</summary>
    public int TurnsPlayed => turnSerial;

    /// <summary>Starts the turn of the pawn at <see cref="playerOnTurn"/>.</summary>
    public void BeginTurn()
    {
        var pawn = PawnOnTurn;
        if (pawn.ActivePowerUp == PowerUpType.Stun)
        {
            pawn.RemovePowerUps();
            if (StunMissesTurn(pawn))
            {
                EndTurn();
                return;
            }
        }

        fightingEnemyIdx = null;
        lastTurnRoll = 0;
        waitingPlayerResponse = false;
        holdForAction = false;
        readyToMove = false;
        actionRunning = false;
        targetTiles.Clear();

        pawn.SetState("Idle");
        NotifyUIForCamChange(GameViewMode.ZoomedByUser, true);

        var participant = ParticipantOf(pawn);
        ui.SetPlayerData(participant, pawnInstances, playerOnTurn);
        enemyTurn = participant.IsBot || participant.IsNetworkPlayer;
        PointPlayerOnTurn(!enemyTurn);
        if (enemyTurn)
            ui.EndTurn(false);
        else
            ui.BeginTurn(false);
    }

    /// <summary>Closes the current turn and starts the next one (the same pawn's again after a 6).</summary>
    public void EndTurn()
    {
        bool slept = sleptTurn;
        sleptTurn = false;
        turnSerial++;
        fightingEnemyIdx = null;
        waitingPlayerResponse = false;
        holdForAction = false;
        actionRunning = false;
        targetTiles.Clear();
        ClearReachableTiles();
        SetAllTargetable(false);
        // A bot's turn does not pass through BeginTurn, so the pointer of the pawn that just played goes out here.
        PointPlayerOnTurn(false);
        toggleCamView = true;
        enemyTurn = true;
        readyToMove = false;
        ui.EndTurn(false);

        if (TutorialScriptRunning)
        {
            AdvanceTutorial(slept);
            return;
        }

        if (lastTurnRoll == 6)
        {
            Log.Detail(EXTRA_TURN_LOG);
            BeginTurn();
            if (ParticipantOf(PawnOnTurn).IsBot)
                ui.TriggerRoll();
            return;
        }

        playerOnTurn++;
        if (playerOnTurn >= pawnInstances.Count)
            playerOnTurn = 0;
        var pawn = PawnOnTurn;
        var participant = ParticipantOf(pawn);
        ui.SetPlayerData(participant, pawnInstances, playerOnTurn);
        pawn.SetState("Idle");

        if (!participant.IsBot)
        {
            BeginTurn();
        }
        else if (pawn.ActivePowerUp == PowerUpType.Stun)
        {
            pawn.RemovePowerUps();
            EndTurn();
        }
        else
        {
            ui.TriggerRoll();
        }
    }

    /// <summary>Routes a dice result: a movement roll, the attacker's fight roll or the defender's.</summary>
    public void OnDiceRoll(int roll)
    {
        // Online a result can come before the first state has made any pawn, or after the match has ended.
        if (!gameInit || (IsOnline && (gameEnded || RollRefused())))
            return;
        if (authority is not null)
        {
            // A face chosen outside the die (a key, a test): the rules apply it as the roll's value.
            if (roll is >= MoveSearch.MIN_STEPS and <= MoveSearch.MAX_STEPS)
                Decide(R.Decision.Roll(DecidingSeatNow, roll));
            else
                Log.Write("ignored a roll of " + roll);
            return;
        }

        if (match.TutorialMode && ui.Tutorial is { } tutorial)
            roll = tutorial.GetRoll(match.TutorialStep);

        // Not a face of the die: applying it would leave a turn waiting for a move that cannot exist.
        if (roll is < MoveSearch.MIN_STEPS or > MoveSearch.MAX_STEPS)
        {
            Log.Write("ignored a roll of " + roll);
            return;
        }

        if (fightingEnemyIdx is not { } defender)
        {
            MarkAvailableMoves(roll);
        }
        else if (!waitingPlayerResponse)
        {
            LetEnemyRoll(roll);
        }
        else
        {
            actionRunning = true;
            StartRoutine(DetermineFightOutcome(playerOnTurn, defender, roll));
        }
    }

    /// <summary>The sleep icon: accepted while the local player may roll, pick a square or pick a fight target.</summary>
    public void OnSleep()
    {
        if (authority is not null)
        {
            Decide(R.Decision.Sleep(DecidingSeatNow));
            return;
        }

        if (enemyTurn || targetTiles.Count > 0 || actionRunning || (FollowsServer && ShowsEvents))
            return;
        if (IsOnline)
        {
            network?.Sleep();
            return;
        }

        SleepEndTurn();
    }

    /// <summary>Passes the turn of the pawn on turn.</summary>
    public void SleepEndTurn()
    {
        turnSlept?.Invoke();
        if (ui.SoundSource is { } source)
            source.PlayOneShot(ui.acSnore);
        lastTurnRoll = 0;
        PawnOnTurn.SetState("Idle");
        readyToMove = false;
        toggleCamView = false;
        NotifyUIForCamChange(GameViewMode.Default, true);
        sleptTurn = true;
        EndTurn();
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
