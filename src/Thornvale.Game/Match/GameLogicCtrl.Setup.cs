using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Telemetry;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    private const string PLAYER_NAME_KEY = "player_name";
    private const string PLAYER_PAWN_KEY = "player_pawn";
    private const string PLAYER_AVA_KEY = "player_ava";
    private const int MAX_PAWNS_PER_TEAM = 3;
    private const int AVATAR_COUNT = 36;

    public override void Start()
    {
        targetTiles = [];
        match ??= MatchContext.Of(World) ?? MatchContext.FromPlan(World, null);
        mainCamera = ui.MainCamera;

        BuildParticipants();

        allTiles = World.FindObjectsWithTag("TILE").ToArray();
        tiles = TileComponents();

        var houses = World.FindObjectsWithTag("HOUSE");
        houses.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        claimTargets = new ClaimTarget[houses.Count];
        for (int i = 0; i < houses.Count; i++)
        {
            var target = houses[i].GetComponent<ClaimTarget>()!;
            claimTargets[i] = target;
        }

        ui.diceRoll += OnDieRolled;
        ui.playerOnTurn += OnNetworkPlayerOnTurn;
        ui.zoomBy += OnZoomBy;
        ui.toggleView += OnToggleView;
        ui.panBy += OnPanBy;
        ui.sleep += OnSleep;
        ui.powerupFaded += OnPowerupFaded;

        foreach (var tile in tiles)
            tile.tileTargeted += OnTileTargeted;

        if (endCamera is not null)
            endCamera.Enabled = false;

        network ??= match.Link ?? World.FindObjectOfType<NetworkLogic>();
        // Only an online client hears its game server; a match run as the authority gets its decisions otherwise.
        if (network is not null && IsOnline)
            SubscribeOnline(network);

        // A device that only watches plays no match of its own: no analytics, no adverts, no game server of its own
        // to reach when its echoes come in-process.
        if (!match.Watching)
            Analytics.LogEvent(World, MatchEvent, "started", 1);
        if (IsOnline && !match.TutorialMode)
        {
            if (match.Replay is null)
                network?.ConnectGame();
        }
        else
        {
            StartLocal();
            if (match.TutorialMode)
                ui.Tutorial?.Show(match.TutorialStep);
        }

        if (!match.Watching)
            StartAdverts();
    }

    private void BuildParticipants()
    {
        // A server's builder names the participants; an offline match makes its own.
        if (match.Participants.Count > 0)
        {
            return;
        }

        var settings = World.Settings;
        var blue = new PlayerPawnTeam
        {
            Team = Teams.Blue,
            Name = settings.GetString(PLAYER_NAME_KEY, "You"),
            ModelIndex = StoredIndex.Read(settings, PLAYER_PAWN_KEY, ModelCount, "pawn models"),
            AvaIdx = StoredIndex.Read(settings, PLAYER_AVA_KEY, AVATAR_COUNT, "avatars"),
            IsBot = match.AutoPlay,
        };
        match.Participants = [blue, MakeBot(Teams.Red), MakeBot(Teams.Green)];
    }

    // The scene's templates; a scene without them still draws the usual number for replays.
    private int ModelCount => pawnModels.Length > 0 ? pawnModels.Length : MatchPieces.MODEL_COUNT;

    // A participant's model index may come from a peer: one outside the templates gets the first.
    private GameObject PawnModel(PlayerPawnTeam participant) =>
        pawnModels[StoredIndex.Check(participant.ModelIndex, pawnModels.Length, $"Pawn model of {participant.Team}", "pawn models")];

    private PlayerPawnTeam MakeBot(Teams team)
    {
        // Draw order matters for replays: name, template, avatar.
        string name = BotHelper.GetBotNameForTeam(team, random);
        int model = random.Next(0, MatchPieces.MODEL_COUNT);
        int ava = random.Next(0, AVATAR_COUNT);
        return new PlayerPawnTeam { Team = team, Name = name, ModelIndex = model, AvaIdx = ava, IsBot = true };
    }

    private Tile[] TileComponents()
    {
        var tiles = new List<Tile>(allTiles.Length);
        foreach (var go in allTiles)
            if (go.GetComponent<Tile>() is { } t)
                tiles.Add(t);
        return tiles.ToArray();
    }

    private PlayerPawnCtrl CreatePawn(PlayerPawnTeam participant, Vector3 position, Quaternion rotation)
    {
        var go = World.Instantiate(PawnModel(participant), position, rotation);
        var pawn = go.GetComponent<PlayerPawnCtrl>()!;
        int team = (int)participant.Team;
        pawn.SetMaterials(pawnBodyMaterials[team], pawnWeaponMaterials[team]);
        pawn.Team = participant.Team;
        pawn.targetedEnemy += OnPawnTargeted;
        return pawn;
    }

    private void OnPawnTargeted(PlayerPawnCtrl pawn)
    {
        // A die that tumbles here is the roll again after a 6, already chosen instead of the fight.
        if (!enemyTurn && !ui.DiceRolling)
            OnPickedEnemyToFight(pawnInstances.IndexOf(pawn));
    }
}
