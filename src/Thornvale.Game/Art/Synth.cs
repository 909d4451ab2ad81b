using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>
/// Sound synthesis into an engine <see cref="AudioClip"/>. A synth is a mono buffer of fixed length; notes and noise
/// bursts are rendered with a <see cref="Voice"/> and mixed in at a start time, then the whole buffer can be
/// filtered, echoed and normalised. Noise comes from the synth's own seeded generator, so a sound is the same on
/// every run.
/// <code>
/// var s = new Synth(0.4f);
/// s.Note(new Voice(Wave.Triangle, Envelope.Pluck), 0f, 0.1f, "C5").Note(bell, 0.1f, 0.2f, "G5");
/// var clip = s.Normalize(0.8f).ToClip("chime");
/// </code>
/// </summary>
public sealed class Synth
{
    public const int SAMPLE_RATE = 22050;

    private readonly float[] buffer;
    private uint noiseState;

    public Synth(float seconds, int sampleRate = SAMPLE_RATE, uint seed = 0x9E3779B9)
    {
        SampleRate = sampleRate;
        buffer = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
        noiseState = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public float Length => buffer.Length / (float)SampleRate;
    public float[] Samples => buffer;

    /// <summary>Renders a tone of <paramref name="frequency"/> Hz held for <paramref name="length"/> s (plus the
    /// envelope's release) and mixes it in at <paramref name="start"/> s.</summary>
    public Synth Tone(Voice voice, float start, float length, float frequency)
    {
        float total = length + voice.Envelope.Release;
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(total * SampleRate), buffer.Length - first);
        if (count <= 0 || first < 0) return this;
        var part = new float[count];
        double phase = 0, phase2 = 0;
        float detuneRatio = MathF.Pow(2f, voice.Detune / 1200f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float progress = total <= 0f ? 0f : t / total;
            // Most voices hold their pitch: skip the power then (1 to any power is exactly 1).
            float f = voice.Sweep == 1f ? frequency : frequency * MathF.Pow(voice.Sweep, progress);
            if (voice.VibratoDepth > 0f) f *= 1f + voice.VibratoDepth * MathF.Sin(2f * MathF.PI * voice.VibratoRate * t);
            phase += f / SampleRate;
            float v = Oscillate(voice, phase);
            if (voice.Detune != 0f)
            {
                phase2 += f * detuneRatio / SampleRate;
                v = (v + Oscillate(voice, phase2)) * 0.5f;
            }
            part[i] = v * voice.Envelope.Level(t, length) * voice.Volume;
        }
        if (voice.LowPass > 0f) LowPassInPlace(part, voice.LowPass, SampleRate);
        if (voice.HighPass > 0f) HighPassInPlace(part, voice.HighPass, SampleRate);
        for (int i = 0; i < count; i++) buffer[first + i] += part[i];
        return this;
    }

    /// <summary>A tone at a note name such as "A4", "C#5" or "Eb3".</summary>
    public Synth Note(Voice voice, float start, float length, string note) => Tone(voice, start, length, NoteFrequency(note));

    /// <summary>Several notes struck together, each at the voice's volume divided among them.</summary>
    public Synth Chord(Voice voice, float start, float length, params string[] notes)
    {
        var share = voice with { Volume = voice.Volume / MathF.Sqrt(Math.Max(1, notes.Length)) };
        foreach (var n in notes) Note(share, start, length, n);
        return this;
    }

    /// <summary>Notes one after another, each (note, beats) with "-" as a rest; returns the time after the last.</summary>
    public float Melody(Voice voice, float start, float beat, params (string Note, float Beats)[] notes)
    {
        float t = start;
        foreach (var (note, beats) in notes)
        {
            if (note != "-") Note(voice, t, beat * beats * 0.9f, note);
            t += beat * beats;
        }
        return t;
    }

    /// <summary>A noise burst; use the voice's filters to colour it (low-pass for thuds, high-pass for hiss).</summary>
    public Synth Noise(Voice voice, float start, float length) => Tone(voice with { Wave = Wave.Noise }, start, length, 1f);

    /// <summary>Adds another synth's samples in at a start time, scaled.</summary>
    public Synth Mix(Synth other, float start = 0f, float gain = 1f)
    {
        int first = (int)(start * SampleRate);
        for (int i = 0; i < other.buffer.Length && first + i < buffer.Length; i++)
            if (first + i >= 0) buffer[first + i] += other.buffer[i] * gain;
        return this;
    }

    public Synth LowPass(float cutoff)
    {
        LowPassInPlace(buffer, cutoff, SampleRate);
        return this;
    }

    public Synth HighPass(float cutoff)
    {
        HighPassInPlace(buffer, cutoff, SampleRate);
        return this;
    }

    /// <summary>Feedback delay: each repeat after <paramref name="delay"/> s, scaled by <paramref name="feedback"/>.</summary>
    public Synth Echo(float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * SampleRate));
        for (int i = d; i < buffer.Length; i++) buffer[i] += buffer[i - d] * feedback;
        return this;
    }

    /// <summary>Scales so the loudest sample has magnitude <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-6f) Gain(peak / max);
        return this;
    }

    public Synth Gain(float k)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return this;
    }

    /// <summary>Short fades at both ends so looped or cut sounds never click.</summary>
    public Synth FadeEdges(float seconds = 0.005f)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buffer[i] *= k;
            buffer[^(i + 1)] *= k;
        }
        return this;
    }

    /// <summary>The finished clip; samples are clamped to −1..1.</summary>
    public AudioClip ToClip(string name, bool isMusic = false)
    {
        var samples = new float[buffer.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(buffer[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate) { IsMusic = isMusic };
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float MidiFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Frequency of a note name: letter A–G, optional '#' or 'b', octave number ("C4" is middle C).</summary>
    public static float NoteFrequency(string note) => MidiFrequency(NoteNumber(note));

    public static int NoteNumber(string note)
    {
        if (note.Length < 2) throw new ArgumentException($"Not a note: {note}", nameof(note));
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"Not a note: {note}", nameof(note)),
        };
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(note.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + semitone;
    }

    private float Oscillate(Voice voice, double phase)
    {
        double frac = phase - Math.Floor(phase);
        return voice.Wave switch
        {
            Wave.Sine => MathF.Sin((float)(2 * Math.PI * frac)),
            Wave.Square => frac < voice.Duty ? 1f : -1f,
            Wave.Triangle => (float)(frac < 0.5 ? 4 * frac - 1 : 3 - 4 * frac),
            Wave.Saw => (float)(2 * frac - 1),
            _ => NextNoise(),
        };
    }

    private float NextNoise()
    {
        // xorshift32: deterministic so a sound is identical between runs
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }

    private static void LowPassInPlace(float[] s, float cutoff, int rate)
    {
        float rc = 1f / (2f * MathF.PI * cutoff), dt = 1f / rate, a = dt / (rc + dt);
        float y = 0f;
        for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
    }

    private static void HighPassInPlace(float[] s, float cutoff, int rate)
    {
        float rc = 1f / (2f * MathF.PI * cutoff), dt = 1f / rate, a = rc / (rc + dt);
        float prevX = 0f, y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i];
            y = a * (y + x - prevX);
            prevX = x;
            s[i] = y;
        }
    }
}
