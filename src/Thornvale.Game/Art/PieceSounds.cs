/*
 * Synthesises each effect in code and keeps the finished clip. A public property reads its Lazy
 * field, which runs the matching private method on first use and hands back the same clip from
 * then on. Each method creates its own Synth with a fixed seed, layers tones and noise at chosen
 * start times, then normalises, fades the edges and converts to a named clip. The methods share no
 * working state, so one sound can be changed without touching the others.
 */
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The board pieces' sound effects, synthesised once per run: each short and distinct in pitch and
/// envelope so a player can tell them apart with eyes closed.</summary>
public static class PieceSounds
{
    /// <summary>
    /// Lazy with a factory lets one thread run it while others wait, so a clip is built once. The
    /// first read pays for the synthesis, and an exception from the factory is kept and thrown
    /// again on later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> roll = new(Roll);
    private static readonly Lazy<AudioClip> walk = new(Walk);
    private static readonly Lazy<AudioClip> attack = new(Attack);
    private static readonly Lazy<AudioClip> claim = new(Claim);
    private static readonly Lazy<AudioClip> die = new(Die);
    private static readonly Lazy<AudioClip> unlock = new(Unlock);
    private static readonly Lazy<AudioClip> pickup = new(Pickup);

    /// <summary>Dice rattling in a cup: a burst of woody clicks over a low rumble.</summary>
    public static AudioClip DiceRoll => roll.Value;

    /// <summary>Two soft footsteps; loops seamlessly.</summary>
    public static AudioClip WalkLoop => walk.Value;

    /// <summary>A blade swoosh ending in a thud.</summary>
    public static AudioClip AttackHit => attack.Value;

    /// <summary>A three-note fanfare.</summary>
    public static AudioClip ClaimFanfare => claim.Value;

    /// <summary>A falling, wobbling tone.</summary>
    public static AudioClip DieFall => die.Value;

    /// <summary>A rising chime.</summary>
    public static AudioClip UnlockChime => unlock.Value;

    /// <summary>A quick sparkle of high bells.</summary>
    public static AudioClip PickupSparkle => pickup.Value;

    private static AudioClip Roll()
    {
        var s = new Synth(0.5f, seed: 11);
        // Start times in seconds, unevenly spaced so the clicks sound like tumbling dice and not a
        // steady beat.
        float[] hits = [0f, 0.035f, 0.06f, 0.1f, 0.13f, 0.17f, 0.19f, 0.235f, 0.27f, 0.31f, 0.34f, 0.38f, 0.42f];
        for (int i = 0; i < hits.Length; i++)
        {
            // Falls from 0.9 on the first click to 0.3 on the thirteenth. A nineteenth entry would
            // bring it to zero, so a longer list needs a smaller step.
            float loud = 0.9f - i * 0.05f;
            // The filter cycles through 3200, 4100 and 5000 while the tone below cycles through
            // four pitches, so a pairing comes back only after twelve clicks.
            s.Noise(new Voice(Wave.Noise, Envelope.Hit, loud) { LowPass = 3200 + i % 3 * 900, HighPass = 700 }, hits[i], 0.012f);
            s.Tone(new Voice(Wave.Triangle, new Envelope(0.001f, 0.03f, 0f, 0.01f), loud * 0.35f), hits[i], 0.01f, 900 + i % 4 * 170);
        }
        s.Noise(new Voice(Wave.Noise, new Envelope(0.02f, 0.1f, 0.5f, 0.08f), 0.25f) { LowPass = 400 }, 0f, 0.38f);
        return s.Normalize(0.8f).FadeEdges().ToClip("dice_roll");
    }

    private static AudioClip Walk()
    {
        var s = new Synth(0.5f, seed: 23);
        // The steps are 0.25 apart in a 0.5 clip, so the gap across the loop point (0.27 to 0.52)
        // equals the gap inside it. Changing the length or either time makes the walk limp.
        foreach (float at in new[] { 0.02f, 0.27f })
        {
            s.Noise(new Voice(Wave.Noise, new Envelope(0.004f, 0.07f, 0f, 0.03f), 0.8f) { LowPass = 520 }, at, 0.02f);
            s.Tone(new Voice(Wave.Sine, new Envelope(0.002f, 0.06f, 0f, 0.02f), 0.4f) { Sweep = 0.6f }, at, 0.03f, 110f);
        }
        // Normalised well below the other effects because it repeats. The very short fade keeps
        // the seam from clicking and is over before the first step at 0.02.
        return s.Normalize(0.45f).FadeEdges(0.003f).ToClip("walk_loop");
    }

    private static AudioClip Attack()
    {
        var s = new Synth(0.5f, seed: 37);
        s.Noise(new Voice(Wave.Noise, new Envelope(0.09f, 0.08f, 0f, 0.03f), 0.7f) { HighPass = 1800, LowPass = 6000 }, 0f, 0.1f);
        // The thud's tone and noise both start at 0.17, after the swoosh has swelled, and must
        // move together to be heard as one blow.
        s.Tone(new Voice(Wave.Sine, new Envelope(0.002f, 0.16f, 0f, 0.06f), 0.9f) { Sweep = 0.45f }, 0.17f, 0.12f, 150f);
        s.Noise(new Voice(Wave.Noise, new Envelope(0.001f, 0.08f, 0f, 0.04f), 0.7f) { LowPass = 700 }, 0.17f, 0.05f);
        return s.Normalize(0.85f).FadeEdges().ToClip("attack");
    }

    private static AudioClip Claim()
    {
        var s = new Synth(0.9f, seed: 41);
        var brass = new Voice(Wave.Square, new Envelope(0.01f, 0.08f, 0.6f, 0.12f), 0.35f) { Duty = 0.35f, LowPass = 2600, Detune = 8 };
        s.Note(brass, 0f, 0.12f, "G4").Note(brass, 0.15f, 0.12f, "C5").Note(brass, 0.3f, 0.4f, "E5");
        // The with expression copies the voice, so brass keeps its own volume. This quieter C4
        // starts and ends with the E5 to support the last note.
        s.Note(brass with { Volume = 0.18f }, 0.3f, 0.4f, "C4");
        return s.Normalize(0.8f).FadeEdges().ToClip("claim_fanfare");
    }

    private static AudioClip Die()
    {
        var s = new Synth(0.8f, seed: 53);
        // One tone carries the whole effect: the sweep makes the fall and the vibrato the wobble.
        s.Tone(new Voice(Wave.Triangle, new Envelope(0.01f, 0.1f, 0.8f, 0.15f), 0.7f) { Sweep = 0.28f, VibratoRate = 9, VibratoDepth = 0.03f }, 0f, 0.6f, 520f);
        return s.Normalize(0.75f).FadeEdges().ToClip("die_fall");
    }

    private static AudioClip Unlock()
    {
        var s = new Synth(0.9f, seed: 59);
        var bell = new Voice(Wave.Sine, new Envelope(0.003f, 0.25f, 0.15f, 0.25f), 0.5f);
        // Notes start 0.09 apart but last 0.12, so each rings into the next.
        s.Note(bell, 0f, 0.12f, "G5").Note(bell, 0.09f, 0.12f, "C6").Note(bell, 0.18f, 0.3f, "E6");
        s.Note(bell with { Volume = 0.15f }, 0.18f, 0.3f, "E7");
        // The echo comes before Normalize because it adds to the signal, and the final level has
        // to include it.
        return s.Echo(0.11f, 0.25f).Normalize(0.75f).FadeEdges().ToClip("unlock_chime");
    }

    private static AudioClip Pickup()
    {
        var s = new Synth(0.6f, seed: 61);
        var tink = new Voice(Wave.Sine, new Envelope(0.002f, 0.09f, 0f, 0.06f), 0.45f);
        string[] notes = ["E6", "G#6", "B6", "E7", "G#7"];
        // The fifth note starts at 4 × 0.045 = 0.18, which leaves more than half of the 0.6 clip
        // for the echoes to die away.
        for (int i = 0; i < notes.Length; i++) s.Note(tink, i * 0.045f, 0.05f, notes[i]);
        s.Noise(new Voice(Wave.Noise, new Envelope(0.01f, 0.15f, 0f, 0.05f), 0.08f) { HighPass = 6000 }, 0f, 0.15f);
        return s.Echo(0.07f, 0.3f).Normalize(0.7f).FadeEdges().ToClip("pickup_sparkle");
    }
}
