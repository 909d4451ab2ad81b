namespace Thornvale.Engine;

/// <summary>What a host's sound device does with the world's voices. The headless host records instead.</summary>
public interface IAudioOutput
{
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    void Tick();
}

/// <summary>A sound that started, for tests and diagnostics.</summary>
public readonly record struct SoundStarted(string Clip, string Source, float Volume, bool Loop, double Time);

/// <summary>Tracks the voices of every audio source and passes them to the host's output.</summary>
public sealed class AudioSystem
{
    private readonly World world;
    private readonly List<(int Voice, AudioSource Source, double Ends)> oneShots = new();
    private int nextVoice;

    internal AudioSystem(World world) => this.world = world;

    public IAudioOutput? Output { get; set; }

    /// <summary>Every sound started so far (tests read and clear it).</summary>
    public List<SoundStarted> Started { get; } = new();

    /// <summary>Keep at most this many entries in <see cref="Started"/>.</summary>
    public int StartedCapacity { get; set; } = 10000;

    internal void PlayMain(AudioSource s, AudioClip clip)
    {
        if (s.mainVoice >= 0) Output?.Stop(s.mainVoice);
        s.mainVoice = nextVoice++;
        s.mainEnds = world.Time.TotalTimeExact + clip.Length / Math.Max(0.01f, s.Pitch);
        Record(clip, s, s.Volume, s.Loop);
        Output?.Play(s.mainVoice, clip, s.Volume, s.Pitch, s.Loop);
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float scale)
    {
        int v = nextVoice++;
        float vol = Math.Clamp(s.Volume * scale, 0f, 1f);
        oneShots.Add((v, s, world.Time.TotalTimeExact + clip.Length));
        Record(clip, s, vol, false);
        Output?.Play(v, clip, vol, s.Pitch, false);
    }

    internal void Stop(AudioSource s)
    {
        if (s.mainVoice >= 0)
        {
            Output?.Stop(s.mainVoice);
            s.mainVoice = -1;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].Source != s) continue;
            Output?.Stop(oneShots[i].Voice);
            oneShots.RemoveAt(i);
        }
    }

    internal void VolumeChanged(AudioSource s)
    {
        if (Output is null) return;
        if (s.mainVoice >= 0) Output.SetVolume(s.mainVoice, s.Volume);
    }

    internal void Tick(float dt)
    {
        double now = world.Time.TotalTimeExact;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (oneShots[i].Ends <= now) oneShots.RemoveAt(i);
        Output?.Tick();
    }

    private void Record(AudioClip clip, AudioSource s, float volume, bool loop)
    {
        if (Started.Count >= StartedCapacity) Started.RemoveAt(0);
        Started.Add(new SoundStarted(clip.Name, s.Name, volume, loop, world.Time.TotalTimeExact));
    }
}
