/*
 * Binds the play screen to its scene objects and keeps the board and pawn pickers in step with
 * settings and server data. Init walks all objects below the screen once and hands each to Take,
 * which stores it in a field by its name; a control missing from the scene leaves its field null,
 * so users of the fields test for null. Init then finds the network object and ties both pickers
 * to their stored settings. The lists of unlocked entries arrive later, through SetPickers, which
 * passes each to Offer. The buttons are found here but get their actions in Start.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Menu;

/// <summary>The play screen's controls, found by name once, and the board and pawn pickers.</summary>
public sealed partial class ScreenPlay
{
    public RegularIcon? btnFindGame;
    public RegularIcon? btnStartGameOffline;
    public Text? txtSGLostConnection;
    public ProfileBox? profileBox;
    /// <summary>
    /// Filled by Take in the order the objects are walked, and emptied at the start of Init so that
    /// no bar is listed twice.
    /// </summary>
    public readonly List<TeamBar> quickTeamBars = [];
    public readonly List<TeamBar> lobbyTeamBars = [];
    public GameObject? boxSGFound;
    public GameObject? boxSGSettings;
    public GameObject? boxSGType;
    public GameObject? boxSGGameLobby;
    public GameObject? boxSGJoinGame;
    public RegularIcon? btnCancelFoundGame;
    public SelectableBox? boardSelect;
    public SelectableBox? pawnSelect;
    public Text? txtSGStarting;
    public RegularIcon? btnSGBack;
    public RegularIcon? btnQuickGame;
    public RegularIcon? btnFriendGame;
    public RegularIcon? btnJoinGame;
    public RegularIcon? btnCancelLobby;
    public Text? txtLobbyStarting;
    public PasswordBox? pbLobby;
    public PasswordBox? pbJoin;
    public RegularIcon? btnJoinRoom;
    public Text? txtRoomPasswordError;
    public RegularIcon? btnAddBot;
    public RegularIcon? btnRemoveBots;
    public Image? boardPlaceholder;
    public Text? txtPlayCost;
    public RegularIcon? btnWatchVideo;
    public ConfirmDialog? imgConfirm;
    public NetworkLogic? network;
    /// <summary>
    /// Set by Init. Start, Show, MoveToSubMenu and UpdateForConnection test it first, because any
    /// of them may be the first to need the controls.
    /// </summary>
    public bool hasPreInit;

    /// <summary>
    /// Holds the click actions that Start registers through On; OnDestroy clears them.
    /// </summary>
    private readonly ButtonHooks buttons = new();

    private void On(RegularIcon? button, Action action) => buttons.On(button, action);

    public void Init()
    {
        hasPreInit = true;
        subMenu = SubMenu.GameType;
        quickTeamBars.Clear();
        lobbyTeamBars.Clear();
        // The screen's own object is skipped: only what lies below it is matched by name.
        foreach (var go in GameObject.SelfAndDescendants())
            if (go != GameObject) Take(go);
        network = World.FindObjectOfType<NetworkLogic>(true);
        RememberPick(boardSelect, PLAYER_BOARD_KEY);
        RememberPick(pawnSelect, PLAYER_PAWN_KEY);
    }

    // Each object is tested against the names in this order; the first match applies.
    private void Take(GameObject go)
    {
        string name = go.Name;
        // Pass-and-play takes its own controls first; an object it claims is not tested against
        // the names below.
        if (TakePassAndPlay(go)) return;
        switch (name)
        {
            case "btnFindGame": btnFindGame = go.GetComponent<RegularIcon>(); return;
            case "btnStartGameOffline": btnStartGameOffline = go.GetComponent<RegularIcon>(); return;
            case "txtSGLostConnection": txtSGLostConnection = go.GetComponent<Text>(); return;
            case "profileBox": profileBox = go.GetComponent<ProfileBox>(); return;
            case "txtBotsCountdown": txtBotsCountdown = go.GetComponent<Text>(); return;
            case "txtSGServer": txtSGServer = go.GetComponent<Text>(); return;
        }
        // The prefix alone is not enough: an object without a TeamBar falls through to the exact
        // names below. The match is case-sensitive, so "teamRow" could be a quick game bar but
        // "TeamRow" could not.
        if (name.StartsWith("team", StringComparison.Ordinal) && go.GetComponent<TeamBar>() is { } quick) { quickTeamBars.Add(quick); return; }
        if (name.StartsWith("lobbyT", StringComparison.Ordinal) && go.GetComponent<TeamBar>() is { } room) { lobbyTeamBars.Add(room); return; }
        switch (name)
        {
            case "boxSGFound": boxSGFound = go; break;
            case "boxSGSettings": boxSGSettings = go; break;
            case "boxSGType": boxSGType = go; break;
            case "boxSGGameLobby": boxSGGameLobby = go; break;
            case "boxSGJoinGame": boxSGJoinGame = go; break;
            case "btnCancelFoundGame": btnCancelFoundGame = go.GetComponent<RegularIcon>(); break;
            case "boardSelect": boardSelect = go.GetComponent<SelectableBox>(); break;
            case "pawnSelect": pawnSelect = go.GetComponent<SelectableBox>(); break;
            case "txtSGStarting": txtSGStarting = go.GetComponent<Text>(); break;
            case "btnSGBack": btnSGBack = go.GetComponent<RegularIcon>(); break;
            case "btnQuickGame": btnQuickGame = go.GetComponent<RegularIcon>(); break;
            case "btnFriendGame": btnFriendGame = go.GetComponent<RegularIcon>(); break;
            case "btnJoinGame": btnJoinGame = go.GetComponent<RegularIcon>(); break;
            case "btnCancelLobby": btnCancelLobby = go.GetComponent<RegularIcon>(); break;
            case "txtLobbyStarting": txtLobbyStarting = go.GetComponent<Text>(); break;
            case "pbLobby": pbLobby = go.GetComponent<PasswordBox>(); break;
            case "pbJoin": pbJoin = go.GetComponent<PasswordBox>(); break;
            case "btnJoinRoom": btnJoinRoom = go.GetComponent<RegularIcon>(); break;
            case "btnWatchRoom": btnWatchRoom = go.GetComponent<RegularIcon>(); break;
            case "txtRoomPasswordError": txtRoomPasswordError = go.GetComponent<Text>(); break;
            case "btnAddBot": btnAddBot = go.GetComponent<RegularIcon>(); break;
            case "btnRemoveBots": btnRemoveBots = go.GetComponent<RegularIcon>(); break;
            case "boardPlaceholder": boardPlaceholder = go.GetComponent<Image>(); break;
            case "txtPlayCost": txtPlayCost = go.GetComponent<Text>(); break;
            case "btnWatchVideo": btnWatchVideo = go.GetComponent<RegularIcon>(); break;
            case "imgConfirm": imgConfirm = go.GetComponent<ConfirmDialog>(); break;
        }
    }

    // The board and pawn picks are the player's settings too: shown again at the next start, stored at each change.
    private void RememberPick(SelectableBox? box, string key)
    {
        if (box is null) return;
        // Without a stored pick the box keeps the start entry it already has.
        if (World.Settings.HasKey(key)) box.startEntry = World.Settings.GetInt(key, 0);
        void Store()
        {
            World.Settings.SetInt(key, box.GetSelectedIndex());
            World.Settings.Save();
        }
        // Store captures the box and key, and both lambdas name that same local function, so the
        // handler removed is equal to the one added.
        Listen(() => box.changed += Store, () => box.changed -= Store);
    }

    // The server's lists of unlocked boards and pawns choose what the pickers offer; entries the pickers have no
    // picture for are left out, and an empty list offers the first entry, which every player owns.
    private void SetPickers(List<int>? boards, List<int>? pawns)
    {
        Offer(boardSelect, boards);
        Offer(pawnSelect, pawns);
    }

    /// <summary>
    /// Replaces the entries a box offers while keeping the picked picture where it is still
    /// offered. selectedIndex is a position in availableIndices, not a picture number, so it has to
    /// be worked out anew for each list.
    /// </summary>
    private static void Offer(SelectableBox? box, List<int>? entries)
    {
        if (box is null) return;
        // With five sprites, the list 3, 1, 3, 9, -1 becomes 1, 3: out-of-range numbers and
        // repeats go, and the rest is sorted. A null list counts as empty.
        var usable = (entries ?? []).Where(i => i >= 0 && i < box.sprites.Length).Distinct().Order().ToList();
        if (usable.Count == 0) usable.Add(0);
        // Read before the new list is set, since the current position only has meaning in the old
        // one.
        var before = box.availableIndices;
        // Turns the position into a picture number. With 0, 2, 5 on offer and position 1, kept is
        // 2. If no list was set yet, selectedIndex already is the picture number; a position
        // outside the old list gives 0.
        int kept = before is null ? box.selectedIndex : box.selectedIndex >= 0 && box.selectedIndex < before.Count ? before[box.selectedIndex] : 0;
        box.SetAvailableIndices(usable);
        // If the new list is 0, 1, 2, 5, the kept picture 2 now sits at position 2. A picture no
        // longer offered gives -1, and the first entry is picked instead.
        int position = usable.IndexOf(kept);
        box.selectedIndex = position < 0 ? 0 : position;
        box.UpdateActiveSprite();
    }
}
