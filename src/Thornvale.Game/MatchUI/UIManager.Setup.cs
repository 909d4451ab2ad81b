/*
 * Brings the HUD to its starting state in one pass, run by Init. It looks up the controls by type
 * or name, picks the network link, subscribes to control and server events, then hides what the
 * match has not yet called for and sets the volumes. The order matters: wiring skips a control
 * that is still null, and nothing here wires it later. Other entry points of the HUD call Init
 * first, so they can rely on the fields having been looked up.
 */
using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;

namespace Thornvale.Game.MatchUI;

/// <summary>Start-up: finding the controls, wiring them, the connection, what starts hidden, the volumes.</summary>
public sealed partial class UIManager
{
    /// <summary>
    /// The key under which the setting is stored; after a rename, values saved under the old key
    /// are no longer read and the default applies.
    /// </summary>
    public const string MUSIC_VOLUME_KEY = "music_vol";
    public const string SFX_VOLUME_KEY = "sfx_vol";
    /// <summary>
    /// Volumes are stored as whole tenths, so 5 means 0.5 of full volume.
    /// </summary>
    public const int DEFAULT_VOLUME = 5;

    /// <summary>Runs once, at start or at the first call from the match controller, whichever comes first.</summary>
    public void Init()
    {
        if (hasInit) return;
        // Set before the work begins, so a call that comes back into Init during set-up returns at
        // once instead of wiring the events twice.
        hasInit = true;
        FindControls();
        // The match's own link to its game server; a HUD shown without one finds the scene's connection manager.
        network = Match?.Link ?? World.FindObjectOfType<NetworkLogic>(true);
        WireControls();
        // The link is copied to a local that both lambdas capture, so the handler is removed from
        // the same object it was added to, even if the network field changes later. Without a link
        // the HUD starts with no server subscriptions.
        if (network is { } link)
        {
            Listen(() => link.connectionChanged += OnConnectionChanged, () => link.connectionChanged -= OnConnectionChanged);
            SubscribeMessages(link.GameServer);
        }
        iconMessage?.GameObject.SetActive(CanChat);
        HideAtStart();
        ApplyVolumes();
    }

    /// <summary>
    /// Fields whose control is not in the tree stay null, which is why the rest of the HUD checks
    /// them before use. The lookups go by object name, so renaming an object in the scene silently
    /// disconnects its control.
    /// </summary>
    private void FindControls()
    {
        var root = GameObject;
        dice = root.GetComponentInChildren<DiceRoller>(true);
        zoomControls = root.GetComponentInChildren<ZoomControls>(true);
        dragger = root.GetComponentInChildren<DraggingZone>(true);
        powerupInfo = root.GetComponentInChildren<PowerupUI>(true);
        iconSleepTurn = root.FindDescendant<RegularIcon>("iconSleepTurn");
        // Started afresh and filled in the order the tree is walked. The match is case-sensitive
        // and needs an Image on the object: "imgTurn1" would count, while "imgTutorial" and the
        // chips' own "imgChipMark" do not.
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
        txtBonusNote = root.FindDescendant<Text>("txtBonusNote");
        rematchBox = root.GetComponentInChildren<RematchBox>(true);
        txtDiceVerdict = root.FindDescendant<Text>("txtDiceVerdict");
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
        imgPassTurn = root.FindDescendant<Image>("imgPassTurn");
        txtPassTurn = root.FindDescendant<Text>("txtPassTurn");
        // Unlike the lookups above, this keeps an avatar image that has already been assigned and
        // searches only when there is none.
        imgWinnerAvatar ??= root.FindDescendant<Image>("imgWinnerAvatar");
        // Has to follow the filling of turnImages, because the list of marks is built from those
        // chips in the same order.
        FindMarks(root);
    }

    // Each control's event is undone when the HUD is destroyed.
    private void WireControls()
    {
        // The pattern variable holds the control found now, so adding and removing act on the same
        // object; this holds for each control below.
        if (btnContinue is { } go) Listen(() => go.clicked += OnContinue, () => go.clicked -= OnContinue);
        if (btnWatchVideo is { } video) Listen(() => video.clicked += OnWatchVideo, () => video.clicked -= OnWatchVideo);
        // The delegate is kept in a field so that UnsubscribeReward can reach it. The listener
        // below captures its own copy, so the final removal does not depend on what the field
        // holds by then, and removing a handler twice does no harm.
        openQM = OnRewardDone;
        // Taken off early by Continue (UnsubscribeReward); the listening ends with the HUD in any case.
        if (AdvertHandler.Of(World) is { } adverts && openQM is { } reward) Listen(() => adverts.rewardDone += reward, () => adverts.rewardDone -= reward);
        // HideAtStart leaves this button alone, so the state set here stays until the end screen
        // or a bonus request changes it.
        btnWatchVideo?.GameObject.SetActive(IsOnline);
        if (iconWorld is { } world) Listen(() => world.clicked += OnWorldClicked, () => world.clicked -= OnWorldClicked);
        if (dice is { } die) Listen(() => die.rolled += OnDiceRolled, () => die.rolled -= OnDiceRolled);
        if (zoomControls is { } zoom) Listen(() => zoom.zoomBy += OnZoomBy, () => zoom.zoomBy -= OnZoomBy);
        // The dragging zone reports both panning and zooming, and its zoom goes to a handler
        // separate from that of the zoom controls.
        if (dragger is { } drag)
        {
            Listen(() => drag.panBy += OnPanBy, () => drag.panBy -= OnPanBy);
            Listen(() => drag.zoomBy += OnWheelZoom, () => drag.zoomBy -= OnWheelZoom);
        }
        if (iconSleepTurn is { } sleepIcon) Listen(() => sleepIcon.clicked += OnSleepClicked, () => sleepIcon.clicked -= OnSleepClicked);
        if (iconMessage is { } chatIcon) Listen(() => chatIcon.clicked += OnMessageClicked, () => chatIcon.clicked -= OnMessageClicked);
        if (imgMessageBox is { } box) Listen(() => box.sendChat += OnSendChat, () => box.sendChat -= OnSendChat);
        if (powerupInfo is { } card) Listen(() => card.powerupFaded += OnPowerupFaded, () => card.powerupFaded -= OnPowerupFaded);
    }

    /// <summary>
    /// Runs after the lookups, as it works on the fields they fill. Hiding endUI also matters to
    /// ShowGoldWon, which ignores gold until that screen is active.
    /// </summary>
    private void HideAtStart()
    {
        imgMessageBox?.GameObject.SetActive(false);
        txtPickFightTarget?.GameObject.SetActive(false);
        gameUI?.SetActive(false);
        endUI?.SetActive(false);
        imgPassTurn?.GameObject.SetActive(false);
        rollPlayer?.GameObject.SetActive(false);
        rollEnemy?.GameObject.SetActive(false);
        powerupInfo?.GameObject.SetActive(false);
        imgOfflineMessage?.GameObject.SetActive(false);
        txtBonusNote?.GameObject.SetActive(false);
        txtDiceVerdict?.GameObject.SetActive(false);
        txtTurnCounter?.GameObject.SetActive(false);
        imgTutorial?.GameObject.SetActive(false);
        imgLeaveGame?.GameObject.SetActive(false);
        // The one element switched on here: it shows while both the game and end screens are
        // hidden.
        txtGameInit?.GameObject.SetActive(true);
        if (txtStatusMessages is not null) txtStatusMessages.Content = "";
    }

    /// <summary>
    /// Turns the stored tenths into volume factors, so a stored 8 gives 0.8 and a missing setting
    /// gives 0.5. The values are not clamped here.
    /// </summary>
    private void ApplyVolumes()
    {
        var settings = World.Settings;
        float music = settings.GetInt(MUSIC_VOLUME_KEY, DEFAULT_VOLUME) * 0.1f;
        float sfx = settings.GetInt(SFX_VOLUME_KEY, DEFAULT_VOLUME) * 0.1f;
        // Music plays from the main camera's audio source; without a camera or source the music
        // volume is simply not applied.
        var musicSource = World.MainCamera?.GetComponent<AudioSource>();
        if (musicSource is not null) musicSource.Volume = music;
        // Effects come from two sources, the shared sound holder and the HUD's own, which plays
        // the clock ticks and coins, so both get the same volume. A destroyed holder is skipped.
        if (SoundHolder.Of(World) is { IsDestroyed: false } holder) holder.Source.Volume = sfx;
        Source.Volume = sfx;
    }
}
