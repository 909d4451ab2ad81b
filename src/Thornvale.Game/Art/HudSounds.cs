using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The interface's sounds: made once per run and shared, since clips are read-only assets.</summary>
public static class HudSounds
{
    // Lazy: a start-up warm-up may make them on another thread while the window opens.
    private static readonly Lazy<AudioClip> click = new(MakeClick), snore = new(MakeSnore),
        victory = new(MakeVictory), coin = new(MakeCoin), tick = new(MakeTick);

    /// <summary>A short woody tick for every button.</summary>
    public static AudioClip Click => click.Value;

    /// <summary>A slow low wobble, twice, for a slept turn.</summary>
    public static AudioClip Snore => snore.Value;

    /// <summary>A major-key flourish for the end of a match.</summary>
    public static AudioClip Victory => victory.Value;

    /// <summary>A bright two-note blip per coin counted.</summary>
    public static AudioClip CoinPickup => coin.Value;

    /// <summary>A dry clock tick for the turn-ending countdown.</summary>
    public static AudioClip ClockTick => tick.Value;

    private static AudioClip MakeClick()
    {
        var s = new Synth(0.06f);
        s.Tone(new Voice(Wave.Triangle, Envelope.Hit, 0.6f) { Sweep = 0.6f }, 0f, 0.02f, 1400f);
        s.Noise(new Voice(Wave.Noise, Envelope.Hit, 0.25f) { HighPass = 2500f }, 0f, 0.01f);
        return s.Normalize(0.7f).FadeEdges(0.002f).ToClip("click");
    }

    private static AudioClip MakeSnore()
    {
        var s = new Synth(2.2f);
        var inhale = new Voice(Wave.Saw, new Envelope(0.35f, 0.1f, 0.8f, 0.3f), 0.5f)
        {
            LowPass = 420f, VibratoRate = 28f, VibratoDepth = 0.08f, Sweep = 1.15f,
        };
        var exhale = new Voice(Wave.Noise, new Envelope(0.1f, 0.2f, 0.5f, 0.35f), 0.25f) { LowPass = 900f };
        s.Tone(inhale, 0f, 0.6f, 70f).Noise(exhale, 0.75f, 0.35f);
        s.Tone(inhale, 1.2f, 0.5f, 64f).Noise(exhale, 1.8f, 0.2f);
        return s.Normalize(0.7f).FadeEdges().ToClip("snore");
    }

    private static AudioClip MakeVictory()
    {
        var s = new Synth(2.6f);
        var brass = new Voice(Wave.Square, new Envelope(0.01f, 0.12f, 0.6f, 0.2f), 0.35f) { Duty = 0.3f, LowPass = 2800f, Detune = 8f };
        float t = s.Melody(brass, 0f, 0.13f, ("G4", 1), ("C5", 1), ("E5", 1), ("G5", 2), ("E5", 1), ("G5", 4));
        s.Chord(new Voice(Wave.Triangle, Envelope.Pad, 0.45f), t - 0.52f, 1.3f, "C4", "E4", "G4", "C5");
        s.Noise(new Voice(Wave.Noise, Envelope.Pluck, 0.15f) { HighPass = 5000f }, t - 0.52f, 0.3f);
        return s.Echo(0.18f, 0.2f).Normalize(0.8f).FadeEdges().ToClip("victory");
    }

    private static AudioClip MakeCoin()
    {
        var s = new Synth(0.16f);
        var blip = new Voice(Wave.Square, Envelope.Pluck, 0.35f) { Duty = 0.25f, LowPass = 6000f };
        s.Note(blip, 0f, 0.04f, "B5").Note(blip, 0.04f, 0.08f, "E6");
        return s.Normalize(0.6f).FadeEdges(0.002f).ToClip("coin");
    }

    private static AudioClip MakeTick()
    {
        var s = new Synth(0.09f);
        s.Noise(new Voice(Wave.Noise, new Envelope(0.0005f, 0.015f, 0f, 0.01f), 0.5f) { HighPass = 1800f, LowPass = 7000f }, 0f, 0.005f);
        s.Tone(new Voice(Wave.Sine, Envelope.Hit, 0.4f), 0f, 0.01f, 2100f);
        return s.Normalize(0.65f).FadeEdges(0.001f).ToClip("clock_tick");
    }
}
