using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.MatchUI;

/// <summary>The match HUD: turns presses on its controls into events for the match controller, shows what the
/// controller tells it, and in an online match handles the chat, connection, bonus and roll messages itself.</summary>
public sealed partial class UIManager : Component
{
    public const string MENU_SCENE = "Menu";
    public const float STATUS_CLEAR_TIME = 5f;
    public const float BANNER_ALPHA = 200f / 255f;

    // Controls, found by name at start-up.
    public DiceRoller? dice;
    public ZoomControls? zoomControls;
    public DraggingZone? dragger;
    public PowerupUI? powerupInfo;
    public RegularIcon? iconSleepTurn;
    public List<Image> turnImages = [];
    public Image? imgPlayerOnTurn;
    public Image? imgAvatar;
    public Text? txtPlayerOnTurn;
    public Text? txtPickFightTarget;
    public ToggleIcon? iconWorld;
    public GameObject? gameUI;
    public GameObject? endUI;
    public RollDisplayer? rollPlayer;
    public RollDisplayer? rollEnemy;
    public Text? txtWinnerTitle;
    public Text? txtGoldWon;
    public Text? txtTeamWon;
    public RegularIcon? btnContinue;
    public RegularIcon? btnWatchVideo;
    public Text? txtBonusNote;
    public RematchBox? rematchBox;
    public Text? txtDiceVerdict;
    public Image? imgOfflineMessage;
    public Text? txtRewardOffline;
    public Text? txtTurnCounter;
    public TutorialBox? imgTutorial;
    public LeaveBox? imgLeaveGame;
    public Image? imgOffline;
    public Text? txtStatusMessages;
    public RegularIcon? iconMessage;
    public MessageBox? imgMessageBox;
    public Text? txtGameInit;

    /// <summary>The winner's portrait on the end screen (optional).</summary>
    public Image? imgWinnerAvatar;

    // Scene data.
    public Texture[] avatars = [];
    public AudioClip? acSnore;
    public AudioClip? acVictory;
    public AudioClip? acCoinPickup;
    public AudioClip? acClockTick;

    // State.
    public GameViewMode currentViewMode;
    public int goldWonThisGame;

    /// <summary>The match's own gold in <see cref="goldWonThisGame"/> (the rest is bonus).</summary>
    public int matchGoldShown;

    public Routine? goldCountRoutine;
    public Routine? turnEndingRoutine;
    public Routine? clearStatusRoutine;
    public IGameServerClient? network;

    /// <summary>The reward-result handler, kept so it can be unsubscribed when the match is left.</summary>
    public Action<bool>? openQM;

    /// <summary>The bonus of this match was asked for and not given back to try again (on its way, paid, or refused for good).</summary>
    public bool bonusClaimed;

    /// <summary>The timer of a bonus request that waits for its answer.</summary>
    public Routine? bonusAnswerRoutine;

    public bool hasInit;

    public event Action<int>? diceRoll;
    public event Action<int>? playerOnTurn;
    public event Action<GSClaimTarget?>? networkClaimedTarget;
    public event Action<int>? zoomBy;
    public event Action<Vector2>? panBy;
    public event Action<bool, GameViewMode>? toggleView;
    public event Action? sleep;
    public event Action<PowerUpType>? powerupFaded;

    /// <summary>The tutorial card.</summary>
    public TutorialBox? Tutorial
    {
        get
        {
            Init();
            return imgTutorial;
        }
    }

    /// <summary>An online match: a connection manager exists and the game is in online-match mode.</summary>
    public bool IsOnline => network is not null && Match?.Online == true;

    /// <summary>The player can write to the match's chat: online, with a game server behind the match. A replay of a
    /// record has none to hear a line, so it offers no chat (a live watcher still reads the lines on the feed).</summary>
    public bool CanChat => IsOnline && Match?.Replay is null;

    /// <summary>The match this HUD shows (none in galleries that show the HUD alone).</summary>
    public MatchContext? Match => MatchContext.Of(World);

    /// <summary>The HUD's own audio source (snore, victory, coins, ticks).</summary>
    public AudioSource Source => GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public override void Start() => Init();

    public override void Update()
    {
        // While an advert covers the match the back key is the advert's.
        if (Input.GetKeyDown(Key.Back) && AdvertHandler.Of(World) is not { AdvertOnScreen: true }) imgLeaveGame?.Toggle();
    }
}
