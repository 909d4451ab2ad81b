namespace Thornvale.Engine;

/// <summary>A mono sound made in code: samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Music streams loop seamlessly and are mixed as music rather than effects.</summary>
    public bool IsMusic { get; init; }
}
