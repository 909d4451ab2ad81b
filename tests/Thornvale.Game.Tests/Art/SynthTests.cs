/*
 * Checks the sound synthesizer from note names through envelopes to finished clips. The tests work
 * on raw numbers and samples, so no audio device takes part.
 */
using Thornvale.Game.Art;

namespace Thornvale.Game.Tests.Art;

public sealed class SynthTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Eb4", 311.13f)]
    public void Note_names_map_to_equal_tempered_frequencies(string note, float hz) =>
        Assert.Equal(hz, Synth.NoteFrequency(note), 0.05f);

    [Fact]
    public void Envelope_rises_holds_and_releases()
    {
        // The curve peaks at 0.1 s, settles at 0.5 and, with the note held for 1 s, fades over 0.2
        // s. At 1.1 s half of the fade is over, which leaves 0.25.
        var e = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, e.Level(0.05f, 1f), 3);
        Assert.Equal(1f, e.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, e.Level(0.5f, 1f), 3);
        Assert.Equal(0.25f, e.Level(1.1f, 1f), 3);
        Assert.Equal(0f, e.Level(1.3f, 1f), 3);
    }

    [Fact]
    public void Notes_land_at_their_start_and_the_clip_is_clamped_and_repeatable()
    {
        Synth Make() => new Synth(0.5f)
            .Note(new Voice(Wave.Square, Envelope.Flat, 3f), 0.25f, 0.1f, "A4")
            .Noise(new Voice(Wave.Noise, Envelope.Hit, 0.5f) { LowPass = 800 }, 0f, 0.05f);
        var clip = Make().ToClip("x");
        int firstToneSample = (int)(0.25f * Synth.SAMPLE_RATE);
        // The noise burst ends at 0.05 s, so the stretch just before the tone at 0.25 s must be
        // pure silence.
        Assert.All(clip.Samples[(firstToneSample - 1000)..(firstToneSample - 10)], s => Assert.Equal(0f, s));
        // A voice gain of 3 overshoots the range, so samples of exactly 1 show the clamp at work.
        Assert.Contains(clip.Samples[firstToneSample..], s => s == 1f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(clip.Samples, Make().ToClip("y").Samples);
    }
}
