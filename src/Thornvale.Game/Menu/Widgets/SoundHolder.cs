using Thornvale.Engine;

namespace Thornvale.Game.Menu.Widgets;

/// <summary>The one place the click and unlock sounds play from; the match also plays its snore and pick-up
/// sounds on this object's audio source.</summary>
public sealed class SoundHolder : Component
{
    /// <summary>The most recently created holder of the world running its frame.</summary>
    public static SoundHolder? instance => World.Current?.Instance<SoundHolder>();

    /// <summary>The most recently created holder of <paramref name="world"/>.</summary>
    public static SoundHolder? Of(World world) => world.Instance<SoundHolder>();

    public AudioClip? acClick;
    public AudioClip? acUnlock;

    protected override void OnAttached() => World.SetInstance(this);

    /// <summary>The holder's audio source (added on first use if the scene gave none).</summary>
    public AudioSource Source => GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    // One-shots, so that quick repeated clicks overlap instead of cutting each other off.
    public void PlayClick() => Source.PlayOneShot(acClick);

    public void PlayUnlock() => Source.PlayOneShot(acUnlock);

    public override void OnDestroy()
    {
        World.ClearInstance(this);
    }
}
