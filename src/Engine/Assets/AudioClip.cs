namespace Engine.Assets;

/// <summary>A sound: 16-bit PCM samples, interleaved when there is more than one channel.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(int sampleRate, int channels, short[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public short[] Samples { get; }

    /// <summary>The length in seconds; sources play on the world clock for exactly this long, with or without a sound device.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);
}
