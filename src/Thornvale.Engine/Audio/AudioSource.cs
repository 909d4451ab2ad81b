namespace Thornvale.Engine;

/// <summary>Plays clips: one main voice (<see cref="Play"/>, optionally looping) and any number of overlapping
/// one-shots. Volume changes apply to what is playing.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    internal int mainVoice = -1;
    internal double mainEnds;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Pitch { get; set; } = 1f;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (gameObjectAttached) World.Audio.VolumeChanged(this);
        }
    }

    private bool gameObjectAttached => Awoken && !IsDestroyed;

    /// <summary>True while the main voice plays (a looping clip until stopped).</summary>
    public bool IsPlaying => mainVoice >= 0 && (Loop || World.Time.TotalTimeExact < mainEnds);

    public override void Awake()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    public void Play()
    {
        if (Clip is null) return;
        World.Audio.PlayMain(this, Clip);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        World.Audio.PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>Stops the main voice and the one-shots of this source.</summary>
    public void Stop() => World.Audio.Stop(this);

    public override void OnDisable() => World.Audio.Stop(this);
}
