using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;

namespace Thornvale.Game.MatchUI;

/// <summary>Start-up: finding the controls, wiring them, the connection, what starts hidden, the volumes.</summary>
public sealed partial class UIManager
{
    public const string MUSIC_VOLUME_KEY = "music_vol";
    public const string SFX_VOLUME_KEY = "sfx_vol";
    public const int DEFAULT_VOLUME = 5;

    /// <summary>Runs once, at start or at the first call from the match controller, whichever comes first.</summary>
    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        FindControls();
        network = World.FindObjectOfType<NetworkLogic>(true);
        WireControls();
        if (network is not null)
        {
            network.connectionChanged += OnConnectionChanged;
            SubscribeMessages(network.GameServer, true);
        }
        if (dice is not null) dice.IsNetworkMode = IsOnline;
        iconMessage?.GameObject.SetActive(IsOnline);
        HideAtStart();
        ApplyVolumes();
    }

    private void FindControls()
    {
        var root = GameObject;
        dice = root.GetComponentInChildren<DiceRoller>(true);
        zoomControls = root.GetComponentInChildren<ZoomControls>(true);
        dragger = root.GetComponentInChildren<DraggingZone>(true);
        powerupInfo = root.GetComponentInChildren<PowerupUI>(true);
        iconSleepTurn = root.FindDescendant<RegularIcon>("iconSleepTurn");
        turnImages = [];
        foreach (var go in root.SelfAndDescendants())
            if (go != root && go.Name.StartsWith("imgTurn", StringComparison.Ordinal) && go.GetComponent<Image>() is { } img) turnImages.Add(img);
        imgPlayerOnTurn = root.FindDescendant<Image>("imgPlayerOnTurn");
        imgAvatar = root.FindDescendant<Image>("imgAvatar");
        txtPlayerOnTurn = root.FindDescendant<Text>("txtPlayerOnTurn");
        txtPickFightTarget = root.FindDescendant<Text>("txtPickFightTarget");
        iconWorld = root.FindDescendant<ToggleIcon>("iconWorld");
        gameUI = root.FindDescendant("gameUI");
        endUI = root.FindDescendant("endUI");
        rollPlayer = root.FindDescendant<RollDisplayer>("rollPlayer");
        rollEnemy = root.FindDescendant<RollDisplayer>("rollEnemy");
        txtWinnerTitle = root.FindDescendant<Text>("txtWinnerTitle");
        txtGoldWon = root.FindDescendant<Text>("txtGoldWon");
        txtTeamWon = root.FindDescendant<Text>("txtTeamWon");
        btnContinue = root.FindDescendant<RegularIcon>("btnContinue");
        btnWatchVideo = root.FindDescendant<RegularIcon>("btnWatchVideo");
        imgOfflineMessage = root.FindDescendant<Image>("imgOfflineMessage");
        txtRewardOffline = root.FindDescendant<Text>("txtRewardOffline");
        txtTurnCounter = root.FindDescendant<Text>("txtTurnCounter");
        imgTutorial = root.FindDescendant<TutorialBox>("imgTutorial");
        imgLeaveGame = root.FindDescendant<LeaveBox>("imgLeaveGame");
        imgOffline = root.FindDescendant<Image>("imgOffline");
        txtStatusMessages = root.FindDescendant<Text>("txtStatusMessages");
        iconMessage = root.FindDescendant<RegularIcon>("iconMessage");
        imgMessageBox = root.FindDescendant<MessageBox>("imgMessageBox");
        txtGameInit = root.FindDescendant<Text>("txtGameInit");
        imgWinnerAvatar ??= root.FindDescendant<Image>("imgWinnerAvatar");
    }

    private void WireControls()
    {
        if (btnContinue is not null) btnContinue.clicked += OnContinue;
        if (btnWatchVideo is not null) btnWatchVideo.clicked += OnWatchVideo;
        openQM = OnRewardDone;
        if (AdvertHandler.Of(World) is { } adverts) adverts.rewardDone += openQM;
        btnWatchVideo?.GameObject.SetActive(IsOnline);
        if (iconWorld is not null) iconWorld.clicked += OnWorldClicked;
        if (dice is not null) dice.rolled += OnDiceRolled;
        if (zoomControls is not null) zoomControls.zoomBy += OnZoomBy;
        if (dragger is not null)
        {
            dragger.panBy += OnPanBy;
            dragger.zoomBy += OnWheelZoom;
        }
        if (iconSleepTurn is not null) iconSleepTurn.clicked += OnSleepClicked;
        if (iconMessage is not null) iconMessage.clicked += OnMessageClicked;
        if (imgMessageBox is not null) imgMessageBox.sendChat += OnSendChat;
        if (powerupInfo is not null) powerupInfo.powerupFaded += OnPowerupFaded;
    }

    private void Unwire()
    {
        if (btnContinue is not null) btnContinue.clicked -= OnContinue;
        if (btnWatchVideo is not null) btnWatchVideo.clicked -= OnWatchVideo;
        if (iconWorld is not null) iconWorld.clicked -= OnWorldClicked;
        if (dice is not null) dice.rolled -= OnDiceRolled;
        if (zoomControls is not null) zoomControls.zoomBy -= OnZoomBy;
        if (dragger is not null)
        {
            dragger.panBy -= OnPanBy;
            dragger.zoomBy -= OnWheelZoom;
        }
        if (iconSleepTurn is not null) iconSleepTurn.clicked -= OnSleepClicked;
        if (iconMessage is not null) iconMessage.clicked -= OnMessageClicked;
        if (imgMessageBox is not null) imgMessageBox.sendChat -= OnSendChat;
        if (powerupInfo is not null) powerupInfo.powerupFaded -= OnPowerupFaded;
        if (network is not null)
        {
            network.connectionChanged -= OnConnectionChanged;
            SubscribeMessages(network.GameServer, false);
        }
        UnsubscribeReward();
    }

    private void HideAtStart()
    {
        imgMessageBox?.GameObject.SetActive(false);
        txtPickFightTarget?.GameObject.SetActive(false);
        gameUI?.SetActive(false);
        endUI?.SetActive(false);
        rollPlayer?.GameObject.SetActive(false);
        rollEnemy?.GameObject.SetActive(false);
        powerupInfo?.GameObject.SetActive(false);
        imgOfflineMessage?.GameObject.SetActive(false);
        txtTurnCounter?.GameObject.SetActive(false);
        imgTutorial?.GameObject.SetActive(false);
        imgLeaveGame?.GameObject.SetActive(false);
        txtGameInit?.GameObject.SetActive(true);
        if (txtStatusMessages is not null) txtStatusMessages.Content = "";
    }

    private void ApplyVolumes()
    {
        var settings = World.Settings;
        float music = settings.GetInt(MUSIC_VOLUME_KEY, DEFAULT_VOLUME) * 0.1f;
        float sfx = settings.GetInt(SFX_VOLUME_KEY, DEFAULT_VOLUME) * 0.1f;
        var musicSource = World.MainCamera?.GetComponent<AudioSource>();
        if (musicSource is not null) musicSource.Volume = music;
        if (SoundHolder.Of(World) is { IsDestroyed: false } holder) holder.Source.Volume = sfx;
        Source.Volume = sfx;
    }
}
