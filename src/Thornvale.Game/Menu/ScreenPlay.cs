/*
 * Drives the play screen as a set of sub-menus, from choosing a game type to starting a board.
 * Start hooks the buttons and network events, and Show resets the screen each time it opens. A
 * button press leads to MoveToSubMenu, which records the new state in subMenu and shows or hides
 * the boxes and buttons to match. UpdateForConnection refreshes what depends on the server
 * whenever the connection changes, until startingGame is set. Offline play leaves through
 * loadBoard, and backing out of the first menu through cancelPlay.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Menu;

/// <summary>
/// Where a match is prepared: the online game types (quick game, friend room, join a room), the offline settings,
/// the lobbies that fill while the social server gathers players, and the hand-over to the board when the match starts.
/// </summary>
public sealed partial class ScreenPlay : Component
{
    public const int QUICK_GAME_PRICE = 10;
    public const float REPLY_TIMEOUT = 5f;
    public const float STATE_CHECK_DELAY = 5f;
    public const float DIMMED = 0.5f;
    public const string PLAYER_PAWN_KEY = "player_pawn";
    public const string PLAYER_BOARD_KEY = "player_board";

    public static readonly Color PRICE_SHORT = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>
    /// Changed through MoveToSubMenu, so that the visible boxes agree with it; only Init sets it
    /// directly, before anything is shown.
    /// </summary>
    public SubMenu subMenu;
    /// <summary>
    /// Set once the hand-over to a match begins. From then on UpdateForConnection changes nothing
    /// and answers to a watch request are dropped.
    /// </summary>
    public bool startingGame;
    /// <summary>
    /// MoveToSubMenu reads this to show the bot buttons, so it must be up to date before the move
    /// to a lobby.
    /// </summary>
    public bool isGameHost;
    public bool inGame;
    public Routine? findGameRoutine;
    public Routine? leaveGameRoutine;
    public Routine? checkGameStateRoutine;

    public event Action<int>? loadBoard;
    public event Action? cancelPlay;

    private bool Connected => network?.IsConnected ?? false;

    /// <summary>
    /// True only when network is not null, which is what lets Show use network without another
    /// test.
    /// </summary>
    private bool SignedIn => Connected && (network?.PlayerAuthenticated ?? false);

    public override void Start()
    {
        // The controls must be found before the actions below can be attached to them.
        if (!hasPreInit) Init();
        On(btnFindGame, MainAction);
        On(btnStartGameOffline, StartOffline);
        On(btnCancelFoundGame, CancelGame);
        On(btnCancelLobby, CancelGame);
        On(btnSGBack, Back);
        On(btnQuickGame, () => ChooseType(SubMenu.QuickGameSettings));
        On(btnFriendGame, () => ChooseType(SubMenu.FriendGameSettings));
        On(btnJoinGame, () => ChooseType(SubMenu.JoinGameSettings));
        On(btnJoinRoom, JoinRoom);
        On(btnWatchRoom, WatchRoom);
        On(btnWatchVideo, ShowRewardedVideo);
        On(btnAddBot, () => SendBots(true));
        On(btnRemoveBots, () => SendBots(false));
        WirePassAndPlay();
        SubscribeReward();

        // Without a network object nothing is subscribed, and the screen still works for offline
        // play.
        if (network is { } link)
        {
            Listen(() => link.connectionChanged += UpdateForConnection, () => link.connectionChanged -= UpdateForConnection);
            Listen(() => link.receivedMessage += HandleServerMessage, () => link.receivedMessage -= HandleServerMessage);
        }

        if (imgConfirm is { } confirm)
        {
            Listen(() => confirm.onConfirm += OnLeaveConfirmed, () => confirm.onConfirm -= OnLeaveConfirmed);
            confirm.Hide();
        }

        // The event reports later changes only, so the present state is applied once by hand.
        UpdateForConnection(Connected, network?.PlayerAuthenticated ?? false);
    }

    public override void OnDestroy()
    {
        buttons.Clear();
    }

    /// <summary>
    /// Opens the screen at the game type menu. The pickers first fall back to entry 0, and a
    /// signed-in player's unlocked boards and pawns then widen the choice.
    /// </summary>
    public void Show()
    {
        if (!hasPreInit) Init();
        GameObject.SetActive(true);
        UpdateForConnection(Connected, network?.PlayerAuthenticated ?? false);
        SetPickers([0], [0]);
        if (SignedIn && network!.PlayerInfo is { } info)
        {
            SetPickers(info.UnlockedBoards, info.UnlockedPawns);
            // The three tests split at the same price of 10. With 9 gold the cost is red, the
            // quick game button is hidden and the video button shows; with 10 gold the cost is
            // white, the quick game shows and the video button is hidden.
            if (txtPlayCost is not null) txtPlayCost.Color = info.Gold < QUICK_GAME_PRICE ? PRICE_SHORT : Color.White;
            btnQuickGame?.GameObject.SetActive(info.Gold > QUICK_GAME_PRICE - 1);
            btnWatchVideo?.GameObject.SetActive(info.Gold < QUICK_GAME_PRICE);
        }
        DimGameTypes(!SignedIn);
        MoveToSubMenu(SubMenu.GameType);
    }

    // The game types are dimmed while they cannot be used, and bright again once they can; the buttons keep their colour.
    private void DimGameTypes(bool dim)
    {
        foreach (var button in new[] { btnQuickGame, btnFriendGame, btnJoinGame })
        {
            // Only the alpha changes, so a dimmed button can still be pressed; ChooseType does the
            // refusing.
            var img = button?.GetComponent<Image>();
            if (img is not null) img.Color = img.Color.WithAlpha(dim ? DIMMED : 1f);
        }
    }

    /// <summary>Called right after <see cref="Show"/> for the main menu's offline choice.</summary>
    public void PlayOffline() => MoveToSubMenu(SubMenu.OfflineGameSettings);

    /// <summary>
    /// Sets the visibility of the boxes and buttons from newMenu alone, apart from the host flag
    /// and the connection, so it can be called from any state, or again for the same one.
    /// </summary>
    public void MoveToSubMenu(SubMenu newMenu)
    {
        if (!hasPreInit) Init();
        // A new wait knows nothing of the last one's bots until the server's first word.
        if (newMenu == SubMenu.QuickGameLobby && subMenu != SubMenu.QuickGameLobby) botsDueAt = double.NaN;
        subMenu = newMenu;
        // These four states share one settings box; the lines below vary what it holds.
        bool settings = newMenu is SubMenu.QuickGameSettings or SubMenu.FriendGameSettings or SubMenu.JoinGameSettings or SubMenu.OfflineGameSettings;
        boxSGSettings?.SetActive(settings);
        boxSGFound?.SetActive(newMenu == SubMenu.QuickGameLobby);
        boxSGType?.SetActive(newMenu == SubMenu.GameType);
        boxSGGameLobby?.SetActive(newMenu == SubMenu.FriendGameLobby);
        boxSGJoinGame?.SetActive(newMenu == SubMenu.JoinGamePassword);
        // Hidden at each move, so that a refusal from an earlier attempt is not still there on
        // return.
        txtRoomPasswordError?.GameObject.SetActive(false);
        btnAddBot?.GameObject.SetActive(isGameHost);
        btnRemoveBots?.GameObject.SetActive(isGameHost);
        // Someone who joins a room does not pick its board, so a placeholder stands where the
        // board picker would be.
        boardSelect?.GameObject.SetActive(newMenu != SubMenu.JoinGameSettings);
        boardPlaceholder?.GameObject.SetActive(newMenu == SubMenu.JoinGameSettings);
        // The same rule is in UpdateForConnection: offline play needs no server, so only the other
        // menus dim the main button. Keep both in step.
        SetMainButtonAlpha(newMenu == SubMenu.OfflineGameSettings || Connected ? 1f : DIMMED);
        if (btnFindGame?.Label is { } label) label.Content = MainLabel(newMenu);
        txtLobbyStarting?.GameObject.SetActive(false);
        txtSGStarting?.GameObject.SetActive(false);
        btnStartGameOffline?.GameObject.SetActive(newMenu == SubMenu.OfflineGameSettings);
        btnFindGame?.GameObject.SetActive(newMenu != SubMenu.OfflineGameSettings);
        // A lobby is left through its cancel button, which runs CancelGame. Hiding the back button
        // also stops the back key there, because GoBack tests whether it is active.
        btnSGBack?.GameObject.SetActive(newMenu is not (SubMenu.QuickGameLobby or SubMenu.FriendGameLobby));
        ShowPassAndPlay(newMenu);
    }

    public static string MainLabel(SubMenu menu) => menu switch
    {
        SubMenu.QuickGameSettings => "FIND GAME",
        SubMenu.FriendGameSettings => "CREATE GAME",
        SubMenu.JoinGameSettings => "CONTINUE",
        _ => "START GAME",
    };

    public void UpdateForConnection(bool connected, bool isAuthenticated)
    {
        // The match is already being handed over, so a lost or regained connection must not alter
        // the screen now.
        if (startingGame) return;
        if (!hasPreInit) Init();
        txtSGLostConnection?.GameObject.SetActive(!connected);
        ShowServerLine();
        profileBox?.GameObject.SetActive(connected && isAuthenticated);
        SetMainButtonAlpha(connected || subMenu == SubMenu.OfflineGameSettings ? 1f : DIMMED);
        if (network is { PlayerAuthenticated: true, PlayerInfo: { } info }) profileBox?.SetPlayerData(info, AvatarSelector.PictureOf(info.AvaIdx));
        // Offer keeps the current pick if it is still unlocked, so repeated connection events do
        // not move the player's choice.
        if (connected && isAuthenticated && network?.PlayerInfo is { } player) SetPickers(player.UnlockedBoards, player.UnlockedPawns);

        // After a reconnection the player may have been placed in a match meanwhile.
        if (inGame && connected && isAuthenticated) SendCheckExistingGame();
    }

    /// <summary>Shows the profile box again with the kept player record and its avatar.</summary>
    public void AvatarChanged()
    {
        if (network?.PlayerInfo is { } info) profileBox?.SetPlayerData(info, AvatarSelector.PictureOf(info.AvaIdx));
    }

    private void SetMainButtonAlpha(float alpha)
    {
        // Fades the whole button through its CanvasGroup; a button without one keeps its look.
        var group = btnFindGame?.GetComponent<CanvasGroup>();
        if (group is not null) group.Alpha = alpha;
    }

    private void ChooseType(SubMenu menu)
    {
        // Tested at the press, since the connection may have changed after the buttons were last
        // dimmed.
        if (SignedIn) MoveToSubMenu(menu);
    }

    /// <summary>The back key: closes the leave dialog, or does what the back button does where it shows.</summary>
    public void GoBack()
    {
        // An open dialog takes the key press for itself, so one press never both closes it and
        // leaves the menu.
        if (imgConfirm is { GameObject.ActiveSelf: true })
        {
            imgConfirm.Hide();
            return;
        }
        if (btnSGBack is { GameObject.ActiveSelf: true }) Back();
    }

    /// <summary>
    /// Steps back one level: pass-and-play to the offline settings, the offline settings and the
    /// game type menu out of the screen, and everything else to the game type menu.
    /// </summary>
    private void Back()
    {
        if (subMenu is SubMenu.PassAndPlaySettings) MoveToSubMenu(SubMenu.OfflineGameSettings);
        else if (subMenu is SubMenu.OfflineGameSettings or SubMenu.GameType) cancelPlay?.Invoke();
        else MoveToSubMenu(SubMenu.GameType);
    }

    private void StartOffline()
    {
        btnStartGameOffline?.DoneLoading();
        btnStartGameOffline?.GameObject.SetActive(false);
        txtSGStarting?.GameObject.SetActive(true);

        // The offline match takes the player's pawn model from this setting: store the pick the player made.
        World.Settings.SetInt(PLAYER_PAWN_KEY, pawnSelect?.GetSelectedIndex() ?? 0);
        // Saved before loadBoard is raised, because its handlers run inside that call and may read
        // the pawn at once.
        World.Settings.Save();
        loadBoard?.Invoke(boardSelect?.GetSelectedIndex() ?? 0);
    }
}
