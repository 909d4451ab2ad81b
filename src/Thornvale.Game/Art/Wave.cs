namespace Thornvale.Game.Art;

/// <summary>Oscillator shapes for <see cref="Synth"/>.</summary>
public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
