/*
 * Synthesises mono clips from formulas and seeded noise, so no audio assets are needed. Each clip
 * sits behind a Lazy that renders it on first read of its property and then hands every caller the
 * same instance. Loop evaluates a wave function over time, while Noise and Burst draw random
 * samples, Burst with a decay.
 */
using Trakka.Platform.Audio;

namespace Trakka.Content.Audio;

/// <summary>The vehicle sounds, made in code: a looping engine tone, a nitro hiss, a tyre squeal and crash bursts.</summary>
public static class GeneratedSounds
{
    const int Rate = 22050;
    /// <summary>
    /// 55, 110 and 165 Hz all complete whole cycles in one second, so the end meets the start
    /// without a click. The levels sum to 0.87, below full scale.
    /// </summary>
    static readonly Lazy<AudioClip> engine = new(() => Loop("Engine", 1f, t => 0.5f * MathF.Sin(2f * MathF.PI * 55f * t) + 0.25f * MathF.Sin(2f * MathF.PI * 110f * t) + 0.12f * MathF.Sin(2f * MathF.PI * 165f * t)));
    static readonly Lazy<AudioClip> nitro = new(() => Noise("Nitro", 1f, 0.35f, 7));
    /// <summary>
    /// The inner sine swings the pitch 3 * 7 = 21 Hz either side of 880, seven times a second; both
    /// rates are whole numbers, keeping the loop seamless.
    /// </summary>
    static readonly Lazy<AudioClip> skid = new(() => Loop("Skid", 1f, t => 0.3f * MathF.Sin(2f * MathF.PI * 880f * t + 3f * MathF.Sin(2f * MathF.PI * 7f * t))));
    static readonly Lazy<AudioClip[]> crashes = new(() => [Burst("Crash1", 0.5f, 11), Burst("Crash2", 0.7f, 23)]);

    /// <summary>The engine loop.</summary>
    public static AudioClip Engine => engine.Value;

    /// <summary>The nitro loop.</summary>
    public static AudioClip Nitro => nitro.Value;

    /// <summary>The tyre squeal loop.</summary>
    public static AudioClip Skid => skid.Value;

    /// <summary>The crash sounds.</summary>
    public static IReadOnlyList<AudioClip> Crashes => crashes.Value;

    static AudioClip Loop(string name, float seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(Rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = wave(i / (float)Rate);
        return new AudioClip(name, samples, channels: 1, frequency: Rate);
    }

    static AudioClip Noise(string name, float seconds, float level, int seed)
    {
        // The fixed seed gives the same noise on each run.
        var random = new Random(seed);
        var samples = new float[(int)(Rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = level * (float)(random.NextDouble() * 2 - 1);
        return new AudioClip(name, samples, channels: 1, frequency: Rate);
    }

    static AudioClip Burst(string name, float seconds, int seed)
    {
        var random = new Random(seed);
        var samples = new float[(int)(Rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            // Falls from 1 to about e^-6 = 0.0025 whatever the length, so the burst ends near
            // silence.
            var fade = MathF.Exp(-6f * i / samples.Length);
            samples[i] = fade * (float)(random.NextDouble() * 2 - 1);
        }
        return new AudioClip(name, samples, channels: 1, frequency: Rate);
    }
}
