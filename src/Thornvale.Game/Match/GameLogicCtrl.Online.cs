using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Match;

// The online client: every decision is the game server's. What the server says is applied here on every device
// alike; the whole state can be asked for at any time and the board laid out again from it. Something in a state
// or an echo that does not fit this board is dropped with a log line, and the state is asked for again.
public sealed partial class GameLogicCtrl
{
    /// <summary>Seconds between requests for the match state while none arrives.</summary>
    public const float REFRESH_RETRY_TIME = 5f;

    /// <summary>Most rolls a building's state can ask for (the tower's three).</summary>
    private const int MAX_TARGET_ROLLS = 3;

    private GameServerMessages? serverMessages;

    /// <summary>The roll result under way named a pawn this board lacks.</summary>
    private bool rollRefused;

    /// <summary>Online, a roll result the turn check refused moves nothing (the state asked for repairs the turn).</summary>
    private bool RollRefused()
    {
        bool refused = rollRefused;
        rollRefused = false;
        return refused;
    }

    private void SubscribeOnline(IGameServerClient link)
    {
        link.connectionChanged += OnConnectionChanged;
        serverMessages = link.GameServer;
        serverMessages.initGame += OnStateCopied;
        serverMessages.tilePicked += OnEchoedSquare;
        serverMessages.sleepTurn += OnEchoedSleep;
        serverMessages.pickFightTarget += OnEchoedFightTarget;
        serverMessages.matchEnded += OnMatchEnded;
        serverMessages.atTurnEnd += OnAtTurnEnd;
        serverMessages.matchDead += OnMatchDead;
        serverMessages.startedRolling += OnStartedRollingShown;
        serverMessages.overrun += OnEchoesOverrun;
        serverMessages.Presenting = Presenting;
        serverMessages.Clock = () => Time.TotalTimeExact;
        World.Screen.focusChanged += OnFocusChanged;
    }

    /// <summary>Echoes waited for a screen that never came free: say what held them, and lay the board out anew.</summary>
    private void OnEchoesOverrun()
    {
        Log.Write("held by: walk " + targetTiles.Count + ", action " + actionRunning + ", cards " + cards.Count
            + ", tumble " + (Time.TotalTimeExact < tumbleShownUntil));
        if (!gameEnded)
            RefreshGameState();
    }

    /// <summary>Echoes of the server that wait for this screen to show what came before them.</summary>
    public int HeldEchoes => serverMessages?.Held ?? 0;

    /// <summary>Until when another seat's die tumbles on this screen (its result waits so long).</summary>
    private double tumbleShownUntil;

    private void OnStartedRollingShown(int pawn) => tumbleShownUntil = Time.TotalTimeExact + DiceRoller.ROLL_TIME;

    /// <summary>Something is still being shown: a walk, a claim, a fight's outcome, a power-up's card (until it has
    /// faded, however long its steps took at this frame rate), another seat's die. The server's next echoes wait for
    /// it (the rules took effect on the server already: a card's power-up is the collector's as soon as the move is
    /// made, and shown when the card fades).</summary>
    public bool Presenting() => gameInit && !gameEnded
        && (ShowsEvents || cardShowing || PickupBeingTaken() || Time.TotalTimeExact < tumbleShownUntil);

    private bool PickupBeingTaken()
    {
        foreach (var pickup in powerUps)
            if (!pickup.IsDestroyed && pickup.BeingTaken)
                return true;
        return false;
    }

    private void UnsubscribeOnline()
    {
        if (serverMessages is null)
            return;
        network!.connectionChanged -= OnConnectionChanged;
        serverMessages.initGame -= OnStateCopied;
        serverMessages.tilePicked -= OnEchoedSquare;
        serverMessages.sleepTurn -= OnEchoedSleep;
        serverMessages.pickFightTarget -= OnEchoedFightTarget;
        serverMessages.matchEnded -= OnMatchEnded;
        serverMessages.atTurnEnd -= OnAtTurnEnd;
        serverMessages.matchDead -= OnMatchDead;
        serverMessages.startedRolling -= OnStartedRollingShown;
        serverMessages.overrun -= OnEchoesOverrun;
        serverMessages.Presenting = null;
        serverMessages.Clock = null;
        World.Screen.focusChanged -= OnFocusChanged;
        serverMessages = null;
    }

    /// <summary>Asks the game server for the whole match state, and asks again every few seconds until it comes.</summary>
    public void RefreshGameState()
    {
        network?.RequestState();
        StopRoutine(refreshGSRoutine);
        refreshGSRoutine = StartRoutine(RetryRefreshGS());
    }

    public IEnumerator RetryRefreshGS()
    {
        yield return new WaitForSeconds(REFRESH_RETRY_TIME);
        if (!gameEnded)
            RefreshGameState();
    }

    /// <summary>Whether a request for the state is out and not yet answered.</summary>
    public bool RefreshPending => refreshGSRoutine is { IsFinished: false };

    private void StopRefresh()
    {
        StopRoutine(refreshGSRoutine);
        refreshGSRoutine = null;
    }

    private void OnConnectionChanged(bool connected, bool authenticated)
    {
        if (connected && authenticated && !gameEnded)
            RefreshGameState();
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused && !gameEnded)
            RefreshGameState();
    }

    /// <summary>Something the server said cannot be applied here: the local state has drifted, or the server
    /// misspoke. Nothing of it is applied; a state is asked for unless one is already on its way.</summary>
    private void DropFromServer(string kind, string why)
    {
        Log.Write("dropped a " + kind + " message: " + why);
        if (!gameEnded && !RefreshPending)
            RefreshGameState();
    }

    /// <summary>The server's pawn on turn, from its roll messages: another pawn than ours restarts the turn there.</summary>
    private void OnNetworkPlayerOnTurn(int pot)
    {
        if (FollowsServer)
        {
            OnEchoedPawnOnTurn(pot);
            return;
        }

        // Every roll result names its pawn first: one naming no pawn is not applied either.
        rollRefused = false;
        if (!gameInit || gameEnded || pot == playerOnTurn)
            return;
        if (pot < 0 || pot >= pawnInstances.Count)
        {
            rollRefused = true;
            DropFromServer("turn", "no pawn " + pot);
            return;
        }

        // Everything of the turn this device was still playing ends here, the buildings' claims included:
        // a claim finishing now would spawn its pawn for the new pawn's team.
        StopMatchRoutines();
        playerOnTurn = pot;
        BeginTurn();
        RefreshGameState();
    }

    private void StopMatchRoutines()
    {
        StopAllRoutines();
        refreshGSRoutine = null;
        DropCards();
        foreach (var target in claimTargets)
            target.StopAllRoutines();
    }

    private void OnInitGame(InitGameVM state)
    {
        if (gameEnded)
        {
            // The end screen stays. A state showing the server's end still lays out the board under it: a walk the
            // last turns cut short here (its repair was on its way) is put right.
            if (CheckState(state) is null && state.ClaimTargets?.Exists(t => t.IsFinal && t.OwnedBy != Teams.None) == true)
            {
                RemoveUnlistedPickups(state.PowerupLocations ?? []);
                PlacePawns(state.Pawns!);
                ApplyClaimTargets(state.ClaimTargets);
            }
            return;
        }
        if (CheckState(state) is { } why)
        {
            // Kept as it is; a later state repairs it.
            Log.Write("dropped an InitGame message: " + why);
            if (!RefreshPending)
                refreshGSRoutine = StartRoutine(RetryRefreshGS());
            return;
        }

        StopRefresh();
        var players = state.Players!;
        if (gameInit)
        {
            for (int i = 0; i < Participants.Count && i < players.Count; i++)
                Participants[i].IsDC = players[i].IsDC;
            CloseRunningSteps();
        }
        else
        {
            SetUpFromState(state);
        }

        var placements = state.PowerupLocations ?? [];
        RemoveUnlistedPickups(placements);
        MatchBoardTo(state.Pawns!, placements);
        PlacePawns(state.Pawns!);
        ApplyClaimTargets(state.ClaimTargets);

        playerOnTurn = state.PlayerOnTurn;
        if (TowerOwner() is { } winner)
        {
            // The server's match is over and its last echoes never reached this device: end it here too.
            EndFromState(winner);
            return;
        }

        enemyTargets = PawnsAt(state.TargetablePawns);
        currentPlayerFightRoll = state.RollForCurrent;
        BeginTurn();
        if (!gameInit || gameEnded || playerOnTurn != state.PlayerOnTurn)
            return;  // the pawn on turn was stunned: its turn is over already

        if (FightOf(state) is { } defender)
        {
            // The turn's movement roll: a 6 still gives the extra turn once the fight is over.
            lastTurnRoll = state.LastRoll;
            CarryFight(defender, state.RollForCurrent);
        }
        else if (enemyTargets.Count > 0)
        {
            ReopenFightOffer(state.LastRoll);
        }
        else if (state.LastRoll > 0)
        {
            ui.SetUIBlocked(true);
            MarkAvailableMoves(state.LastRoll);
        }
    }

    private Teams? TowerOwner() =>
        Array.Find(claimTargets, ct => ct.finishClaim && ct.OwnedByPlayer != Teams.None)?.OwnedByPlayer;

    private void EndFromState(Teams winner)
    {
        Log.Write("the match state shows the tower taken by " + winner + ": the match is over");
        if (PawnOnTurn.Team != winner && pawnInstances.FindIndex(p => p.Team == winner) is int first and >= 0)
            playerOnTurn = first;
        ForceMatchEnd();
    }

    /// <summary>Why a state cannot be laid out on this board, or null when it can.</summary>
    private string? CheckState(InitGameVM state)
    {
        if (state.Pawns is not { } statePawns)
            return "no pawns";
        if (state.Players is not { } players)
            return "no players";
        if (!gameInit)
        {
            if (players.Count != Participants.Count)
                return players.Count + " players for " + Participants.Count + " seats";
            // A watcher's device has no seat: every seat is another's.
            if (state.IndexInGame < (match.Watching ? -1 : 0) || state.IndexInGame >= Participants.Count)
                return "no seat " + state.IndexInGame;
            if (statePawns.Count < Participants.Count)
                return "fewer pawns than seats";
            for (int t = 0; t < Participants.Count; t++)
                if (statePawns[t]?.Team != (Teams)t || !IsPawnSpot(statePawns[t].Position))
                    return "no first pawn of seat " + t + " on the board";
        }

        if (state.PlayerOnTurn < 0 || state.PlayerOnTurn >= PawnCountAfter(statePawns))
            return "no pawn " + state.PlayerOnTurn + " on turn";
        if (state.LastRoll is < 0 or > MoveSearch.MAX_STEPS)
            return "a last roll of " + state.LastRoll;
        if (state.RollForCurrent is < 0 or > MoveSearch.MAX_STEPS)
            return "a fight roll of " + state.RollForCurrent;
        return null;
    }

    /// <summary>How many pawns there are once <paramref name="statePawns"/> is laid out: those that exist, and each
    /// later entry on a square for a team that has room (as <see cref="PlacePawns"/> spawns them).</summary>
    private int PawnCountAfter(List<GSPawn> statePawns)
    {
        int existing = gameInit ? pawnInstances.Count : Participants.Count;
        var perTeam = new int[Participants.Count];
        if (gameInit)
            foreach (var pawn in pawnInstances)
                perTeam[(int)pawn.Team]++;
        else
            Array.Fill(perTeam, 1);

        int count = existing;
        for (int k = existing; k < statePawns.Count; k++)
        {
            if (statePawns[k] is not { } entry || !IsPawnSpot(entry.Position) || !IsSeat(entry.Team) || perTeam[(int)entry.Team] >= MAX_PAWNS_PER_TEAM)
                continue;
            perTeam[(int)entry.Team]++;
            count++;
        }
        return count;
    }

    private bool IsSeat(Teams team) => team >= Teams.Blue && (int)team < Participants.Count;

    private void SetUpFromState(InitGameVM state)
    {
        var players = state.Players!;
        for (int i = 0; i < Participants.Count; i++)
        {
            var seat = players[i] ?? new PlayerShortInfoVM();
            var participant = Participants[i];
            participant.Name = seat.Name ?? "";
            participant.AvaIdx = StoredIndex.Check(seat.AvaIdx, AVATAR_COUNT, "Avatar of seat " + i, "avatars");
            participant.IsBot = false;
            participant.ModelIndex = seat.Pawns;
            participant.IsNetworkPlayer = i != state.IndexInGame;
            participant.IsDC = seat.IsDC;
        }

        var starts = new PosData[Participants.Count];
        for (int t = 0; t < starts.Length; t++)
        {
            var p = state.Pawns![t].Position!;
            starts[t] = new PosData(p.X, p.Z, p.YRot);
        }

        var placements = new List<PowerupLocation>();
        foreach (var loc in state.PowerupLocations ?? [])
        {
            if (loc is not null && Enum.IsDefined(loc.Type))
                placements.Add(loc);
            else
                Log.Write("dropped a power-up of the match state: " + (loc is null ? "none" : "no kind " + (int)loc.Type));
        }

        SetupPawns(starts, placements);
    }

    /// <summary>A new state replaces whatever was half done: a walk, a fight resolution, a claim, a card's effect.</summary>
    private void CloseRunningSteps()
    {
        StopMatchRoutines();
        // A card still showing no longer steers a turn.
        rollSerial++;
        targetTiles.Clear();
        holdForAction = false;
        targetTileInteraction = InteractionType.None;
        ClearReachableTiles();
        SetAllTargetable(false);
        foreach (var pawn in pawnInstances)
            pawn.SetState("Idle");
    }

    private void RemoveUnlistedPickups(List<PowerupLocation> placements)
    {
        foreach (var pickup in powerUps)
        {
            if (pickup.IsDestroyed || pickup.destroyed)
                continue;
            var p = pickup.Transform.Position;
            if (!placements.Exists(l => l is not null && l.TileX == (int)p.X && l.TileZ == (int)p.Z))
                GameObject.Destroy(pickup.GameObject);
        }
    }

    private void PlacePawns(List<GSPawn> statePawns)
    {
        for (int k = 0; k < statePawns.Count; k++)
        {
            var entry = statePawns[k];
            if (entry is null || !IsPawnSpot(entry.Position))
            {
                Log.Write("dropped pawn " + k + " of the match state: not on a square of the board");
                continue;
            }
            if (entry.ActivePowerup is { } carried && !Enum.IsDefined(carried))
            {
                Log.Write("dropped the power-up of pawn " + k + " of the match state: no kind " + (int)carried);
                entry.ActivePowerup = null;
            }

            if (k < pawnInstances.Count)
            {
                var transform = pawnInstances[k].Transform;
                transform.Position = new Vector3(entry.Position!.X, transform.Position.Y, entry.Position.Z);
                if (entry.ActivePowerup is { } type)
                    pawnInstances[k].AddPowerUp(type);
                else
                    pawnInstances[k].RemovePowerUps();
                continue;
            }

            if (!IsSeat(entry.Team))
            {
                Log.Write("dropped pawn " + k + " of the match state: no team " + (int)entry.Team);
                continue;
            }

            SpawnPawn(entry.Team, entry.Position!.X, entry.Position.Z);
            if (entry.ActivePowerup is { } spawnedWith && k < pawnInstances.Count)
                pawnInstances[k].AddPowerUp(spawnedWith);
        }
    }

    private void ApplyClaimTargets(List<GSClaimTarget>? states)
    {
        if (states is null)
            return;
        for (int i = 0; i < claimTargets.Length && i < states.Count; i++)
        {
            var ct = states[i];
            if (ct is null || ct.RollsToOwn is not { } rolls || ct.OwnedBy is < Teams.None or > Teams.Green
                || rolls.Count > MAX_TARGET_ROLLS || rolls.Exists(r => r is < MoveSearch.MIN_STEPS or > MoveSearch.MAX_STEPS))
            {
                Log.Write("dropped building " + i + " of the match state: not an owner and rolls");
                continue;
            }
            claimTargets[i].SetCTData(ct.OwnedBy, [.. rolls]);
        }
    }

    /// <summary>The pawn index under attack in <paramref name="state"/>, when it names a fight this board can run.</summary>
    private int? FightOf(InitGameVM state)
    {
        int e = state.FoughtPawnIdx;
        if (e < 0)
            return null;
        if (e >= pawnInstances.Count || pawnInstances[e].Team == PawnOnTurn.Team)
        {
            Log.Write("dropped the fight of the match state: pawn " + e + " cannot be attacked");
            return null;
        }
        return e;
    }

    /// <summary>A fight running on the server goes on here: the attacker still to roll, or (its roll made) the
    /// defender to roll, exactly where an echo would have left it.</summary>
    private void CarryFight(int defender, int attackerRoll)
    {
        readyToMove = false;
        SetAllTargetable(false);
        NotifyUIForCamChange(GameViewMode.Default, true);
        if (attackerRoll > 0)
        {
            fightingEnemyIdx = defender;
            facingEnemy = false;
            LetEnemyRoll(attackerRoll);
        }
        else
        {
            StartFightRolls(defender);
        }
    }

    /// <summary>The server waits for the pawn on turn to pick whom to fight (its walk ended beside them): the offer
    /// stands again, with the roll again after a 6, and the die otherwise closed.</summary>
    private void ReopenFightOffer(int turnRoll)
    {
        lastTurnRoll = turnRoll;
        targetTileInteraction = InteractionType.RollKill;
        holdForAction = true;
        OfferFight(PawnOnTurn);
        if (turnRoll != 6)
            ui.SetUIBlocked(true);
    }

    /// <summary>Both sides are to roll: the attacker first.</summary>
    private void StartFightRolls(int defender)
    {
        fightingEnemyIdx = defender;
        waitingPlayerResponse = false;
        facingEnemy = false;
        SetAllTargetable(false);
        if (!enemyTurn)
            ui.RollToKill();
    }

    private void OnTilePicked(GSTilePicked picked)
    {
        if (!gameInit || gameEnded)
            return;
        if (picked.Tile is not { } at || SquareAt(at.X, at.Z) is not { } tile)
        {
            DropFromServer("PickTileToMove", "no square " + (picked.Tile is { } t ? t.X + ", " + t.Z : "named"));
            return;
        }
        if (!tile.isReachable || targetTiles.Count > 0)
        {
            DropFromServer("PickTileToMove", "square " + at.X + ", " + at.Z + " is not a move of pawn " + playerOnTurn);
            return;
        }
        if (!Enum.IsDefined(picked.InteractionType))
        {
            DropFromServer("PickTileToMove", "no interaction " + (int)picked.InteractionType);
            return;
        }

        var targets = PawnsAt(picked.TargetablePawns);
        targets.RemoveAll(p => p.Team == PawnOnTurn.Team);
        if (picked.InteractionType is InteractionType.InstantKill or InteractionType.RollKill && targets.Count == 0)
        {
            DropFromServer("PickTileToMove", "a fight without an enemy to fight");
            return;
        }

        enemyTargets = targets;
        networkPowerup = picked.Powerup;
        MovePlayerToTile(tile, picked.InteractionType);
    }

    private void OnServerSleep()
    {
        if (!gameInit || gameEnded)
            return;
        if (targetTiles.Count > 0 || actionRunning)
        {
            DropFromServer("SleepTurn", "pawn " + playerOnTurn + " is in the middle of its move");
            return;
        }
        SleepEndTurn();
    }

    private void OnServerFightTarget(int e)
    {
        if (!gameInit || gameEnded)
            return;
        if (e < 0 || e >= pawnInstances.Count || pawnInstances[e].Team == PawnOnTurn.Team)
        {
            DropFromServer("PickFightTarget", "pawn " + e + " cannot be attacked");
            return;
        }

        readyToMove = false;
        if (pawnInstances[e].ActivePowerUp == PowerUpType.Stun)
        {
            // The stunned defender falls without a roll.
            fightingEnemyIdx = e;
            SetAllTargetable(false);
            ui.SetUIBlocked(true);
            actionRunning = true;
            PawnOnTurn.SetState("Attack");
            StartRoutine(ClearAttackForDefeatedFoe(e));
            return;
        }

        StartFightRolls(e);
    }

    private void OnMatchEnded(int gold)
    {
        if (gold < 0)
        {
            Log.Write("dropped a MatchEnded message: gold " + gold);
            return;
        }
        goldWon = gold;
        // The end screen may have opened first: from a state showing the end, on a device that came back after it.
        if (gameEnded)
            ui.ShowGoldWon(gold);
    }

    private void OnAtTurnEnd()
    {
        if (gameInit && !gameEnded)
            TurnEnding();
    }

    private void OnMatchDead()
    {
        if (gameInit)
        {
            ForceMatchEnd();
            return;
        }

        // Before the first state it counts only from a server that refused this device's token: then no state will
        // ever come (the match ended while the device was away, or the server restarted), and the end screen with
        // its way back to the menu is all there is. From a server that accepted it, a state may still come.
        if (gameEnded || network is not { PlayerAuthenticated: false })
            return;
        Log.Write("the match no longer exists");
        gameEnded = true;
        StopRefresh();
        ui.ShowMatchGone();
    }

    /// <summary>The pawns standing on the squares named (in the pawn list's order); none for no list.</summary>
    private List<PlayerPawnCtrl> PawnsAt(List<GSPawn>? named)
    {
        var found = new List<PlayerPawnCtrl>();
        if (named is null)
            return found;
        foreach (var pawn in pawnInstances)
            if (named.Exists(n => n?.Position is { } p && p.X == pawn.X && p.Z == pawn.Z))
                found.Add(pawn);
        return found;
    }

    /// <summary>Where a pawn can stand: a square of the board, or a team's start square beside it.</summary>
    private bool IsPawnSpot(PosData? position)
    {
        if (position is null)
            return false;
        if (SquareAt(position.X, position.Z) is not null)
            return true;
        foreach (var start in InteractionsHelper.FOREST_STARTING_POSITIONS)
            if (start.X == position.X && start.Z == position.Z)
                return true;
        return false;
    }
}
