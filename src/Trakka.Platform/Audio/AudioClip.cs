using Trakka.Platform.Core;

namespace Trakka.Platform.Audio;

/// <summary>A sound: samples at a rate, mono or interleaved channels. Clips are shared assets.</summary>
public sealed class AudioClip : Asset
{
    /// <summary>Creates a clip from its samples (−1..1).</summary>
    public AudioClip(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip needs a sample rate above 0.");
        if (channels <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip needs at least one channel.");
        Name = name;
        Samples = samples;
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>The samples, interleaved by channel.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Number of channels.</summary>
    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(Frequency * Channels);
}
