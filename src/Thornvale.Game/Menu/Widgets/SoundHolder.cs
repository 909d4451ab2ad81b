using Thornvale.Engine;

namespace Thornvale.Game.Menu.Widgets;

/// <summary>The one place the click and unlock sounds play from; the match also plays its snore and pick-up
/// sounds on this object's audio source.</summary>
public sealed class SoundHolder : Component
{
    /// <summary>The most recently created holder.</summary>
    public static SoundHolder? instance;

    public AudioClip? acClick;
    public AudioClip? acUnlock;

    public SoundHolder() => instance = this;

    /// <summary>The holder's audio source (added on first use if the scene gave none).</summary>
    public AudioSource Source => GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    // One-shots, so that quick repeated clicks overlap instead of cutting each other off.
    public void PlayClick() => Source.PlayOneShot(acClick);

    public void PlayUnlock() => Source.PlayOneShot(acUnlock);

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
