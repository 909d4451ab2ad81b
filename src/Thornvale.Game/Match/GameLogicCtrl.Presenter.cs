using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Telemetry;
using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

// The presenter: the events a decision caused, played one after another as the player sees them (the die, walks,
// defeats, fights, claims, new pawns, pickups and their cards, turn banners, the end). An event that takes time holds
// the ones after it until it has been shown. Nothing here decides: the state the events came from already holds
// their outcome, so however long a frame is, the match ends the same.
public sealed partial class GameLogicCtrl
{
    /// <summary>Events still to be shown, oldest first.</summary>
    private readonly Queue<R.MatchEvent> shows = new();

    /// <summary>The routine showing the current event (a defeat), if it takes one.</summary>
    private Routine? showing;

    /// <summary>Game time until which the current event is shown.</summary>
    private double shownUntil;

    /// <summary>The building whose claim sequence the current event waits for.</summary>
    private ClaimTarget? claimShown;

    /// <summary>Game time until which a collected pickup's card is waited for (it reports when it has faded).</summary>
    private double cardUntil;

    /// <summary>Counts the movement rolls shown (the overview fits itself anew to each).</summary>
    private int rollSerial;

    /// <summary>A collected pickup's card shows (a fight offered meanwhile is open; a server's next echoes wait for it).</summary>
    private bool cardShowing;

    /// <summary>The decision count whose wait (a fight roll, say) has been shown.</summary>
    private int waitShownFor = -1;

    /// <summary>Whether an event is still being shown or waits to be.</summary>
    public bool ShowsEvents => shows.Count > 0 || !CurrentShown();

    private bool CurrentShown() =>
        targetTiles.Count == 0 && Time.TotalTimeExact >= shownUntil && Time.TotalTimeExact >= cardUntil
        && showing is not { IsFinished: false } && claimShown is not { Showing: true };

    private void Show(R.MatchStep step)
    {
        foreach (var e in step.Events)
            shows.Enqueue(e);
        ShowNext();
    }

    /// <summary>Shows the events that can be shown now, and once all are, what the match waits for.</summary>
    private void ShowNext()
    {
        while (!gameEnded && CurrentShown() && shows.Count > 0)
            Begin(shows.Dequeue());
        if (gameEnded || shows.Count > 0 || !CurrentShown() || State is not { } state || waitShownFor == state.DecisionCount)
            return;
        waitShownFor = state.DecisionCount;
        ShowWait(state);
    }

    private void Hold(double seconds) => shownUntil = Time.TotalTimeExact + seconds;

    private void Begin(R.MatchEvent e)
    {
        switch (e)
        {
            case R.Rolled r:
                ShowRolled(r);
                break;
            case R.SquaresMarked m:
                ShowMarked(m.Squares);
                break;
            case R.TowerRollMatched t:
                ShowRollMatched(t);
                break;
            case R.Walked w:
                ShowWalk(w);
                break;
            case R.PawnDefeated d:
                showing = StartRoutine(ShowDefeat(d));
                break;
            case R.FightOffered o:
                ShowFightOffer(o);
                break;
            case R.FightStarted s:
                ShowFightStart(s);
                break;
            case R.FightDecided d:
                ShowFightDecided(d);
                break;
            case R.BuildingClaimed c:
                ShowClaimed(c);
                break;
            case R.PawnSpawned s:
                AddPawn(s.Team, s.X, s.Z);
                Hold(NEW_PAWN_WAIT);
                break;
            case R.PickupTaken p:
                ShowPickup(p);
                break;
            case R.PowerUpApplied a when R.PowerUps.Of(a.Kind).Carried:
                pawnInstances[a.Pawn].AddPowerUp(a.Kind);
                break;
            case R.PowerUpUsed u:
                pawnInstances[u.Pawn].RemovePowerUps();
                if (u.Kind == R.PowerUpType.Shield)
                    Hold(R.PresentationTime.SAVED_BY_SHIELD);
                break;
            case R.Slept:
                ShowSleep();
                break;
            case R.TurnMissed:
                turnSerial++;
                break;
            case R.TurnPassed t:
                if (t.Again)
                    Log.Detail(EXTRA_TURN_LOG);
                turnSerial++;
                ShowTurnOf(t.Pawn);
                break;
            case R.TutorialStepBegan s:
                ShowTutorialStep(s);
                break;
            case R.MatchWon w:
                playerOnTurn = w.Pawn;
                Analytics.LogEvent(World, MatchEvent, "ended", 1);
                ForceMatchEnd();
                break;
        }
    }

    /// <summary>The banner, the die and the pointer for the turn of pawn <paramref name="pawn"/>; whatever the turn
    /// before left on the board is cleared.</summary>
    private void ShowTurnOf(int pawn)
    {
        playerOnTurn = pawn;
        fightingEnemyIdx = null;
        lastTurnRoll = 0;
        currentPlayerFightRoll = 0;
        waitingPlayerResponse = false;
        holdForAction = false;
        readyToMove = false;
        actionRunning = false;
        targetTileInteraction = InteractionType.None;
        enemyTargets = [];
        ClearReachableTiles();
        SetAllTargetable(false);

        var onTurn = PawnOnTurn;
        onTurn.SetState("Idle");
        NotifyUIForCamChange(GameViewMode.ZoomedByUser, true);
        var participant = ParticipantOf(onTurn);
        ui.SetPlayerData(participant, pawnInstances, playerOnTurn);
        bool local = IsLocalSeat((int)onTurn.Team);
        enemyTurn = !local;
        PointPlayerOnTurn(local);
        if (local)
            ui.BeginTurn(false);
        else
            ui.EndTurn(false);
    }

    /// <summary>What the match waits for, once everything before it has been shown: a fight's roll asks its roller.</summary>
    private void ShowWait(R.MatchState state)
    {
        switch (state.Phase)
        {
            case R.MatchPhase.AwaitAttackRoll when IsLocalSeat(state.DecidingSeat):
                enemyTurn = false;
                ui.SetUIBlocked(false);
                ui.RollToKill();
                break;
            case R.MatchPhase.AwaitDefenceRoll:
                var defender = pawnInstances[state.Defender];
                ui.SetPlayerData(ParticipantOf(defender), pawnInstances, state.Defender);
                waitingPlayerResponse = true;
                enemyTurn = !IsLocalSeat(state.DecidingSeat);
                if (enemyTurn)
                    ui.EndTurn(true);
                else
                    ui.BeginTurn(true);
                break;
        }
    }

    private void ShowRolled(R.Rolled r)
    {
        // The match is under way from its first roll, whoever rolled it: adverts wait from here.
        firstRollPlayed = true;
        // The player's own die has tumbled already (or a key rolled it); another seat's tumbles now.
        // Online every die tumbled when the roll began (the server's start of it, or the player's tap).
        bool tumbles = !IsLocalSeat(r.Seat) && !FollowsServer;
        ui.ShowDieRoll(r.Value, tumbles);
        if (tumbles)
            Hold(R.PresentationTime.DIE_TUMBLE);
        switch (r.Kind)
        {
            case R.RollKind.Movement:
                lastTurnRoll = r.Value;
                rollSerial++;
                // A movement roll withdraws a fight offer that was open after a 6.
                if (targetTileInteraction == InteractionType.RollKill)
                {
                    targetTileInteraction = InteractionType.None;
                    SetAllTargetable(false);
                    readyToMove = false;
                    NotifyUIForCamChange(GameViewMode.ZoomedByUser, true);
                }
                break;
            case R.RollKind.Attack when fightingEnemyIdx is { } defender:
                currentPlayerFightRoll = r.Value;
                ui.SetFightRoll(ParticipantOf(PawnOnTurn).Name, ParticipantOf(pawnInstances[defender]).Name, r.Value, 0,
                    PawnOnTurn.ActivePowerUp, pawnInstances[defender].ActivePowerUp);
                break;
        }
    }

    private void ShowMarked(IReadOnlyList<int> squares)
    {
        var b = (authority?.State.Board ?? rulesBoard)!;
        ClearReachableTiles();
        markedMoves.Clear();
        foreach (int square in squares)
        {
            if (SquareAt(b.X(square), b.Z(square)) is not { } tile)
                continue;
            tile.SetReachable(true);
            markedMoves.Add(tile);
        }

        readyToMove = true;
        NotifyUIForCamChange(GameViewMode.ZoomedByGame, true);
    }

    private void ShowRollMatched(R.TowerRollMatched t)
    {
        PawnOnTurn.SetState("Claim");
        readyToMove = false;
        // A matched roll with more to go plays again, as a 6 does.
        if (t.Remaining.Length > 0)
            lastTurnRoll = 6;
        if (t.Building < claimTargets.Length)
        {
            claimShown = claimTargets[t.Building];
            claimShown.ShowRollMatched(t.Roll, t.Remaining);
        }

        if (t.Remaining.Length > 0)
            Hold(ROLL_MATCHED_WAIT);
    }

    private void ShowWalk(R.Walked w)
    {
        targetTiles.Clear();
        foreach (var (x, z) in w.Waypoints())
            if (SquareAt(x, z) is { } tile)
                targetTiles.Add(tile);
        // The square walked to stays green until the turn ends or what the walk led to begins.
        SetAllTargetable(false);
        PointPlayerOnTurn(false);
        ui.SetUIBlocked(true);
        targetTileIdx = 0;
        facingTargetPos = false;
        holdForAction = false;
        readyToMove = false;
        targetTileInteraction = WalkLeadsTo();
        if (targetTiles.Count > 0)
            pawnInstances[w.Pawn].SetState("WalkForward");
    }

    /// <summary>What the walk being shown leads to, from the events after it: a kill, a fight offer, a house claim.</summary>
    private InteractionType WalkLeadsTo()
    {
        foreach (var e in shows)
        {
            switch (e)
            {
                case R.PawnDefeated or R.PowerUpUsed { Kind: R.PowerUpType.Shield }:
                    return InteractionType.InstantKill;
                case R.FightOffered:
                    return InteractionType.RollKill;
                case R.BuildingClaimed { IsTower: false }:
                    return InteractionType.Claim;
                case R.Walked or R.TurnPassed or R.TurnMissed or R.MatchWon or R.TutorialStepBegan:
                    return InteractionType.None;
            }
        }

        return InteractionType.None;
    }

    private IEnumerator ShowDefeat(R.PawnDefeated d)
    {
        var by = pawnInstances[d.By];
        var victim = pawnInstances[d.Pawn];
        // The walk (if any) stopped for the attack; outside a fight the victim is the kill's.
        holdForAction = true;
        if (fightingEnemyIdx is null)
        {
            targetTileInteraction = InteractionType.InstantKill;
            enemyTargets = [victim];
        }

        by.SetState("Attack");
        NotifyUIForCamChange(GameViewMode.Default, true);
        yield return new WaitForSeconds(DEFEAT_VIEW_WAIT);
        victim.SetState("Die");
        if (d.Pawn < defeatedInStep.Length)
            defeatedInStep[d.Pawn] = true;
        yield return new WaitForSeconds(DEFEAT_DEATH_WAIT);
        victim.Transform.Position = new Vector3(d.ToX, 0f, d.ToZ);
        victim.Transform.Rotation = Angles.Euler(0f, 90f, 0f);
        victim.SetState("Idle");
        victim.RemovePowerUps();
        by.SetState("Idle");
        holdForAction = false;
    }

    private void ShowFightOffer(R.FightOffered o)
    {
        enemyTargets = new List<PlayerPawnCtrl>(o.Targets.Length);
        foreach (int target in o.Targets)
        {
            enemyTargets.Add(pawnInstances[target]);
            pawnInstances[target].SetTargetable(true);
        }

        targetTileInteraction = InteractionType.RollKill;
        readyToMove = true;
        ui.SetUIBlocked(false);
        bool local = IsLocalSeat((int)pawnInstances[o.Attacker].Team);
        // After a 6 the player may roll again instead of attacking.
        if (lastTurnRoll == 6 && local)
            ui.BeginTurn(false);
        NotifyUIForCamChange(GameViewMode.ZoomedByGameFight, local);
        ClearReachableTiles();
    }

    private void ShowFightStart(R.FightStarted s)
    {
        SetAllTargetable(false);
        readyToMove = false;
        targetTileInteraction = InteractionType.None;
        fightingEnemyIdx = s.Defender;
        facingEnemy = false;
        waitingPlayerResponse = false;
        NotifyUIForCamChange(GameViewMode.Default, true);
        if (pawnInstances[s.Defender].ActivePowerUp == PowerUpType.Stun)
            ui.SetUIBlocked(true);
    }

    private void ShowFightDecided(R.FightDecided d)
    {
        var attacker = pawnInstances[d.Attacker];
        var defender = pawnInstances[d.Defender];
        ui.SetFightRoll(ParticipantOf(attacker).Name, ParticipantOf(defender).Name, d.AttackRoll, d.DefenceRoll,
            attacker.ActivePowerUp, defender.ActivePowerUp);
        waitingPlayerResponse = false;
        enemyTurn = true;
        actionRunning = true;
        Hold(FIGHT_RESULT_WAIT);
    }

    private void ShowClaimed(R.BuildingClaimed c)
    {
        PawnOnTurn.SetState("Claim");
        actionRunning = true;
        if (c.Building >= claimTargets.Length)
            return;
        claimShown = claimTargets[c.Building];
        claimShown.ShowClaimed(c.Team);
    }

    private void ShowPickup(R.PickupTaken p)
    {
        actionRunning = true;
        if (SquareAt(p.X, p.Z)?.powerup is not { destroyed: false, IsDestroyed: false } pickup)
            return;
        if (ui.SoundSource is { } source)
            source.PlayOneShot(acPowerupPick);
        pickup.Pickup();
        // The card shows once the pickup's own show is over, and reports when it has faded; a view without cards
        // is waited for as long as one would show. A fight offered there is shown while the card still shows.
        if (!OffersFightNext())
            cardUntil = Time.TotalTimeExact + R.PresentationTime.PICKUP + R.PresentationTime.CARD + CARD_SLACK;
    }

    private bool OffersFightNext()
    {
        foreach (var e in shows)
        {
            if (e is R.FightOffered)
                return true;
            if (e is R.TurnPassed or R.TurnMissed or R.Walked or R.MatchWon)
                return false;
        }

        return false;
    }

    /// <summary>Seconds a card may take beyond its own time before the presenter goes on without its report.</summary>
    private const double CARD_SLACK = 1.0;

    private void ShowSleep()
    {
        if (ui.SoundSource is { } source)
            source.PlayOneShot(ui.acSnore);
        lastTurnRoll = 0;
        PawnOnTurn.SetState("Idle");
        readyToMove = false;
        ClearReachableTiles();
        SetAllTargetable(false);
        NotifyUIForCamChange(GameViewMode.Default, true);
    }

    private void ShowTutorialStep(R.TutorialStepBegan s)
    {
        match.TutorialStep = s.Step;
        var positions = new Vector3[s.Squares.Length];
        for (int i = 0; i < positions.Length; i++)
            positions[i] = new Vector3(s.Squares[i].X, 0f, s.Squares[i].Z);
        if (ui.Tutorial is { } tutorial)
            tutorial.Show(s.Step, TutorialRecap.Of(StepStart(), pawnInstances, positions, i => defeatedInStep[i]));
        Array.Clear(defeatedInStep);
        for (int i = 0; i < positions.Length && i < pawnInstances.Count; i++)
            pawnInstances[i].Transform.Position = positions[i];
        tutorialStepStart = new TutorialRecap.Start([.. pawnInstances.Take(3).Select(p => p.Transform.Position)], pawnInstances.Count);
    }
}
