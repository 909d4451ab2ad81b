namespace Thornvale.Game.Art;

/// <summary>An ADSR loudness envelope in seconds (sustain is a level 0..1). The release starts at the end of the
/// note's length, so a note sounds for length + release.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Quick strike that fades: plucks, blips, chimes.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.15f, 0.0f, 0.05f);

    /// <summary>Soft start, steady body: pads and held notes.</summary>
    public static readonly Envelope Pad = new(0.08f, 0.1f, 0.8f, 0.25f);

    /// <summary>Immediate and flat, with a tiny release against clicks.</summary>
    public static readonly Envelope Flat = new(0.002f, 0f, 1f, 0.01f);

    /// <summary>Very short hit: clicks, ticks, footsteps.</summary>
    public static readonly Envelope Hit = new(0.001f, 0.04f, 0f, 0.02f);

    /// <summary>Level at time t seconds into a note held for <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        if (t < 0f) return 0f;
        if (t >= length) return Release <= 0f ? 0f : MathF.Max(0f, HeldLevel(length) * (1f - (t - length) / Release));
        return HeldLevel(t);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}
