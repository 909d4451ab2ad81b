namespace Thornvale.Game.Art;

/// <summary>How a <see cref="Synth"/> note sounds: oscillator, envelope, loudness and optional pitch sweep,
/// vibrato and one-pole filters.</summary>
public sealed record Voice(Wave Wave, Envelope Envelope, float Volume = 0.5f)
{
    /// <summary>Frequency at the end of the note as a multiple of the start (1 = no sweep; 0.5 = falls an octave).
    /// The sweep is exponential, so it sounds even.</summary>
    public float Sweep { get; init; } = 1f;

    /// <summary>Pulse width for <see cref="Wave.Square"/> (0..1).</summary>
    public float Duty { get; init; } = 0.5f;

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>One-pole low-pass cutoff in Hz (0 = off).</summary>
    public float LowPass { get; init; }

    /// <summary>One-pole high-pass cutoff in Hz (0 = off).</summary>
    public float HighPass { get; init; }

    /// <summary>Adds a second oscillator this many cents above for a fuller, chorused tone (0 = off).</summary>
    public float Detune { get; init; }
}
