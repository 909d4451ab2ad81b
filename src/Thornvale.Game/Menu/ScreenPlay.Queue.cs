using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>The play screen's talk with the social server: queue, room, join, leave, bots and the match start.</summary>
public sealed partial class ScreenPlay
{
    private void MainAction()
    {
        if (subMenu == SubMenu.JoinGameSettings)
        {
            btnFindGame?.DoneLoading();
            MoveToSubMenu(SubMenu.JoinGamePassword);
            return;
        }
        FindGame(subMenu == SubMenu.FriendGameSettings, null);
    }

    private void JoinRoom()
    {
        txtRoomPasswordError?.GameObject.SetActive(false);

        // A join always names a room: before the player changes a slot the password is what the box shows, never
        // absent (a join without a password would queue for a quick game).
        FindGame(false, pbJoin is null ? PasswordBox.EMPTY_CODE : pbJoin.Password ?? pbJoin.ShownCode);
    }

    public void FindGame(bool host, string? password)
    {
        StopRoutine(findGameRoutine);
        findGameRoutine = StartRoutine(RetryFindGame());
        isGameHost = host;
        var request = new MatchRequest
        {
            Host = host,
            Password = password,
            Board = boardSelect?.GetSelectedIndex() ?? 0,
            Pawns = pawnSelect?.GetSelectedIndex() ?? 0,
        };
        network?.SendToServer(new ParsedMessage(MessageType.FindGame, WireJson.Write(request)));
    }

    /// <summary>Gives the main button back after a while without an answer; nothing is sent again.</summary>
    public IEnumerator RetryFindGame()
    {
        yield return new WaitForSeconds(REPLY_TIMEOUT);
        btnFindGame?.DoneLoading();
        btnJoinRoom?.DoneLoading();
    }

    public IEnumerator RetryLeaveGame()
    {
        yield return new WaitForSeconds(REPLY_TIMEOUT);
        btnCancelFoundGame?.DoneLoading();
        btnCancelLobby?.DoneLoading();
        imgConfirm?.btnConfirmYes?.DoneLoading();
    }

    /// <summary>Once a lobby is full: after a while ask whether the match started meanwhile.</summary>
    public IEnumerator CheckGameState()
    {
        yield return new WaitForSeconds(STATE_CHECK_DELAY);
        if (!startingGame) SendCheckExistingGame();
    }

    private void SendCheckExistingGame() => network?.SendToServer(new ParsedMessage(MessageType.CheckExistingGame, string.Empty));

    private void SendBots(bool add) => network?.SendToServer(new ParsedMessage(MessageType.AddBotToFriendGame, add ? "True" : "False"));

    public void CancelGame()
    {
        btnCancelFoundGame?.DoneLoading();
        btnCancelLobby?.DoneLoading();
        if (SignedIn) imgConfirm?.Show(ConfirmationType.LeaveGame);
    }

    private void OnLeaveConfirmed(bool result, ConfirmationType type)
    {
        if (type != ConfirmationType.LeaveGame || !result) return;
        StopRoutine(leaveGameRoutine);
        leaveGameRoutine = StartRoutine(RetryLeaveGame());
        network?.SendToServer(new ParsedMessage(MessageType.LeaveGame, string.Empty));
    }

    public void HandleServerMessage(ParsedMessage msg)
    {
        switch (msg.Type)
        {
            case MessageType.CheckExistingGame:
                OnExistingGame(msg);
                break;
            case MessageType.RoomPasswordNotMatch:
                btnJoinRoom?.DoneLoading();
                StopRoutine(findGameRoutine);
                if (joinErrorText is not null && txtRoomPasswordError is not null) txtRoomPasswordError.Content = joinErrorText;
                txtRoomPasswordError?.GameObject.SetActive(true);
                break;
            case MessageType.WatchMatch:
                OnWatchAnswer(msg);
                break;
            case MessageType.FindGame:
                OnQueueUpdate(msg);
                break;
            case MessageType.LeaveGame:
                OnLeft();
                break;
        }
    }

    private void OnExistingGame(ParsedMessage msg)
    {
        // The main menu asks the same question to resume a match; its answer is the main menu's business.
        if (startingGame || !GameObject.ActiveInHierarchy) return;
        if (!WireJson.TryRead<ActiveMatchVM>(string.IsNullOrWhiteSpace(msg.Content) ? "null" : msg.Content, out var match)) return;
        if (match is not null)
        {
            if (!IsGameServer(match.GSAddress, match.GSPort)) return;
            StartMatch(match.GSAddress!, match.GSPort, match.Board);
            return;
        }

        btnCancelFoundGame?.DoneLoading();
        btnCancelLobby?.DoneLoading();
        btnFindGame?.DoneLoading();
        CloseLobby();
    }

    private void OnQueueUpdate(ParsedMessage msg)
    {
        if (startingGame) return;
        StopRoutine(findGameRoutine);
        if (subMenu is SubMenu.JoinGamePassword or SubMenu.FriendGameSettings) MoveToSubMenu(SubMenu.FriendGameLobby);
        else if (subMenu == SubMenu.QuickGameSettings) MoveToSubMenu(SubMenu.QuickGameLobby);

        inGame = true;
        btnFindGame?.DoneLoading();
        btnFriendGame?.DoneLoading();
        btnAddBot?.DoneLoading();
        btnRemoveBots?.DoneLoading();
        btnJoinRoom?.DoneLoading();

        if (!WireJson.TryRead<MatchQueueResult>(msg.Content, out var state) || state is null) return;

        // The room password is shown, never logged.
        if (state.Password is not null) pbLobby?.SetPassword(state.Password);
        NoteBotsDue(state);

        if (state.StartMatch)
        {
            if (!IsGameServer(state.GSAddress, state.GSPort)) return;
            StopRoutine(checkGameStateRoutine);
            imgConfirm?.Hide();
            StartMatch(state.GSAddress!, state.GSPort, state.Board);
            return;
        }

        ClearTeams();
        var players = state.Players ?? [];
        if (LobbyRows is { } rows)
        {
            // A lobby has three rows; a longer list from the server shows its first three.
            for (int i = 0; i < players.Count && i < rows.Count; i++)
                rows[i].SetPlayer(players[i]?.Name, AvatarSelector.PictureOf(players[i]?.AvaIdx ?? -1));
        }

        if (players.Count == 3)
        {
            StopRoutine(checkGameStateRoutine);
            checkGameStateRoutine = StartRoutine(CheckGameState());
        }
    }

    private void OnLeft()
    {
        StopRoutine(checkGameStateRoutine);
        StopRoutine(leaveGameRoutine);
        inGame = false;
        btnCancelFoundGame?.DoneLoading();
        btnCancelLobby?.DoneLoading();
        btnFindGame?.DoneLoading();
        imgConfirm?.Hide();
        CloseLobby();
    }

    private void CloseLobby() => MoveToSubMenu(subMenu == SubMenu.QuickGameLobby ? SubMenu.QuickGameSettings : SubMenu.GameType);

    private void StartMatch(string address, int port, int board)
    {
        startingGame = true;
        network?.SetGSCredentials(address, port);
        btnCancelFoundGame?.GameObject.SetActive(false);
        btnCancelLobby?.GameObject.SetActive(false);
        txtSGStarting?.GameObject.SetActive(true);
        txtLobbyStarting?.GameObject.SetActive(true);
        ShowCountdown();
        loadBoard?.Invoke(board);
    }

    /// <summary>The player rows of the lobby shown, or null outside a lobby.</summary>
    private List<TeamBar>? LobbyRows => subMenu switch
    {
        SubMenu.QuickGameLobby => quickTeamBars,
        SubMenu.FriendGameLobby => lobbyTeamBars,
        _ => null,
    };

    public void ClearTeams()
    {
        if (LobbyRows is not { } rows) return;
        foreach (var row in rows) row.ClearPlayer();
    }

    // A match start that names no usable game server would leave the player on a board that never connects.
    private static bool IsGameServer(string? address, int port)
    {
        if (!string.IsNullOrWhiteSpace(address) && NetworkLogic.IsPort(port)) return true;
        Log.Write("dropped a match start without a game server address and port");
        return false;
    }
}
