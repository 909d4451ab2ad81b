/*
 * Turns the caller's voice ids into Raylib sounds and streams and frees them again. Play starts a
 * voice through StartSound or StartMusic and records it in voices; it ends through Stop, called
 * from outside or by Tick once playback is over, and Release frees what it held. Loaded effects
 * stay in sounds between plays until a sweep finds them idle. Tick has to be called regularly, as
 * it refills the music streams and starts the sweeps.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Plays the world's voices through Raylib: effects as aliases of one loaded sound per clip, looping
/// voices as music streams. Without a sound device every call does nothing, so the game runs silent.</summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // Sounds of clips nobody played for this long are unloaded (scenes make new clips each time they load).
    private const double IDLE_SECONDS = 60;

    /// <summary>
    /// Either Sound or Music is in use, as IsMusic says. Clip is set only for effects, to tell
    /// which loaded sound the alias borrows from; Buffer only for music, which owns it until
    /// Release.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public void* Buffer;
    }

    /// <summary>
    /// Keyed by clip instance, so two clips with equal samples are loaded apart. LastPlayed is the
    /// clock's seconds when the last play started.
    /// </summary>
    private readonly Dictionary<AudioClip, (Sound Sound, double LastPlayed)> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> idle = new();
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double nextSweep = IDLE_SECONDS;
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();

    public RaylibAudioOutput()
    {
        // Has to precede InitAudioDevice, whose failed probes it counts for the log line below.
        AlsaMessages.Quiet();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Write($"No sound device: the game runs silent{(AlsaMessages.Count > 0 ? $" (ALSA reported {AlsaMessages.Count} failed probes)" : "")}");
    }

    /// <summary>False when no sound device could be opened.</summary>
    public bool Ready { get; }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Ready || clip.Samples.Length == 0) return;
        // A voice id plays one thing at a time: the old one ends even if the new one then fails to
        // start. An empty clip returns above and leaves it playing.
        Stop(voice);
        var v = loop || clip.IsMusic ? StartMusic(clip, loop) : StartSound(clip);
        if (v is null) return;
        voices[voice] = v;
        // Set before playback begins, so that the first samples already have the right volume and
        // pitch.
        Apply(v, volume, pitch);
        if (v.IsMusic) Raylib.PlayMusicStream(v.Music);
        else Raylib.PlaySound(v.Sound);
    }

    private Voice? StartSound(AudioClip clip)
    {
        Sound sound;
        if (sounds.TryGetValue(clip, out var known)) sound = known.Sound;
        else
        {
            var bytes = WavEncoder.Encode(clip.Samples, clip.SampleRate);
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        // Also refreshes LastPlayed of a known sound. An invalid sound is kept too, so further
        // plays of its clip do not encode it again while the entry lasts.
        sounds[clip] = (sound, clock.Elapsed.TotalSeconds);
        // An alias of an invalid sound crashes inside Raylib.
        if (!Raylib.IsSoundValid(sound)) return null;
        var alias = Raylib.LoadSoundAlias(sound);
        return Raylib.IsSoundValid(alias) ? new Voice { Sound = alias, Clip = clip } : null;
    }

    private static Voice? StartMusic(AudioClip clip, bool loop)
    {
        var bytes = WavEncoder.Encode(clip.Samples, clip.SampleRate);
        // The stream reads from this buffer for as long as it plays, so it must not move or go away.
        var buffer = NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(buffer, bytes.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)buffer, bytes.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(buffer);
            return null;
        }
        music.Looping = loop;
        return new Voice { Music = music, IsMusic = true, Buffer = buffer };
    }

    private static void Apply(Voice v, float volume, float pitch)
    {
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void Tick()
    {
        // Comes before the early return so that idle sounds are unloaded even when no voice plays.
        if (clock.Elapsed.TotalSeconds >= nextSweep) UnloadIdleSounds();
        if (voices.Count == 0) return;
        foreach (var (id, v) in voices)
        {
            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!Raylib.IsMusicStreamPlaying(v.Music)) finished.Add(id);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
        finished.Clear();
    }

    private void UnloadIdleSounds()
    {
        double now = clock.Elapsed.TotalSeconds;
        // After the first sweep at 60 s, others follow about every 15 s. A clip last played at 10
        // s is kept at 60 (idle for 50 s) and unloaded at 75 (65 s), unless a voice still uses it.
        nextSweep = now + IDLE_SECONDS / 4;
        foreach (var (clip, entry) in sounds)
            if (now - entry.LastPlayed > IDLE_SECONDS && !InUse(clip)) idle.Add(clip);
        foreach (var clip in idle)
        {
            Raylib.UnloadSound(sounds[clip].Sound);
            sounds.Remove(clip);
        }
        idle.Clear();
    }

    // Aliases share their sound's samples: it must outlive them.
    private bool InUse(AudioClip clip)
    {
        foreach (var v in voices.Values)
            if (v.Clip == clip) return true;
        return false;
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            // The stream reads from the buffer, so it is unloaded first.
            NativeMemory.Free(v.Buffer);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device last.
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var (sound, _) in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }
}
