using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Match;

/// <summary>
/// The match controller of a board scene: participants, pawns and pickups, the turn cycle,
/// moves, fights, claims and the end of the match. Split by concern over the partial files.
/// </summary>
public sealed partial class GameLogicCtrl : Component
{
    // Set by the board scene.
    /// <summary>The HUD, or a headless view: what the match shows on and hears from.</summary>
    public IMatchView ui = null!;

    /// <summary>The HUD when the match is shown on one (not in a headless world).</summary>
    public UIManager? Hud => ui as UIManager;
    public GameObject[] pawnModels = [];
    public int board;
    public Material[] pawnBodyMaterials = [];
    public Material[] pawnWeaponMaterials = [];
    public Camera? endCamera;
    public Powerup? powerupTemplate;
    public AudioClip? acPowerupPick;
    public AudioClip? acWin;

    // Pawns in creation order, which is the turn order.
    public List<PlayerPawnCtrl> pawnInstances = [];
    public int playerOnTurn;

    // The board.
    public GameObject[] allTiles = [];
    public ClaimTarget[] claimTargets = [];
    public Powerup[] powerUps = [];

    // Turn and move state.
    public List<Tile> targetTiles = [];
    public bool facingTargetPos;
    public int targetTileIdx;
    public int currentPlayerFightRoll;
    public bool enemyTurn;
    public bool readyToMove;
    public bool toggleCamView;
    public float cameraZoomLevel = 20f;
    public Vector2 cameraPan;
    public List<PlayerPawnCtrl> enemyTargets = [];
    public InteractionType targetTileInteraction = InteractionType.InstantKill;
    public bool holdForAction;
    public int? fightingEnemyIdx;
    public bool waitingPlayerResponse;
    public bool facingEnemy;
    public int lastTurnRoll;

    // Match lifecycle.
    public bool gameEnded;
    public bool gameInit;
    public int goldWon;

    /// <summary>The match this controller runs: participants, modes, generator. Set by the builder; without one the
    /// controller plays an offline match against bots.</summary>
    public MatchContext match = null!;

    // Online play.
    public IGameServerClient? network;
    public PowerupLocation? networkPowerup;
    public GSClaimTarget? nextCTData;
    public Routine? refreshGSRoutine;

    /// <summary>The Tile of every object of allTiles, in the same order (tiles never change during a match).</summary>
    private Tile[] tiles = [];

    private Random random => match.Random;
    private Camera? mainCamera;

    public override void Update()
    {
        // The server's echoes that waited for what was being shown go on now, before this frame moves anything.
        serverMessages?.Release();
        if (gameEnded || !gameInit)
            return;
        TrackActivePlayer();
        ManageMovement();
        ManageFacing();
        if (authority is not null)
            PlayLocally();
        else if (FollowsServer)
            ShowNext();
    }

    public override void OnDestroy()
    {
        UnsubscribeOnline();
        if (match is not null)
            World.ClearInstance(match);
    }

    private PlayerPawnCtrl PawnOnTurn => pawnInstances[playerOnTurn];

    /// <summary>The match's participants; entry i is team i.</summary>
    public List<PlayerPawnTeam> Participants => match.Participants;

    private PlayerPawnTeam ParticipantOf(PlayerPawnCtrl pawn) => Participants[(int)pawn.Team];

    /// <summary>Every participant except the one of <paramref name="team"/>, in list order.</summary>
    private List<PlayerPawnTeam> EnemiesOf(Teams team)
    {
        var enemies = new List<PlayerPawnTeam>(Participants.Count);
        foreach (var p in Participants)
            if (p.Team != team)
                enemies.Add(p);
        return enemies;
    }

    private bool IsOnline => match.Online;

    /// <summary>The analytics event of an online match, and of one played on this device alone (the tutorial
    /// included): each says which kind of match started and ended.</summary>
    public const string ONLINE_MATCH_EVENT = "online_match";

    public const string OFFLINE_MATCH_EVENT = "offline_match";

    private string MatchEvent => IsOnline ? ONLINE_MATCH_EVENT : OFFLINE_MATCH_EVENT;
}
