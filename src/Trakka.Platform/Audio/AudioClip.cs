using Trakka.Platform.Core;

namespace Trakka.Platform.Audio;

/// <summary>
/// A sound in memory: float samples in −1..1, one or two channels interleaved, at any sample rate
/// (the mixer resamples). A clip never changes after it is made, so the mixing thread reads it safely.
/// </summary>
public sealed class AudioClip : Asset
{
    readonly float[] samples;

    /// <summary>A clip of interleaved samples (the array is taken, not copied: do not change it afterwards).</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have one or two channels.");
        if (frequency is < 1000 or > 384000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rates run from 1,000 to 384,000 per second.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Channels: 1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)Frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <summary>A mono clip whose sample <c>i</c> is <paramref name="sample"/>(i / frequency seconds).</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> sample, int frequency = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(sample);
        var frames = Math.Max(1, (int)MathF.Round(seconds * frequency));
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
            data[i] = Math.Clamp(sample(i / (float)frequency), -1f, 1f);
        return new AudioClip(name, data, 1, frequency);
    }
}
