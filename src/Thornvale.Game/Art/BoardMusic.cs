/*
 * Composes three looping tunes in code, each rendered into a clip on every call, with no state
 * shared between them. A tune sizes its Synth in beats, lays chords and bass bar by bar, adds one
 * melody across the whole length, then runs the mix through echo, levelling and edge fades. Bars
 * times beats per bar, the Synth length and the sum of the melody's note lengths must agree, or
 * the parts drift apart or the loop ends in the wrong place.
 */
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The looping background tunes of the menu and the two boards: a chord progression, a bass and a simple melody.</summary>
public static class BoardMusic
{
    public static AudioClip Forest()
    {
        const float beat = 0.42f;
        // 32 beats are 8 bars of 4, or 13.44 at this tempo.
        var s = new Synth(beat * 32);
        var pad = new Voice(Wave.Triangle, Envelope.Pad, 0.22f) { LowPass = 1800f };
        // The with expression changes a copy, so the Envelope.Pluck preset stays as it is for
        // other voices.
        var bass = new Voice(Wave.Sine, Envelope.Pluck with { Decay = 0.5f }, 0.38f);
        var lead = new Voice(Wave.Square, Envelope.Pluck with { Decay = 0.25f, Sustain = 0.3f }, 0.16f) { Duty = 0.3f, LowPass = 2600f };
        string[][] chords = [["C4", "E4", "G4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"], ["G3", "B3", "D4"]];
        string[] roots = ["C2", "A1", "F2", "G2"];
        for (int bar = 0; bar < 8; bar++)
        {
            float t = bar * beat * 4;
            // The chord stops 0.2 beats short of the bar, which separates it from the next. bar %
            // 4 plays the four-chord progression twice, and roots uses the same index, so both
            // arrays must keep the same order.
            s.Chord(pad, t, beat * 3.8f, chords[bar % 4]);
            s.Note(bass, t, beat * 1.5f, roots[bar % 4]);
            s.Note(bass, t + beat * 2, beat * 1.5f, roots[bar % 4]);
        }

        // Each row adds up to 8 beats, two bars; the "-" entries fill out the phrase so that the
        // next row starts on a bar line.
        s.Melody(lead, 0f, beat,
            ("E5", 1), ("G5", 1), ("C6", 1), ("G5", 1), ("A5", 1.5f), ("G5", 0.5f), ("E5", 2),
            ("F5", 1), ("A5", 1), ("G5", 1), ("E5", 1), ("D5", 3), ("-", 1),
            ("E5", 1), ("G5", 1), ("C6", 1), ("D6", 1), ("C6", 1.5f), ("A5", 0.5f), ("G5", 2),
            ("F5", 1), ("E5", 1), ("D5", 1), ("B4", 1), ("C5", 3), ("-", 1));
        // The echo delay is a fraction of the beat, so repeats stay in rhythm if the tempo
        // changes. Levelling follows the echo because the repeats add to the mix, and the fades
        // come last to soften the seam where the clip loops.
        return s.Echo(beat * 0.75f, 0.18f).Normalize(0.55f).FadeEdges(0.01f).ToClip("music-forest", isMusic: true);
    }

    public static AudioClip Winter()
    {
        const float beat = 0.5f;
        var s = new Synth(beat * 32);
        var pad = new Voice(Wave.Sine, Envelope.Pad with { Attack = 0.4f }, 0.24f) { Detune = 8f };
        var bell = new Voice(Wave.Sine, Envelope.Pluck with { Decay = 0.9f }, 0.22f);
        var bass = new Voice(Wave.Triangle, Envelope.Pad, 0.3f) { LowPass = 600f };
        string[][] chords = [["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C4", "E4", "G4"], ["G3", "B3", "D4"]];
        string[] roots = ["A1", "F1", "C2", "G1"];
        for (int bar = 0; bar < 8; bar++)
        {
            float t = bar * beat * 4;
            s.Chord(pad, t, beat * 3.9f, chords[bar % 4]);
            // One long bass note per bar, where Forest strikes twice, makes this tune calmer.
            s.Note(bass, t, beat * 3.6f, roots[bar % 4]);
        }

        s.Melody(bell, 0f, beat,
            ("E6", 1), ("C6", 1), ("A5", 2), ("F5", 1), ("A5", 1), ("C6", 2),
            ("G5", 1), ("C6", 1), ("E6", 2), ("D6", 1), ("B5", 1), ("G5", 2),
            ("A5", 1), ("C6", 1), ("E6", 1), ("A6", 1), ("F6", 2), ("C6", 2),
            ("E6", 1), ("D6", 1), ("C6", 1), ("B5", 1), ("A5", 4));
        return s.Echo(beat * 1.5f, 0.3f).Normalize(0.5f).FadeEdges(0.01f).ToClip("music-winter", isMusic: true);
    }

    /// <summary>The menu's tune: slower and softer than the boards', a waltz of plucked chords under a flute-like line.</summary>
    public static AudioClip Menu()
    {
        const float beat = 0.46f;
        var s = new Synth(beat * 48);
        var pluck = new Voice(Wave.Triangle, Envelope.Pluck with { Decay = 0.6f }, 0.2f) { LowPass = 2200f };
        var bass = new Voice(Wave.Sine, Envelope.Pad, 0.3f) { LowPass = 500f };
        var flute = new Voice(Wave.Sine, Envelope.Pad with { Attack = 0.08f }, 0.2f) { Detune = 4f };
        string[][] chords = [["D4", "F#4", "A4"], ["B3", "D4", "F#4"], ["G3", "B3", "D4"], ["A3", "C#4", "E4"]];
        string[] roots = ["D2", "B1", "G1", "A1"];
        // 16 bars of 3 beats fill the 48. bar / 2 holds each chord for two bars, so bars 0 and 1
        // use entry 0 and bar 8 returns to it.
        for (int bar = 0; bar < 16; bar++)
        {
            float t = bar * beat * 3;
            s.Note(bass, t, beat * 2.8f, roots[(bar / 2) % 4]);
            // Bass on the first beat and chords on the second and third give the waltz its sway.
            // The last chord ends at beat 47.9, just inside the clip.
            s.Chord(pluck, t + beat, beat * 0.9f, chords[(bar / 2) % 4]);
            s.Chord(pluck, t + beat * 2, beat * 0.9f, chords[(bar / 2) % 4]);
        }

        s.Melody(flute, 0f, beat,
            ("A5", 2), ("F#5", 1), ("D5", 3), ("B4", 2), ("D5", 1), ("F#5", 3),
            ("G5", 2), ("F#5", 1), ("E5", 2), ("D5", 1), ("E5", 3), ("-", 3),
            ("A5", 2), ("B5", 1), ("A5", 2), ("F#5", 1), ("D5", 2), ("E5", 1), ("F#5", 3),
            ("G5", 2), ("E5", 1), ("C#5", 2), ("E5", 1), ("D5", 3), ("-", 3));
        return s.Echo(beat, 0.22f).Normalize(0.45f).FadeEdges(0.01f).ToClip("music-menu", isMusic: true);
    }
}
