using Engine.Assets;

namespace Content.Sounds;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>One note: a wave, a pitch that may glide, a loudness envelope and a wobble.</summary>
public sealed record Note(float Start, float Length, float Frequency, Wave Wave = Wave.Sine, float Volume = 0.5f)
{
    /// <summary>The pitch at the end, for slides; the same as the start when zero.</summary>
    public float EndFrequency { get; init; }

    public float Attack { get; init; } = 0.005f;

    /// <summary>How fast the note dies away after its attack (per second); zero holds it to the end.</summary>
    public float Decay { get; init; } = 6f;

    public float Release { get; init; } = 0.02f;

    public float VibratoHz { get; init; }

    public float VibratoDepth { get; init; }
}

/// <summary>
/// Mixes notes into 16-bit mono PCM. Everything is deterministic (the noise is seeded), so the
/// same build gives the same sounds; a soft limiter keeps loud mixes from clipping harshly.
/// </summary>
public sealed class Synth(float seconds, int sampleRate = 22050)
{
    private readonly float[] mix = new float[(int)(seconds * sampleRate)];
    private uint noiseState = 0x9E3779B9u;

    public int SampleRate { get; } = sampleRate;

    public Synth Add(Note note)
    {
        var start = (int)(note.Start * SampleRate);
        var count = (int)(note.Length * SampleRate);
        var phase = 0.0;
        var endFrequency = note.EndFrequency > 0 ? note.EndFrequency : note.Frequency;
        for (var i = 0; i < count && start + i < mix.Length; i++)
        {
            if (start + i < 0)
            {
                continue;
            }

            var t = i / (float)SampleRate;
            var progress = t / note.Length;
            // Glide on a log scale so a slide sounds even.
            var frequency = note.Frequency * MathF.Pow(endFrequency / note.Frequency, progress);
            if (note.VibratoDepth > 0)
            {
                frequency *= 1f + (note.VibratoDepth * MathF.Sin(2f * MathF.PI * note.VibratoHz * t));
            }

            phase += frequency / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var sample = note.Wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                Wave.Square => MathF.Tanh(6f * MathF.Sin(2f * MathF.PI * p)) * 0.6f,
                Wave.Saw => ((2f * p) - 1f) * 0.7f,
                _ => NextNoise(),
            };

            mix[start + i] += sample * Envelope(note, t) * note.Volume;
        }

        return this;
    }

    public Synth AddAll(IEnumerable<Note> notes)
    {
        foreach (var note in notes)
        {
            Add(note);
        }

        return this;
    }

    public AudioClip ToClip(string name)
    {
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)(MathF.Tanh(mix[i] * 1.1f) * 30000f);
        }

        return new AudioClip(SampleRate, 1, samples) { Name = name };
    }

    private static float Envelope(Note note, float t)
    {
        var attack = MathF.Min(1f, t / MathF.Max(1e-4f, note.Attack));
        var body = note.Decay > 0 ? MathF.Exp(-note.Decay * MathF.Max(0f, t - note.Attack)) : 1f;
        var release = Math.Clamp((note.Length - t) / MathF.Max(1e-4f, note.Release), 0f, 1f);
        return attack * body * release;
    }

    private float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>The frequency of a note <paramref name="semitones"/> above A4 (440 Hz).</summary>
    public static float Pitch(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);
}
