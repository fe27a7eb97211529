using Trakka.Platform.Audio;

namespace Trakka.Content.Audio;

/// <summary>
/// A stereo recording bench for the game's music and jingles: notes are rendered by the instruments
/// below and placed on a timeline measured in sixteenth steps; a looping take wraps whatever rings
/// past its end round to its start, and its echoes and room sound wrap with it, so the loop has no seam.
/// Everything is deterministic (noise from seeds).
/// </summary>
internal sealed class Studio
{
    public const int Rate = ClipSynth.Rate;

    readonly float[] left;
    readonly float[] right;
    readonly bool loop;

    /// <summary>A take of <paramref name="steps"/> sixteenths at <paramref name="bpm"/>, looping or not, with <paramref name="tail"/> seconds of room after a one-shot.</summary>
    public Studio(float bpm, int steps, bool loop, float tail = 0f)
    {
        Bpm = bpm;
        this.loop = loop;
        StepSeconds = 60f / bpm / 4f;
        Frames = (int)MathF.Round(steps * StepSeconds * Rate) + (loop ? 0 : ClipSynth.Frames(tail));
        left = new float[Frames];
        right = new float[Frames];
    }

    public float Bpm { get; }

    public float StepSeconds { get; }

    public int Frames { get; }

    public int FrameOf(float step) => (int)MathF.Round(step * StepSeconds * Rate);

    /// <summary>Seconds of <paramref name="steps"/> sixteenths.</summary>
    public float Seconds(float steps) => steps * StepSeconds;

    /// <summary>Adds a mono sound at <paramref name="step"/>, placed by <paramref name="pan"/> (−1 left … 1 right, equal power).</summary>
    public void Add(float step, ReadOnlySpan<float> sound, float gain, float pan = 0f)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        var gl = MathF.Cos(angle) * gain * MathF.Sqrt(2f);
        var gr = MathF.Sin(angle) * gain * MathF.Sqrt(2f);
        Place(FrameOf(step), sound, sound, gl, gr);
    }

    /// <summary>Adds a stereo sound at <paramref name="step"/>.</summary>
    public void Add(float step, Stereo sound, float gain) => Place(FrameOf(step), sound.Left, sound.Right, gain, gain);

    void Place(int start, ReadOnlySpan<float> l, ReadOnlySpan<float> r, float gl, float gr)
    {
        for (var i = 0; i < l.Length; i++)
        {
            var at = start + i;
            if (at >= Frames)
            {
                if (!loop)
                    break;
                at %= Frames;
            }
            left[at] += l[i] * gl;
            right[at] += r[i] * gr;
        }
    }

    /// <summary>Adds another take of the same length (a bus with its own effects) at <paramref name="gain"/>.</summary>
    public void Mix(Studio bus, float gain)
    {
        if (bus.Frames != Frames)
            throw new ArgumentException("Only takes of the same length mix.", nameof(bus));
        for (var i = 0; i < Frames; i++)
        {
            left[i] += bus.left[i] * gain;
            right[i] += bus.right[i] * gain;
        }
    }

    /// <summary>
    /// Lowers the level around each listed step (a pumping pad under the kick): down to
    /// <paramref name="depth"/> at the step, back to full over <paramref name="release"/> seconds.
    /// </summary>
    public static void Duck(Span<float> sound, float stepSeconds, IEnumerable<float> steps, float depth, float release)
    {
        var gains = new float[sound.Length];
        Array.Fill(gains, 1f);
        var length = ClipSynth.Frames(release);
        foreach (var step in steps)
        {
            var start = (int)MathF.Round(step * stepSeconds * Rate);
            for (var i = 0; i < length; i++)
            {
                var at = (start + i) % sound.Length;
                var g = depth + (1f - depth) * (1f - MathF.Pow(1f - i / (float)length, 2f));
                gains[at] = MathF.Min(gains[at], g);
            }
        }
        for (var i = 0; i < sound.Length; i++)
            sound[i] *= gains[i];
    }

    /// <summary>A ping-pong echo: repeats every <paramref name="delaySteps"/> sixteenths, alternating sides, each <paramref name="feedback"/> as loud.</summary>
    public void Echo(float delaySteps, float feedback, float mix, int repeats = 6)
    {
        var delay = FrameOf(delaySteps);
        var dryL = (float[])left.Clone();
        var dryR = (float[])right.Clone();
        var mono = new float[Frames];
        for (var i = 0; i < Frames; i++)
            mono[i] = 0.5f * (dryL[i] + dryR[i]);
        var gain = mix;
        for (var k = 1; k <= repeats; k++)
        {
            var target = k % 2 == 1 ? right : left;
            var other = k % 2 == 1 ? left : right;
            var offset = delay * k;
            for (var i = 0; i < Frames; i++)
            {
                var at = i + offset;
                if (at >= Frames)
                {
                    if (!loop)
                        break;
                    at %= Frames;
                }
                target[at] += mono[i] * gain;
                other[at] += mono[i] * gain * 0.25f;
            }
            gain *= feedback;
        }
    }

    /// <summary>Room sound: a small set of feedback combs and all-passes per side (a light plate), mixed in at <paramref name="mix"/>.</summary>
    public void Room(float mix, float size = 1f, float damping = 0.35f)
    {
        ReadOnlySpan<int> combsLeft = [1557, 1617, 1491, 1422];
        ReadOnlySpan<int> combsRight = [1580, 1640, 1514, 1445];
        var wetL = Reverb(left, combsLeft, size, damping);
        var wetR = Reverb(right, combsRight, size, damping);
        for (var i = 0; i < Frames; i++)
        {
            left[i] += wetL[i] * mix;
            right[i] += wetR[i] * mix;
        }
    }

    float[] Reverb(float[] input, ReadOnlySpan<int> combs, float size, float damping)
    {
        var wet = new float[Frames];
        var feedback = 0.78f + 0.12f * Math.Clamp(size - 0.5f, 0f, 1f);
        // The delays were tuned at 44.1 kHz.
        var scale = Rate / 44100f * size;
        // A loop is run twice: the second lap starts with the first lap's tail, as it will be heard.
        var laps = loop ? 2 : 1;
        var comb = new float[Frames];
        foreach (var length in combs)
        {
            var d = Math.Max(1, (int)(length * scale));
            var store = 0f;
            Array.Clear(comb);
            for (var lap = 0; lap < laps; lap++)
            {
                for (var i = 0; i < Frames; i++)
                {
                    var back = i - d;
                    var delayed = back >= 0 ? comb[back] : loop ? comb[back + Frames] : 0f;
                    store = delayed * (1f - damping) + store * damping;
                    comb[i] = input[i] + store * feedback;
                    if (lap == laps - 1)
                        wet[i] += delayed;
                }
            }
        }
        foreach (var length in (ReadOnlySpan<int>)[556, 341])
            AllPass(wet, Math.Max(1, (int)(length * scale)), 0.5f, laps);
        for (var i = 0; i < Frames; i++)
            wet[i] *= 0.12f;
        return wet;
    }

    void AllPass(float[] buffer, int delay, float g, int laps)
    {
        var input = (float[])buffer.Clone();
        var line = new float[Frames];
        for (var lap = 0; lap < laps; lap++)
        {
            for (var i = 0; i < Frames; i++)
            {
                var back = i - delay;
                var delayed = back >= 0 ? line[back] : loop ? line[back + Frames] : 0f;
                line[i] = input[i] + delayed * g;
                buffer[i] = delayed - line[i] * g;
            }
        }
    }

    /// <summary>The take as a stereo clip, its peak at <paramref name="peak"/> (a gentle limiter keeps the peaks round).</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        BlockDc(left);
        BlockDc(right);
        var max = 1e-9f;
        for (var i = 0; i < Frames; i++)
            max = MathF.Max(max, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        // Soft saturation with unity slope at zero: normalise to a little above the peak, then round it off.
        var drive = 1.15f / max;
        var norm = peak / MathF.Tanh(1.15f);
        var samples = new float[Frames * 2];
        for (var i = 0; i < Frames; i++)
        {
            samples[2 * i] = MathF.Tanh(left[i] * drive) * norm;
            samples[2 * i + 1] = MathF.Tanh(right[i] * drive) * norm;
        }
        if (!loop)
            FadeTail(samples, 0.05f);
        return new AudioClip(name, samples, 2, Rate);
    }

    // Pulse and saw voices leave a little offset; a 20 Hz high-pass takes it out (run over a loop twice,
    // so that its state at the seam is what it will be when the loop comes round).
    void BlockDc(float[] channel)
    {
        var a = 1f - MathF.Exp(-MathF.Tau * 20f / Rate);
        var low = 0f;
        for (var lap = loop ? 0 : 1; lap < 2; lap++)
        {
            for (var i = 0; i < Frames; i++)
            {
                low += a * (channel[i] - low);
                if (lap == 1)
                    channel[i] -= low;
            }
        }
    }

    static void FadeTail(float[] samples, float seconds)
    {
        var frames = Math.Min(samples.Length / 2, ClipSynth.Frames(seconds));
        for (var i = 0; i < frames; i++)
        {
            var g = i / (float)frames;
            var at = samples.Length / 2 - 1 - i;
            samples[2 * at] *= g;
            samples[2 * at + 1] *= g;
        }
    }
}

/// <summary>A sound in two channels.</summary>
internal readonly record struct Stereo(float[] Left, float[] Right);
