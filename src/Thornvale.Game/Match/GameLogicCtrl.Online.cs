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

// The online client: every decision is the game server's. Its echoes wait while this screen still shows what came
// before them; the whole state can be asked for at any time and the board laid out again from it. Something in a
// state or an echo that does not fit this board is dropped with a log line, and the state is asked for again.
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
        serverMessages.Dice.Reset();
        serverMessages.Dice.judged += OnDiceJudged;
        serverMessages.Presenting = Presenting;
        serverMessages.Clock = () => Time.TotalTimeExact;
        World.Screen.focusChanged += OnFocusChanged;
    }

    /// <summary>Echoes waited for a screen that never came free: say what held them, and lay the board out anew.</summary>
    private void OnEchoesOverrun()
    {
        Log.Write("held by: walk " + targetTiles.Count + ", events " + shows.Count + ", card " + cardShowing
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
        serverMessages.Dice.judged -= OnDiceJudged;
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

    /// <summary>The server's pawn on turn, from its roll messages.</summary>
    private void OnNetworkPlayerOnTurn(int pot) => OnEchoedPawnOnTurn(pot);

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
        if (state.LastRoll is < 0 or > DiceRoller.FACES)
            return "a last roll of " + state.LastRoll;
        if (state.RollForCurrent is < 0 or > DiceRoller.FACES)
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
