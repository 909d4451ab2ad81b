/*
 * Runs the settings screen: two volume pickers and a request for a new password. Init looks the
 * widgets up by name and hooks them once; Show then reloads the stored steps and puts the password
 * part back to its starting look. An arrow press goes to SetMusic or SetEffects, which update the
 * field, label, stored setting and audio source together. A password request leaves through
 * RequestPassword, and its answer arrives later as a message in HandleMessage, which swaps the
 * button for the password box.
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
    /// Steps run from 0 to 10, which makes eleven, and a step times 0.1 is the volume, so 10 is
    /// 1.0.
    /// </summary>
    public const int MAX_STEP = 10;
    public const string RECOVER_TEXT = "If you plan to move to another device but forgot your password, tap below to generate a new one and screenshot it!";
    public const string OFFLINE_TEXT = "You need to be connected to the internet to recover password.";
    public const string NEW_PASSWORD_TEXT = "This is your new password, don't lose it!";
    public const float DIMMED_ALPHA = 0.5f;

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
    /// <summary>
    /// Both steps hold the default only until Show reads the stored ones.
    /// </summary>
    public int musicVolume = MenuUIManager.DEFAULT_VOLUME_STEP;
    public int sfxVolume = MenuUIManager.DEFAULT_VOLUME_STEP;

    public event Action? goBack;

    private readonly ButtonHooks hooks = new();

    /// <summary>
    /// False as well when no network object was found, so callers that see true may use network
    /// without a null check.
    /// </summary>
    private bool Usable => network is { IsConnected: true, PlayerAuthenticated: true };

    public override void Start() => Init();

    public override void OnDestroy() => hooks.Clear();

    /// <summary>
    /// Reached from both Start and Show, whichever runs first. Without the guard a second pass
    /// would hook the arrows twice, and one press would move two steps.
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

        // The step is read at press time, and the range check is left to the setter: a press at 0
        // asks for -1, which SetMusic ignores.
        hooks.On(imgMVLeft, () => SetMusic(musicVolume - 1));
        hooks.On(imgMVRight, () => SetMusic(musicVolume + 1));
        hooks.On(imgSVLeft, () => SetEffects(sfxVolume - 1));
        hooks.On(imgSVRight, () => SetEffects(sfxVolume + 1));
        hooks.On(btnSBack, () => goBack?.Invoke());
        hooks.On(btnRequestPassword, RequestPassword);

        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is { } link)
        {
            // Both lambdas hold link rather than the public network field, so the removal reaches
            // the object that was subscribed to even if the field is reassigned.
            Listen(() => link.connectionChanged += UpdateForConnection, () => link.connectionChanged -= UpdateForConnection);
            Listen(() => link.receivedMessage += HandleMessage, () => link.receivedMessage -= HandleMessage);
        }
        hasInit = true;
    }

    public void Show()
    {
        Init();
        // Assigned directly because SetMusic returns early on an unchanged step, leaving the label
        // unwritten, and would otherwise store the value it was just given.
        musicVolume = StoredStep(MenuUIManager.MUSIC_VOL_KEY);
        sfxVolume = StoredStep(MenuUIManager.SFX_VOL_KEY);
        ShowStep(txtMusicVolumeVal, musicVolume);
        ShowStep(txtSFXVolumeVal, sfxVolume);
        // Undoes what HandleMessage left behind, so a password received on an earlier visit is
        // hidden again and the button is back.
        if (txtSRecoverDescription is not null)
        {
            txtSRecoverDescription.Content = RECOVER_TEXT;
            txtSRecoverDescription.GameObject.SetActive(true);
        }
        btnRequestPassword?.GameObject.SetActive(true);
        btnRequestPassword?.DoneLoading();
        pbRecover?.GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Both flags are needed: connected but not authenticated still gives the offline text and an
    /// alpha of 0.5. Only the look changes here; RequestPassword makes its own check on the press.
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
        // A step out of range is refused, not clamped: at 10 the right arrow asks for 11 and
        // nothing is changed or stored.
        if (step < 0 || step > MAX_STEP || step == musicVolume) return;
        musicVolume = step;
        ShowStep(txtMusicVolumeVal, step);
        World.Settings.SetInt(MenuUIManager.MUSIC_VOL_KEY, step);
        // Step 7 plays at 0.7. The step is already stored by now, so it is kept even when the
        // camera has no audio source.
        if (World.MainCamera?.GetComponent<AudioSource>() is { } music) music.Volume = step * 0.1f;
    }

    /// <summary>The effects step: kept within 0..10, stored, and heard at once.</summary>
    public void SetEffects(int step)
    {
        if (step < 0 || step > MAX_STEP || step == sfxVolume) return;
        sfxVolume = step;
        ShowStep(txtSFXVolumeVal, step);
        World.Settings.SetInt(MenuUIManager.SFX_VOL_KEY, step);
        // Sets the source that the click and unlock sounds share, so the next click is heard at
        // the new level.
        if (SoundHolder.Of(World) is { } effects) effects.Source.Volume = step * 0.1f;
    }

    // A stored step outside 0..10 (a hand-edited file) is brought back into that range.
    private int StoredStep(string key) => Math.Clamp(World.Settings.GetInt(key, MenuUIManager.DEFAULT_VOLUME_STEP), 0, MAX_STEP);

    private static void ShowStep(Text? text, int step)
    {
        if (text is not null) text.Content = step.ToString(CultureInfo.InvariantCulture);
    }

    private void RequestPassword()
    {
        if (!Usable)
        {
            // Nothing is asked, so nothing will answer: the button must not spin for ever.
            btnRequestPassword?.DoneLoading();
            return;
        }
        // Only sends; the button keeps its loading look until HandleMessage receives the reply.
        network!.SendToServer(new ParsedMessage(MessageType.RequestPassword, string.Empty));
    }

    /// <summary>A message from the social server; kinds other than this screen's are ignored.</summary>
    public void HandleMessage(ParsedMessage msg)
    {
        if (msg.Type != MessageType.RequestPassword) return;
        // Ends the loading look before the button is hidden, so it does not come back still
        // spinning.
        btnRequestPassword?.DoneLoading();
        btnRequestPassword?.GameObject.SetActive(false);
        pbRecover?.GameObject.SetActive(true);
        pbRecover?.SetPassword(msg.Content);
        if (txtSRecoverDescription is not null) txtSRecoverDescription.Content = NEW_PASSWORD_TEXT;
    }
}
