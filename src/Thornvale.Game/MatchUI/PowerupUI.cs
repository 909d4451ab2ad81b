using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.MatchUI;

/// <summary>The power-up info card: pops in with the picked power-up's title, text and icon, stays 3 s, goes,
/// and reports that it faded. Also the shared table of power-up icons, through <see cref="instance"/>.</summary>
public sealed class PowerupUI : Component
{
    public const float POP_STEP = 0.05f;
    public const float POP_WAIT = 0.01f;
    public const float STAY_TIME = 3f;

    /// <summary>The most recently created card of the world running its frame.</summary>
    public static PowerupUI? instance => World.Current?.Instance<PowerupUI>();

    /// <summary>The most recently created card of <paramref name="world"/>.</summary>
    public static PowerupUI? Of(World world) => world.Instance<PowerupUI>();

    /// <summary>Icon per <see cref="PowerUpType"/> (Shield, Sword, Stun, Roll).</summary>
    public Texture?[] powerupIcons = new Texture?[4];
    public Text? txtPowerupType;
    public Text? txtPowerupDescription;
    public Image? imgPowerupImage;

    protected override void OnAttached() => World.SetInstance(this);

    public event Action<PowerUpType>? powerupFaded;

    // The card being shown. A second card (an extra turn can collect one before the first has faded) replaces
    // it, and the replaced one counts as faded at once: otherwise the first card's end would hide the second
    // and its fade would never be reported, leaving the turn waiting for it.
    private Routine? showing;
    private PowerUpType showingType;

    /// <summary>Shows the card of a power-up: the local player's own (<paramref name="holder"/> none), or another
    /// participant's, whose name the text then gives instead of "you".</summary>
    public void Show(PowerUpType type, string? holder = null)
    {
        FindParts();
        if (txtPowerupType is not null) txtPowerupType.Content = Constants.GetPowerupTitle("en", type);
        if (txtPowerupDescription is not null)
            txtPowerupDescription.Content = holder is null ? Constants.GetPowerupText("en", type) : Constants.GetPowerupTextFor("en", type, holder);
        if (imgPowerupImage is not null) imgPowerupImage.Sprite = powerupIcons.ElementAtOrDefault((int)type);
        GameObject.SetActive(true);
        if (showing is { IsFinished: false } previous)
        {
            StopRoutine(previous);
            powerupFaded?.Invoke(showingType);
        }
        showingType = type;
        showing = StartRoutine(ShowAndHide(type));
    }

    /// <summary>The card goes at once, and no fade is reported for it.</summary>
    public void Drop()
    {
        if (showing is { IsFinished: false } running)
            StopRoutine(running);
        showing = null;
        GameObject.SetActive(false);
    }

    private IEnumerator ShowAndHide(PowerUpType type)
    {
        var t = Transform;
        yield return Timeline(scale => t.LocalScale = new Vector3(scale));
        GameObject.SetActive(false);
        powerupFaded?.Invoke(type);
    }

    /// <summary>A card's life: it pops in step by step, stays 3 s and goes. A view without a card waits the same.</summary>
    public static IEnumerator Timeline(Action<float>? scale)
    {
        float s = 0f;
        scale?.Invoke(s);
        while (s < 1f)
        {
            s += POP_STEP;
            scale?.Invoke(s);
            yield return new WaitForSeconds(POP_WAIT);
        }
        scale?.Invoke(1f);
        yield return new WaitForSeconds(STAY_TIME);
        scale?.Invoke(0f);
    }

    private void FindParts()
    {
        txtPowerupType ??= GameObject.FindDescendant<Text>("txtPowerupType");
        txtPowerupDescription ??= GameObject.FindDescendant<Text>("txtPowerupDescription");
        imgPowerupImage ??= GameObject.FindDescendant<Image>("imgPowerupImage");
    }
}
