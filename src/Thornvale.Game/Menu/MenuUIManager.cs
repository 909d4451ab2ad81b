using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Menu;

/// <summary>
/// The menu scene's controller: finds the screens by name, keeps them behind the loader until the first
/// connection outcome, then switches screens when one asks for it, loads a board when a match starts, and carries
/// out the avatar change.
/// </summary>
public sealed partial class MenuUIManager : Component
{
    public const string MUSIC_VOL_KEY = "music_vol";
    public const string SFX_VOL_KEY = "sfx_vol";
    public const string SET_OFFLINE_KEY = "set_offline";
    public const int DEFAULT_VOLUME_STEP = 5;

    private ScreenMenu? screenMenu;
    private ScreenIntro? screenIntro;
    private ScreenPlay? screenPlay;
    private ScreenBoardsPawns? screenBoardsPawns;
    private ScreenSettings? screenSettings;
    private ScreenLeaderboard? screenLeaderboard;
    private ScreenGoldLedger? screenGoldLedger;
    private RegularIcon? btnGoldHistory;
    private ScreenMatches? screenMatches;
    private RegularIcon? btnMyMatches;
    private LoaderSpin? imgIntroLoader;

    // The caption under the loader ("Connecting…"), shown and hidden with it.
    private GameObject? txtIntroLoader;
    private NetworkLogic? network;
    private bool gameConnectionInit;
    private AvatarSelector? avatarSelect;
    private readonly List<ProfileBox> profileBoxes = [];

    public ScreenMenu? ScreenMenu => screenMenu;
    public ScreenIntro? ScreenIntro => screenIntro;
    public ScreenPlay? ScreenPlay => screenPlay;
    public ScreenBoardsPawns? ScreenBoardsPawns => screenBoardsPawns;
    public ScreenSettings? ScreenSettings => screenSettings;
    public ScreenLeaderboard? ScreenLeaderboard => screenLeaderboard;
    public ScreenGoldLedger? ScreenGoldLedger => screenGoldLedger;

    public ScreenMatches? ScreenMatches => screenMatches;
    public AvatarSelector? AvatarSelect => avatarSelect;
    public LoaderSpin? IntroLoader => imgIntroLoader;
    public NetworkLogic? Network => network;
    public bool GameConnectionInit => gameConnectionInit;

    public override void Start()
    {
        FindScreens();
        Subscribe(true);

        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is { } link)
        {
            Listen(() => link.connectionChanged += OnConnectionChanged, () => link.connectionChanged -= OnConnectionChanged);
            Listen(() => link.receivedMessage += OnMessage, () => link.receivedMessage -= OnMessage);
        }

        // Hidden before the lookup starts: a lookup refused at once reports its outcome before its first wait, and
        // the screen that outcome opens must not be hidden again behind the loader.
        avatarSelect?.GameObject.SetActive(false);
        imgIntroLoader?.GameObject.SetActive(true);
        txtIntroLoader?.SetActive(true);
        HideScreens();
        network?.FetchAndConnectSocial();
        ApplyVolumes();
    }

    public override void OnDestroy()
    {
        Subscribe(false);
    }

    /// <summary>The first connection outcome of this scene opens the main menu or the account screen; later ones do nothing here.</summary>
    public void UpdateForConnection(bool isAuthenticated)
    {
        if (gameConnectionInit) return;
        imgIntroLoader?.GameObject.SetActive(false);
        txtIntroLoader?.SetActive(false);
        if (isAuthenticated)
        {
            avatarSelect?.UpdateSelected(network?.PlayerInfo?.AvaIdx ?? 0);
            InitMenu();
            // Back from an end screen's "Watch replay": the player's matches, fetching that one's record.
            if (Plan.ReplayMatchId is { } replay && screenMatches is not null)
            {
                OpenMatches();
                screenMatches.Watch(replay);
            }
        }
        else if (World.Settings.GetInt(SET_OFFLINE_KEY, 0) == 1)
        {
            InitMenu();
        }
        else
        {
            InitLogin();
        }
        gameConnectionInit = true;
    }

    public void HideScreens()
    {
        screenSettings?.GameObject.SetActive(false);
        screenPlay?.GameObject.SetActive(false);
        screenMenu?.GameObject.SetActive(false);
        screenIntro?.GameObject.SetActive(false);
        screenBoardsPawns?.GameObject.SetActive(false);
        screenLeaderboard?.GameObject.SetActive(false);
        screenGoldLedger?.GameObject.SetActive(false);
        screenMatches?.GameObject.SetActive(false);
    }

    public void InitMenu() => screenMenu?.Show();

    public void InitLogin() => screenIntro?.Show();

    /// <summary>What the menu was loaded with; every match it starts carries it, and gives it back on return.</summary>
    public MenuScenePlan Plan { get; set; } = new();

    /// <summary>Leaves the menu for the board scene: "WinterLevel" for board 1, "ForestLevel" for every other value;
    /// online when the connection was given a game server.</summary>
    public void LoadScene(int board) => LoadMatch(board, tutorial: false, resumed: false);

    /// <summary>The plan of the match the menu starts on <paramref name="board"/>.</summary>
    public MatchScenePlan PlanFor(int board, bool tutorial, bool resumed)
    {
        bool online = !tutorial && network is { OnlineGSMode: true };
        return new MatchScenePlan
        {
            Board = board == Boards.WINTER ? Boards.WINTER : Boards.FOREST,
            TutorialMode = tutorial,
            AutoPlay = Plan.AutoPlay,
            Online = online,
            GameServerIp = online ? network!.GAME_SERVER_IP : null,
            GameServerPort = online ? network!.GAME_SERVER_PORT : 0,
            Resumed = online && resumed,
            Menu = Plan,
        };
    }

    private void LoadMatch(int board, bool tutorial, bool resumed)
    {
        // The play screen's reward listener belongs to this scene; the board's HUD subscribes its own.
        screenPlay?.UnsubscribeReward();
        var plan = PlanFor(board, tutorial, resumed);
        World.LoadScene(plan.Scene, plan);
    }

    /// <summary>Leaves the menu to play a record on its board; the screen decides nothing.</summary>
    private void LoadReplay(Replays.ReplayScript script)
    {
        screenPlay?.UnsubscribeReward();
        var plan = new MatchScenePlan { Board = script.Record.Board, Online = true, Replay = script, AutoPlay = Plan.AutoPlay, Menu = Plan };
        World.LoadScene(plan.Scene, plan);
    }

    /// <summary>Leaves the menu to watch a running match with the social server's ticket: an online board that decides nothing.</summary>
    private void LoadWatch(Networking.Models.VM.WatchTicketVM ticket)
    {
        screenPlay?.UnsubscribeReward();
        var plan = PlanFor(ticket.Board, tutorial: false, resumed: false) with { WatchTicket = ticket.Ticket };
        World.LoadScene(plan.Scene, plan);
    }

    /// <summary>Leaves the menu for a pass-and-play match of <paramref name="seats"/> on <paramref name="board"/>: always offline.</summary>
    public void LoadPassAndPlay(int board, IReadOnlyList<PassAndPlaySeat> seats)
    {
        screenPlay?.UnsubscribeReward();
        var plan = PlanFor(board, tutorial: false, resumed: false) with { Online = false, GameServerIp = null, GameServerPort = 0, Resumed = false, PassAndPlay = seats };
        World.LoadScene(plan.Scene, plan);
    }

    private void LoadTutorial() => LoadMatch(Boards.FOREST, tutorial: true, resumed: false);

    public static string SceneFor(int board) => board == Boards.WINTER ? BoardLayouts.WINTER_SCENE : BoardLayouts.FOREST_SCENE;

    private void OnConnectionChanged(bool success, bool isAuthenticated) => UpdateForConnection(isAuthenticated);

    private void OnMessage(ParsedMessage msg)
    {
        if (msg.Type != MessageType.SetAvatar) return;
        avatarSelect?.Hide();
        if (!int.TryParse(msg.Content, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int idx))
        {
            Log.Write("dropped an avatar reply that is not a number");
            return;
        }
        if (network?.PlayerInfo is { } info) info.AvaIdx = idx;
        screenMenu?.AvatarChanged();
        screenPlay?.AvatarChanged();
    }

    private void ApplyVolumes()
    {
        var music = World.MainCamera?.GetComponent<AudioSource>();
        if (music is not null) music.Volume = VolumeOf(MUSIC_VOL_KEY);
        var effects = SoundHolder.instance;
        if (effects is not null) effects.Source.Volume = VolumeOf(SFX_VOL_KEY);
    }

    // A stored step outside 0..10 (a hand-edited file) is brought back into that range.
    private float VolumeOf(string key) => Math.Clamp(World.Settings.GetInt(key, DEFAULT_VOLUME_STEP), 0, 10) * 0.1f;
}
