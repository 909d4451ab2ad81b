/*
 * Runs the settings screen: two volume controls, a request for a new password, and logging out.
 * Init finds the controls and hooks them up once, while Show reloads the stored volumes and resets
 * the password area at each opening. Volume presses go through SetMusic and SetEffects, which
 * store the step and change the sound in the same call. The other two actions first ask through
 * the confirm dialog, whose answer comes back to OnConfirmed. A new password arrives later still,
 * as a server message handled by HandleMessage.
 */
using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Menu;

/// <summary>
/// Settings: music and effect volumes in eleven steps, stored and heard at once, and the request for a new password,
/// shown in a display-only colour-code box for the player to note before moving to another device.
/// </summary>
public sealed class ScreenSettings : Component
{
    /// <summary>
    /// Steps run from 0 to 10, and a step times 0.1 is the volume, so step 10 is full volume.
    /// </summary>
    public const int MAX_STEP = 10;
    public const string RECOVER_TEXT = "If you plan to move to another device but forgot your password, tap below to generate a new one and screenshot it!";
    public const string OFFLINE_TEXT = "A new password needs the game server, which cannot be reached right now.";
    public const string NEW_PASSWORD_TEXT = "This is your new password, don't lose it!";
    public const float DIMMED_ALPHA = 0.5f;
    public const string NEW_PASSWORD_TITLE = "Make a new password?";
    public const string NEW_PASSWORD_BODY = "The new colour code replaces your current one for good: the old code will no longer log you in.";
    public const string NEW_PASSWORD_YES = "NEW CODE";
    public const string LOG_OUT_TITLE = "Log out?";
    public const string LOG_OUT_BODY = "This computer forgets your profile. To play with it again, log in with your name and colour code.";
    public const string LOG_OUT_YES = "LOG OUT";

    public bool hasInit;
    public RegularIcon? imgMVLeft;
    public RegularIcon? imgMVRight;
    public Text? txtMusicVolumeVal;
    public RegularIcon? imgSVLeft;
    public RegularIcon? imgSVRight;
    public Text? txtSFXVolumeVal;
    public PasswordBox? pbRecover;
    public RegularIcon? btnRequestPassword;
    public Text? txtSRecoverDescription;
    public NetworkLogic? network;
    public RegularIcon? btnSBack;
    public RegularIcon? btnLogOut;
    public ConfirmDialog? imgSettingsConfirm;
    /// <summary>
    /// Holds only until Show reads the stored step.
    /// </summary>
    public int musicVolume = MenuUIManager.DEFAULT_VOLUME_STEP;
    public int sfxVolume = MenuUIManager.DEFAULT_VOLUME_STEP;

    public event Action? goBack;

    /// <summary>The player logged out: the welcome screen takes over.</summary>
    public event Action? loggedOut;

    private readonly ButtonHooks hooks = new();

    /// <summary>
    /// False also when there is no network object, so a true result means network can be used
    /// without a null test.
    /// </summary>
    private bool Usable => network is { IsConnected: true, PlayerAuthenticated: true };

    public override void Start() => Init();

    public override void OnDestroy() => hooks.Clear();

    /// <summary>
    /// Reached from both Start and Show, whichever comes first. The guard matters: a second run
    /// would register the handlers again.
    /// </summary>
    public void Init()
    {
        if (hasInit) return;
        imgMVLeft = GameObject.FindDescendant<RegularIcon>("imgMVLeft");
        imgMVRight = GameObject.FindDescendant<RegularIcon>("imgMVRight");
        txtMusicVolumeVal = GameObject.FindDescendant<Text>("txtMusicVolumeVal");
        imgSVLeft = GameObject.FindDescendant<RegularIcon>("imgSVLeft");
        imgSVRight = GameObject.FindDescendant<RegularIcon>("imgSVRight");
        txtSFXVolumeVal = GameObject.FindDescendant<Text>("txtSFXVolumeVal");
        pbRecover = GameObject.FindDescendant<PasswordBox>("pbRecover");
        btnRequestPassword = GameObject.FindDescendant<RegularIcon>("btnRequestPassword");
        txtSRecoverDescription = GameObject.FindDescendant<Text>("txtSRecoverDescription");
        btnSBack = GameObject.FindDescendant<RegularIcon>("btnSBack");
        btnLogOut = GameObject.FindDescendant<RegularIcon>("btnLogOut");
        imgSettingsConfirm = GameObject.FindDescendant<ConfirmDialog>("imgSettingsConfirm");

        // The field is read at each press, not when the action is hooked, so every press moves one
        // step from the current value. At step 0 this asks for -1, which SetMusic ignores.
        hooks.On(imgMVLeft, () => SetMusic(musicVolume - 1));
        hooks.On(imgMVRight, () => SetMusic(musicVolume + 1));
        hooks.On(imgSVLeft, () => SetEffects(sfxVolume - 1));
        hooks.On(imgSVRight, () => SetEffects(sfxVolume + 1));
        hooks.On(btnSBack, () => goBack?.Invoke());
        hooks.On(btnRequestPassword, AskNewPassword);
        hooks.On(btnLogOut, AskLogOut);
        if (imgSettingsConfirm is { } confirm)
        {
            Listen(() => confirm.onConfirm += OnConfirmed, () => confirm.onConfirm -= OnConfirmed);
            // The dialog is hidden until one of the two questions is asked.
            confirm.Hide();
        }

        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is { } link)
        {
            Listen(() => link.connectionChanged += UpdateForConnection, () => link.connectionChanged -= UpdateForConnection);
            Listen(() => link.receivedMessage += HandleMessage, () => link.receivedMessage -= HandleMessage);
        }
        hasInit = true;
    }

    /// <summary>
    /// Undoes what an earlier visit left behind: after a password was received, the request button
    /// is hidden and the code box is open, and both are put back here.
    /// </summary>
    public void Show()
    {
        Init();
        // Assigned directly, not through SetMusic, so opening the screen neither writes the
        // settings nor touches the sound.
        musicVolume = StoredStep(MenuUIManager.MUSIC_VOL_KEY);
        sfxVolume = StoredStep(MenuUIManager.SFX_VOL_KEY);
        ShowStep(txtMusicVolumeVal, musicVolume);
        ShowStep(txtSFXVolumeVal, sfxVolume);
        if (txtSRecoverDescription is not null)
        {
            txtSRecoverDescription.Content = RECOVER_TEXT;
            txtSRecoverDescription.GameObject.SetActive(true);
        }
        btnRequestPassword?.GameObject.SetActive(true);
        btnRequestPassword?.DoneLoading();
        // Keeps a code received earlier from showing when the screen is opened again.
        pbRecover?.GameObject.SetActive(false);
        imgSettingsConfirm?.Hide();
        // Only a player with a stored profile has one to log out of.
        btnLogOut?.GameObject.SetActive(World.Credentials.Get(NetworkLogic.TOKEN_KEY) is not null);
        GameObject.SetActive(true);
    }

    /// <summary>The back key: closes the question if one is open, else leaves the screen.</summary>
    public void GoBack()
    {
        if (imgSettingsConfirm is { Showing: true } confirm)
        {
            // The request button may be waiting for the answer to this question, and no request
            // will follow, so its loading state ends here.
            btnRequestPassword?.DoneLoading();
            confirm.Hide();
            return;
        }
        goBack?.Invoke();
    }

    /// <summary>
    /// Runs at each connection change. Both a connection and a signed-in player are needed;
    /// otherwise the text says so and the button is dimmed. The dimming is only a look, so
    /// AskNewPassword checks for itself.
    /// </summary>
    public void UpdateForConnection(bool success, bool isAuthenticated)
    {
        bool usable = success && isAuthenticated;
        if (txtSRecoverDescription is not null) txtSRecoverDescription.Content = usable ? RECOVER_TEXT : OFFLINE_TEXT;
        if (btnRequestPassword?.GetComponent<Image>() is { } img) img.Color = img.Color.WithAlpha(usable ? 1f : DIMMED_ALPHA);
    }

    /// <summary>The music step: kept within 0..10, stored, and heard at once.</summary>
    public void SetMusic(int step)
    {
        // A step out of range or equal to the current one changes nothing and saves nothing. From
        // 10, the right arrow asks for 11 and is ignored; from 7 it asks for 8, which is stored
        // and sets the volume to 0.8.
        if (step < 0 || step > MAX_STEP || step == musicVolume) return;
        musicVolume = step;
        ShowStep(txtMusicVolumeVal, step);
        World.Settings.SetInt(MenuUIManager.MUSIC_VOL_KEY, step);
        World.Settings.Save();
        // The music plays from the main camera's audio source. If there is none, the step is still
        // stored and shown.
        if (World.MainCamera?.GetComponent<AudioSource>() is { } music) music.Volume = step * 0.1f;
    }

    /// <summary>The effects step: kept within 0..10, stored, and heard at once.</summary>
    public void SetEffects(int step)
    {
        if (step < 0 || step > MAX_STEP || step == sfxVolume) return;
        sfxVolume = step;
        ShowStep(txtSFXVolumeVal, step);
        World.Settings.SetInt(MenuUIManager.SFX_VOL_KEY, step);
        World.Settings.Save();
        // Effects share the one source of the world's SoundHolder, so this single change covers
        // what plays through it.
        if (SoundHolder.Of(World) is { } effects) effects.Source.Volume = step * 0.1f;
    }

    // A stored step outside 0..10 (a hand-edited file) is brought back into that range.
    private int StoredStep(string key) => Math.Clamp(World.Settings.GetInt(key, MenuUIManager.DEFAULT_VOLUME_STEP), 0, MAX_STEP);

    private static void ShowStep(Text? text, int step)
    {
        if (text is not null) text.Content = step.ToString(CultureInfo.InvariantCulture);
    }

    // The old code stops working once the new one is made, so the player is asked first.
    private void AskNewPassword()
    {
        if (!Usable)
        {
            // Nothing is asked, so nothing will answer: the button must not spin for ever.
            btnRequestPassword?.DoneLoading();
            return;
        }
        // A scene without the dialog sends the request at once, with no question.
        if (imgSettingsConfirm is null) RequestPassword();
        else imgSettingsConfirm.Ask(ConfirmationType.NewPassword, NEW_PASSWORD_TITLE, NEW_PASSWORD_BODY, NEW_PASSWORD_YES);
    }

    /// <summary>
    /// Needs no connection, unlike a new password: the stored profile can be forgotten offline.
    /// </summary>
    private void AskLogOut()
    {
        if (imgSettingsConfirm is null) LogOut();
        else imgSettingsConfirm.Ask(ConfirmationType.LogOut, LOG_OUT_TITLE, LOG_OUT_BODY, LOG_OUT_YES);
    }

    /// <summary>
    /// Receives the answer for both questions; type tells which one was asked.
    /// </summary>
    private void OnConfirmed(bool yes, ConfirmationType type)
    {
        if (!yes)
        {
            // Only the password button has to stop loading after a refusal; no request was sent
            // that could end it.
            if (type == ConfirmationType.NewPassword) btnRequestPassword?.DoneLoading();
            return;
        }
        // Hidden before acting, since logging out raises loggedOut and another screen may take
        // over within that call.
        imgSettingsConfirm?.Hide();
        if (type == ConfirmationType.NewPassword) RequestPassword();
        else if (type == ConfirmationType.LogOut) LogOut();
    }

    private void RequestPassword()
    {
        // Checked a second time because the connection can drop while the question is open.
        if (!Usable)
        {
            btnRequestPassword?.DoneLoading();
            return;
        }
        // The request carries no content. The answer comes back under the same message type and is
        // picked up by HandleMessage, which ends the button's loading state.
        network!.SendToServer(new ParsedMessage(MessageType.RequestPassword, string.Empty));
    }

    private void LogOut()
    {
        // The network object does the logging out when there is one. Without it, the stored token
        // is deleted here; that token is what Show looks for when it decides whether to offer the
        // log-out button.
        if (network is not null) network.LogOut();
        else World.Credentials.Delete(NetworkLogic.TOKEN_KEY);
        // Raised last, so listeners find the log-out already carried out.
        loggedOut?.Invoke();
    }

    /// <summary>A message from the social server; kinds other than this screen's are ignored.</summary>
    public void HandleMessage(ParsedMessage msg)
    {
        if (msg.Type != MessageType.RequestPassword) return;
        btnRequestPassword?.DoneLoading();
        // The request button stays hidden beside the new code, so another request cannot replace
        // it while the player notes it down. Show brings the button back.
        btnRequestPassword?.GameObject.SetActive(false);
        pbRecover?.GameObject.SetActive(true);
        pbRecover?.SetPassword(msg.Content);
        if (txtSRecoverDescription is not null) txtSRecoverDescription.Content = NEW_PASSWORD_TEXT;
    }
}
