using Trakka.Platform.Audio;

namespace Trakka.Content.Audio;

/// <summary>
/// The voices of the game's music: each renders one note (or hit) into a fresh buffer at the
/// studio's rate. Frequencies come from MIDI note numbers (69 is A 440 Hz).
/// </summary>
internal static class Instruments
{
    const int Rate = Studio.Rate;

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A warm pad chord: three slightly detuned saws per note, spread across the two sides, softened by
    /// two low-pass poles, swelling in over <paramref name="attack"/> and dying away over <paramref name="release"/>.
    /// </summary>
    public static Stereo Pad(ReadOnlySpan<int> notes, float seconds, float attack = 0.35f, float release = 0.8f, float cutoff = 1600f)
    {
        var frames = ClipSynth.Frames(seconds + release);
        var left = new float[frames];
        var right = new float[frames];
        ReadOnlySpan<float> detune = [-0.09f, 0f, 0.085f];
        ReadOnlySpan<float> pans = [-0.8f, 0f, 0.8f];
        for (var n = 0; n < notes.Length; n++)
        {
            var f = Hz(notes[n]);
            for (var v = 0; v < detune.Length; v++)
            {
                var freq = f * MathF.Pow(2f, detune[v] / 12f);
                // Each voice starts at its own point of the cycle, as free-running oscillators would.
                var phase = 0.137 * (n * 3 + v);
                var gl = 0.5f * (1f - pans[v]);
                var gr = 0.5f * (1f + pans[v]);
                for (var i = 0; i < frames; i++)
                {
                    phase += freq / Rate;
                    var s = ClipSynth.Oscillator(Waveform.Saw, phase);
                    left[i] += s * gl;
                    right[i] += s * gr;
                }
            }
        }
        var scale = 0.22f / MathF.Max(1, notes.Length);
        var envelope = new Envelope(attack, 0.2f, 0.85f, release);
        var length = frames / (float)Rate;
        for (var i = 0; i < frames; i++)
        {
            var e = envelope.At(i / (float)Rate, length) * scale;
            left[i] *= e;
            right[i] *= e;
        }
        for (var pass = 0; pass < 2; pass++)
        {
            ClipSynth.LowPass(left, cutoff);
            ClipSynth.LowPass(right, cutoff);
        }
        return new Stereo(left, right);
    }

    /// <summary>
    /// A plucked string (Karplus-Strong): a noise burst circulating in a delay line one period long,
    /// each pass averaged with its neighbour (which damps the highs first, as a real string does).
    /// <paramref name="brightness"/> (0..1) keeps more of the unaveraged signal.
    /// </summary>
    public static float[] Pluck(int midi, float seconds, uint seed, float brightness = 0.3f, float decay = 0.996f)
    {
        var frames = ClipSynth.Frames(seconds);
        var buffer = new float[frames];
        // The averaging adds half a sample of delay.
        var length = Math.Max(2, (int)MathF.Round(Rate / Hz(midi) - 0.5f));
        var line = ClipSynth.Noise(length / (float)Rate + 0.001f, seed, 0.8f);
        ClipSynth.LowPass(line.AsSpan(0, length), 2000f + 6000f * brightness);
        var index = 0;
        for (var i = 0; i < frames; i++)
        {
            var current = line[index];
            var next = line[index + 1 == length ? 0 : index + 1];
            buffer[i] = current;
            line[index] = decay * (brightness * current + (1f - brightness) * 0.5f * (current + next));
            index = index + 1 == length ? 0 : index + 1;
        }
        ClipSynth.HighPass(buffer, 90f);
        Edges(buffer, 0.001f, 0.02f);
        return buffer;
    }

    /// <summary>A round electric-piano-like tone: a sine with a touch of its octave and fifth, struck and fading.</summary>
    public static float[] Keys(int midi, float seconds, float decay = 0.6f)
    {
        var f = Hz(midi);
        return Render(seconds, 0.004f, 0.05f, t =>
        {
            var strike = MathF.Exp(-t / 0.05f);
            return MathF.Exp(-t / decay) * (MathF.Sin(MathF.Tau * f * t + strike * 1.2f * MathF.Sin(MathF.Tau * f * 2f * t))
                + 0.25f * MathF.Sin(MathF.Tau * f * 2f * t) + 0.08f * MathF.Sin(MathF.Tau * f * 3f * t));
        });
    }

    /// <summary>A bell (two-operator frequency modulation at a 3.5 ratio): bright at the strike, mellowing as it rings.</summary>
    public static float[] Bell(int midi, float seconds, float ring = 1.2f)
    {
        var f = Hz(midi);
        return Render(seconds, 0.002f, 0.08f, t =>
        {
            var modulator = MathF.Sin(MathF.Tau * f * 3.5f * t) * 2.2f * MathF.Exp(-t / 0.35f);
            return MathF.Exp(-t / ring) * (MathF.Sin(MathF.Tau * f * t + modulator) + 0.3f * MathF.Sin(MathF.Tau * f * 2f * t));
        });
    }

    /// <summary>A bass note: a sine under a low-passed saw whose filter closes after the attack (a soft pluck).</summary>
    public static float[] Bass(int midi, float seconds, float bite = 0.5f)
    {
        var f = Hz(midi);
        var phase = 0.0;
        var low = 0f;
        return Render(seconds, 0.003f, 0.04f, t =>
        {
            phase += f / Rate;
            var cutoff = 180f + 1400f * bite * MathF.Exp(-t / 0.09f);
            low += (1f - MathF.Exp(-MathF.Tau * cutoff / Rate)) * (ClipSynth.Oscillator(Waveform.Saw, phase) - low);
            return 0.55f * MathF.Sin((float)(phase * Math.Tau)) + 0.6f * low;
        });
    }

    /// <summary>A lead voice: two detuned pulses with a delayed vibrato through a low-pass, held for <paramref name="seconds"/>.</summary>
    public static float[] Lead(int midi, float seconds, float cutoff = 2800f)
    {
        var release = 0.12f;
        var frames = ClipSynth.Frames(seconds + release);
        var buffer = new float[frames];
        var f = Hz(midi);
        double p1 = 0, p2 = 0.3;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)Rate;
            var vibrato = 1f + 0.004f * MathF.Min(1f, MathF.Max(0f, t - 0.15f) * 4f) * MathF.Sin(MathF.Tau * 5.2f * t);
            p1 += f * vibrato / Rate;
            p2 += f * 1.004f * vibrato / Rate;
            var pulse1 = (p1 - Math.Floor(p1)) < 0.42 ? 1f : -1f;
            var pulse2 = (p2 - Math.Floor(p2)) < 0.5 ? 1f : -1f;
            buffer[i] = 0.5f * (pulse1 + pulse2);
        }
        ClipSynth.LowPass(buffer, cutoff);
        ClipSynth.LowPass(buffer, cutoff * 1.5f);
        ClipSynth.ApplyEnvelope(buffer, new Envelope(0.015f, 0.1f, 0.75f, release));
        return buffer;
    }

    /// <summary>A kick drum: a sine falling from 150 Hz to 48 Hz with a short click.</summary>
    public static float[] Kick(float punch = 1f)
    {
        var phase = 0.0;
        return Render(0.42f, 0.0005f, 0.03f, t =>
        {
            phase += (48f + 102f * MathF.Exp(-t / 0.035f)) / Rate;
            return MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t / 0.16f) + 0.25f * punch * MathF.Exp(-t / 0.003f);
        });
    }

    /// <summary>A snare: a short tone under a burst of brightened noise.</summary>
    public static float[] Snare(uint seed, float tone = 0.5f)
    {
        var buffer = ClipSynth.Noise(0.3f, seed, 0.7f);
        ClipSynth.HighPass(buffer, 1200f);
        ClipSynth.LowPass(buffer, 7000f);
        ClipSynth.ApplyDecay(buffer, 0.07f);
        var body = new float[buffer.Length];
        ClipSynth.AddTone(body, 0, ClipSynth.Frames(0.12f), 200f, 170f, Waveform.Sine, tone);
        ClipSynth.ApplyDecay(body, 0.04f);
        ClipSynth.MixInto(buffer, body);
        Edges(buffer, 0.0005f, 0.03f);
        return buffer;
    }

    /// <summary>A clap: three quick noise bursts and a short tail.</summary>
    public static float[] Clap(uint seed)
    {
        var buffer = new float[ClipSynth.Frames(0.35f)];
        var noise = ClipSynth.Noise(0.35f, seed, 0.8f);
        ClipSynth.HighPass(noise, 900f);
        ClipSynth.LowPass(noise, 4500f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)Rate;
            var bursts = 0f;
            for (var k = 0; k < 3; k++)
            {
                var s = t - k * 0.011f;
                if (s >= 0f)
                    bursts += MathF.Exp(-s / 0.006f);
            }
            buffer[i] = noise[i] * (bursts * 0.7f + MathF.Exp(-MathF.Max(0f, t - 0.022f) / 0.09f) * 0.55f * (t > 0.022f ? 1f : 0f));
        }
        return buffer;
    }

    /// <summary>A hi-hat: high noise, closed (short) or open.</summary>
    public static float[] Hat(uint seed, bool open = false)
    {
        var seconds = open ? 0.3f : 0.06f;
        var buffer = ClipSynth.Noise(seconds, seed, 0.5f);
        ClipSynth.HighPass(buffer, 7000f);
        ClipSynth.HighPass(buffer, 5000f);
        ClipSynth.ApplyDecay(buffer, open ? 0.09f : 0.014f);
        Edges(buffer, 0.0003f, 0.01f);
        return buffer;
    }

    /// <summary>A soft rising wash of noise (a riser into a new section, or a whoosh).</summary>
    public static float[] Swell(float seconds, uint seed, float fromHz = 400f, float toHz = 5000f)
    {
        var buffer = ClipSynth.Noise(seconds, seed, 0.6f);
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)buffer.Length;
            var cutoff = fromHz * MathF.Pow(toHz / fromHz, t);
            var a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
            low += a * (buffer[i] - low);
            buffer[i] = low * t * t;
        }
        Edges(buffer, 0.01f, 0.08f);
        return buffer;
    }

    /// <summary>A sound of <paramref name="seconds"/> whose samples <paramref name="sample"/> gives, in order, for each moment; its ends rounded.</summary>
    static float[] Render(float seconds, float fadeIn, float fadeOut, Func<float, float> sample)
    {
        var buffer = new float[ClipSynth.Frames(seconds)];
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = sample(i / (float)Rate);
        Edges(buffer, fadeIn, fadeOut);
        return buffer;
    }

    /// <summary>Rounds a sound's first and last moments so that it starts and stops without a click.</summary>
    public static void Edges(Span<float> buffer, float fadeIn, float fadeOut)
    {
        var a = Math.Min(buffer.Length, ClipSynth.Frames(fadeIn));
        for (var i = 0; i < a; i++)
            buffer[i] *= i / (float)a;
        var b = Math.Min(buffer.Length, ClipSynth.Frames(fadeOut));
        for (var i = 0; i < b; i++)
            buffer[buffer.Length - 1 - i] *= i / (float)b;
    }
}
