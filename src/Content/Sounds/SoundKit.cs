/*
 * Turns a sound identifier into a finished clip: Make picks a recipe, the recipe adds notes to a
 * Synth created for that clip alone, and ToClip renders the mix. Short effects chain their notes
 * in place, while Music, Arpeggio, Voice and Fanfare work out start times and pitches in loops.
 * Times are in seconds, and pitches are either plain hertz or semitones passed through Pitch. The
 * length given to the Synth fixes the clip's length, and whatever a note would sound after it is
 * dropped without an error. No changing state is shared between clips, so they can be made in any
 * order.
 */
using Engine.Assets;
using static Content.Sounds.Synth;

namespace Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised; each clip is named exactly as its sound identifier, so
/// a sound can be stopped by its identifier's name.
/// </summary>
public static class SoundKit
{
    /// <summary>The sound identifiers' names in their numeric order.</summary>
    public static readonly IReadOnlyList<string> SoundIds = Enum.GetNames<Enums.SoundId>();

    // Semitones from A4 for the notes the tunes use.
    private const int C4 = -9, D4 = -7, E4 = -5, F4 = -4, G4 = -2, A4 = 0, B4 = 2, C5 = 3, D5 = 5, E5 = 7, G5 = 10, C6 = 15;

    /// <summary>
    /// Clips come out in the order of SoundIds and are rendered afresh on every call. An enum
    /// member without a recipe makes the whole call throw, so add the recipe together with the
    /// identifier.
    /// </summary>
    public static IReadOnlyList<AudioClip> MakeAll() => [.. SoundIds.Select(Make)];

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name throws. Layered notes simply sum,
    /// and ToClip squashes the total, so raising one volume also changes how the others come
    /// through. Two close frequencies make a rough beating tone: "AnswerNO" starts with 150 and 153
    /// Hz, which throb about three times a second. EndFrequency makes a note glide, as in
    /// "UIClick", which falls an octave from 1400 to 700 Hz.
    /// </summary>
    public static AudioClip Make(string id) => id switch
    {
        "BGM" => Music(id, 132f, [C5, E5, G5, E5, D5, C5, D5, E5], [C4, G4 - 12, A4 - 12, F4 - 12]),
        "GreenBgMusic" => Music(id, 108f, [E5, D5, C5, D5, E5, E5, G5, E5], [C4, F4 - 12, G4 - 12, C4]),
        "UIClick" => new Synth(0.08f).Add(new Note(0, 0.08f, 1400, Wave.Sine, 0.6f) { EndFrequency = 700, Decay = 40 }).ToClip(id),
        // A silicone bubble giving way: a bright snap, a quick falling "bloop" and a soft thud of the board.
        "ToyClick" => new Synth(0.16f)
            .Add(new Note(0, 0.012f, 1, Wave.Noise, 0.35f) { Attack = 0.001f, Decay = 200 })
            .Add(new Note(0.004f, 0.09f, 1050, Wave.Sine, 0.6f) { EndFrequency = 320, Attack = 0.002f, Decay = 30 })
            .Add(new Note(0.004f, 0.07f, 2100, Wave.Sine, 0.12f) { EndFrequency = 640, Attack = 0.002f, Decay = 45 })
            .Add(new Note(0.01f, 0.14f, 170, Wave.Triangle, 0.3f) { EndFrequency = 110, Decay = 22 }).ToClip(id),
        "ClickAskItem" => new Synth(0.2f)
            .Add(new Note(0, 0.08f, 660, Wave.Sine, 0.5f) { EndFrequency = 880, Decay = 18 })
            .Add(new Note(0.07f, 0.12f, 990, Wave.Sine, 0.5f) { EndFrequency = 1320, Decay = 16 }).ToClip(id),
        "UnlockItems" => Arpeggio(id, [C5, E5, G5, C6], 0.07f, Wave.Triangle, 0.9f),
        "Award" => Arpeggio(id, [G4, C5, E5, G5, C6], 0.06f, Wave.Sine, 0.9f),
        "ToyAward" => new Synth(1.1f)
            .Add(new Note(0, 0.5f, 400, Wave.Triangle, 0.35f) { EndFrequency = 1600, Decay = 2 })
            .AddAll(Enumerable.Range(0, 8).Select(i => new Note(0.3f + (i * 0.07f), 0.4f, Pitch(C6 - (i % 4 * 3)), Wave.Sine, 0.3f) { Decay = 9 }))
            .ToClip(id),
        "ManYES" => Voice(id, [(220f, 250f, 0.16f), (260f, 340f, 0.22f)]),
        "ManNO" => Voice(id, [(300f, 260f, 0.16f), (250f, 190f, 0.24f)]),
        "ManYESORNO" => Voice(id, [(200f, 180f, 0.2f), (190f, 330f, 0.4f)]),
        "AnswerYES" => new Synth(0.7f)
            .Add(new Note(0, 0.6f, Pitch(E5), Wave.Sine, 0.45f) { Decay = 5 })
            .Add(new Note(0, 0.6f, Pitch(E5) * 2, Wave.Sine, 0.12f) { Decay = 7 })
            .Add(new Note(0.12f, 0.55f, Pitch(G5), Wave.Sine, 0.45f) { Decay = 5 })
            .Add(new Note(0.12f, 0.55f, Pitch(G5) * 2, Wave.Sine, 0.12f) { Decay = 7 }).ToClip(id),
        "AnswerNO" => new Synth(0.5f)
            .Add(new Note(0, 0.45f, 150, Wave.Square, 0.35f) { Decay = 2, EndFrequency = 130 })
            .Add(new Note(0, 0.45f, 153, Wave.Square, 0.3f) { Decay = 2, EndFrequency = 132 }).ToClip(id),
        "Win" => Fanfare(id),
        "Die" => new Synth(1.3f)
            .AddAll(new[] { 0f, 0.28f, 0.56f }.Select((t, i) => new Note(t, 0.3f, Pitch(E4 - i), Wave.Saw, 0.35f) { Decay = 2, VibratoHz = 6, VibratoDepth = 0.01f }))
            .Add(new Note(0.84f, 0.45f, Pitch(D4 - 1), Wave.Saw, 0.35f) { Decay = 1, EndFrequency = Pitch(D4 - 4), VibratoHz = 7, VibratoDepth = 0.03f, Release = 0.15f })
            .ToClip(id),
        _ => throw new ArgumentException($"No recipe for the sound \"{id}\"."),
    };

    /// <summary>
    /// A loop of four bars per chord pass, twice round: a plucked melody over a bouncing bass and
    /// a soft off-beat shaker. Every note ends inside the loop, so the seam is clean.
    /// </summary>
    private static AudioClip Music(string name, float bpm, int[] melody, int[] roots)
    {
        // Seconds per beat; at 132 bpm a beat is about 0.455 s, so four roots give 8 bars, 32
        // beats and a loop of about 14.5 s.
        var beat = 60f / bpm;
        var bars = roots.Length * 2;
        var synth = new Synth(bars * 4 * beat);
        int[] major = [0, 4, 7], minor = [0, 3, 7];
        for (var bar = 0; bar < bars; bar++)
        {
            var root = roots[bar % roots.Length];
            var barStart = bar * 4 * beat;
            // A root gets the minor triad only when it is an A in some octave; other roots get the
            // major one. C# keeps the sign in a remainder, so both sides must be on the same side
            // of zero: A4 - 12 gives 0, while F4 - 12 is -16 and gives -4, hence major.
            var chord = root % 12 == (A4 - 12) % 12 ? minor : major;
            for (var b = 0; b < 4; b++)
            {
                var t = barStart + (b * beat);
                // The bass bounces by an octave: beats 0 and 2 play an octave below the root,
                // beats 1 and 3 the root itself.
                synth.Add(new Note(t, beat * 0.9f, Pitch(root - 12 + (b % 2 == 1 ? 12 : 0)), Wave.Triangle, 0.42f) { Decay = 3 });
                // The frequency of 1 is only a filler, since noise samples do not depend on the
                // phase.
                synth.Add(new Note(t + (beat / 2), beat * 0.15f, 1, Wave.Noise, 0.06f) { Decay = 40 });
                foreach (var step in chord)
                {
                    // The chord sounds on the half beat, an octave above the root, and stops at
                    // 0.9 of the beat, level with the bass note.
                    synth.Add(new Note(t + (beat / 2), beat * 0.4f, Pitch(root + step + 12), Wave.Sine, 0.07f) { Decay = 8 });
                }
            }

            // Each bar begins two melody notes after the previous one: bar 0 plays notes 0 to 3,
            // bar 1 notes 2 to 5, and bar 3 wraps round to 6, 7, 0, 1. With eight notes, bar 4 is
            // back at note 0, so what sets the second pass apart is its last note in each bar,
            // raised by two semitones.
            for (var n = 0; n < 4; n++)
            {
                // The tune shifts by the bar so the two passes differ a little.
                var pitch = melody[((bar * 2) + n) % melody.Length] + (bar >= roots.Length && n == 3 ? 2 : 0);
                synth.Add(new Note(barStart + (n * beat), beat * 0.85f, Pitch(pitch), Wave.Square, 0.16f) { Decay = 4, VibratoHz = 5, VibratoDepth = 0.004f });
            }
        }

        return synth.ToClip(name);
    }

    /// <summary>
    /// Each note rings on until the clip ends instead of stopping at the next, so the run piles up
    /// into a chord. In "Award" the fifth note starts at 0.24 s and lasts 0.66 s. The start of the
    /// last note must stay below the length.
    /// </summary>
    private static AudioClip Arpeggio(string name, int[] notes, float step, Wave wave, float length)
    {
        var synth = new Synth(length);
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Add(new Note(i * step, length - (i * step), Pitch(notes[i]), wave, 0.4f) { Decay = 6 });
            // A faint third harmonic that fades faster than the note itself, which brightens the
            // attack.
            synth.Add(new Note(i * step, length - (i * step), Pitch(notes[i]) * 3, Wave.Sine, 0.06f) { Decay = 10 });
        }

        return synth.ToClip(name);
    }

    /// <summary>A cartoon mumble: a buzzy voice with vibrato gliding through each syllable.</summary>
    private static AudioClip Voice(string name, (float From, float To, float Length)[] syllables)
    {
        // The extra 0.1 s pays for the 0.03 s pauses between syllables. Two syllables use 0.03 s
        // of it and four use 0.09 s; a fifth would need 0.12 s and lose the end of its last
        // syllable.
        var synth = new Synth(syllables.Sum(s => s.Length) + 0.1f);
        var t = 0f;
        foreach (var (from, to, length) in syllables)
        {
            synth.Add(new Note(t, length, from, Wave.Saw, 0.32f) { EndFrequency = to, Attack = 0.02f, Decay = 1.5f, Release = 0.05f, VibratoHz = 7, VibratoDepth = 0.02f });
            synth.Add(new Note(t, length, from * 2, Wave.Sine, 0.2f) { EndFrequency = to * 2, Attack = 0.02f, Decay = 2f, Release = 0.05f });
            t += length + 0.03f;
        }

        return synth.ToClip(name);
    }

    private static AudioClip Fanfare(string name)
    {
        // The held C6 and the chord below it both run from 0.45 to 1.65 s, which fits into these
        // 1.7 s; lengthen the clip if either is extended.
        var synth = new Synth(1.7f);
        (float Start, int Pitch, float Length)[] tune = [(0, C5, 0.14f), (0.15f, E5, 0.14f), (0.3f, G5, 0.14f), (0.45f, C6, 1.2f)];
        foreach (var (start, pitch, length) in tune)
        {
            synth.Add(new Note(start, length, Pitch(pitch), Wave.Square, 0.22f) { Decay = 1.5f, VibratoHz = 6, VibratoDepth = 0.006f, Release = 0.2f });
        }

        foreach (var pitch in new[] { C4, E4, G4, C5 })
        {
            synth.Add(new Note(0.45f, 1.2f, Pitch(pitch), Wave.Triangle, 0.16f) { Decay = 1.2f, Release = 0.3f });
        }

        // Six sparkles over the held chord, cycling through C6 and four and eight semitones above
        // it; the last starts at 0.95 s and ends at 1.25 s.
        synth.AddAll(Enumerable.Range(0, 6).Select(i => new Note(0.5f + (i * 0.09f), 0.3f, Pitch(C6 + (i % 3 * 4)), Wave.Sine, 0.12f) { Decay = 10 }));
        return synth.ToClip(name);
    }
}
