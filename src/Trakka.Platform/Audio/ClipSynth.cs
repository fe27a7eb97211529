namespace Trakka.Platform.Audio;

/// <summary>Oscillator shapes.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>An attack, decay, sustain, release loudness curve (times in seconds, sustain 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Loudness at <paramref name="time"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float At(float time, float length)
    {
        if (time < 0f || time > length)
            return 0f;
        float level;
        if (time < Attack)
            level = time / Attack;
        else if (time < Attack + Decay)
            level = 1f - (1f - Sustain) * (time - Attack) / Decay;
        else
            level = Sustain;
        var untilEnd = length - time;
        return untilEnd < Release ? level * untilEnd / Release : level;
    }
}

/// <summary>
/// Building blocks for sounds made in code: oscillators, noise, envelopes, filters, mixing and
/// loop seams, and a few ready-made sounds (engine loop, skid, crash, beep, click, music loop).
/// Buffers are mono floats at <see cref="Rate"/> samples per second; <see cref="ToClip"/> makes a clip.
/// Everything is deterministic: noise comes from a seed.
/// </summary>
public static class ClipSynth
{
    /// <summary>Sample rate of the generated buffers.</summary>
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>One cycle of a waveform at <paramref name="phase"/> (cycles; only the fraction counts), −1..1.</summary>
    public static float Oscillator(Waveform wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Saw => 2f * p - 1f,
            _ => 1f - 4f * MathF.Abs(p - 0.5f),
        };
    }

    /// <summary>Frames in <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float seconds, float frequency, Waveform wave = Waveform.Sine, float amplitude = 0.5f)
    {
        var buffer = new float[Frames(seconds)];
        AddTone(buffer, 0, buffer.Length, frequency, frequency, wave, amplitude);
        return buffer;
    }

    /// <summary>Adds a tone gliding from <paramref name="startFrequency"/> to <paramref name="endFrequency"/> into part of a buffer.</summary>
    public static void AddTone(Span<float> buffer, int offset, int frames, float startFrequency, float endFrequency, Waveform wave, float amplitude)
    {
        var phase = 0.0;
        var end = Math.Min(buffer.Length, offset + frames);
        for (var i = offset; i < end; i++)
        {
            var t = frames > 1 ? (i - offset) / (float)(frames - 1) : 0f;
            phase += (startFrequency + (endFrequency - startFrequency) * t) / Rate;
            buffer[i] += Oscillator(wave, phase) * amplitude;
        }
    }

    /// <summary>White noise from <paramref name="seed"/>.</summary>
    public static float[] Noise(float seconds, uint seed, float amplitude = 0.5f)
    {
        var buffer = new float[Frames(seconds)];
        var state = seed == 0 ? 0x12345678u : seed;
        for (var i = 0; i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            buffer[i] = ((state >> 8) * (2f / 16777216f) - 1f) * amplitude;
        }
        return buffer;
    }

    /// <summary>Shapes the buffer's loudness with an envelope over its whole length.</summary>
    public static void ApplyEnvelope(Span<float> buffer, Envelope envelope)
    {
        var length = buffer.Length / (float)Rate;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= envelope.At(i / (float)Rate, length);
    }

    /// <summary>Makes the loudness fall exponentially, to 1/e after <paramref name="seconds"/>.</summary>
    public static void ApplyDecay(Span<float> buffer, float seconds)
    {
        var k = 1f / MathF.Max(seconds * Rate, 1f);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= MathF.Exp(-i * k);
    }

    /// <summary>One-pole low-pass filter (softens, darkens).</summary>
    public static void LowPass(Span<float> buffer, float cutoffHz)
    {
        var a = OnePole(cutoffHz);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass filter (thins, removes rumble).</summary>
    public static void HighPass(Span<float> buffer, float cutoffHz)
    {
        var a = OnePole(cutoffHz);
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from frame <paramref name="offset"/> on (what does not fit is dropped).</summary>
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        for (var i = 0; i < source.Length && offset + i < target.Length; i++)
        {
            if (offset + i >= 0)
                target[offset + i] += source[i] * gain;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f)
            return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= k;
    }

    /// <summary>
    /// Makes a buffer loop without a click: its last <paramref name="seconds"/> are cross-faded into its
    /// start and then cut off, so the end leads straight into the beginning.
    /// </summary>
    public static float[] MakeSeamless(ReadOnlySpan<float> buffer, float seconds)
    {
        var fade = Math.Clamp(Frames(seconds), 1, buffer.Length / 2);
        var result = buffer[..(buffer.Length - fade)].ToArray();
        for (var i = 0; i < fade; i++)
        {
            var t = i / (float)fade;
            result[i] = result[i] * t + buffer[buffer.Length - fade + i] * (1f - t);
        }
        return result;
    }

    /// <summary>A mono clip of the buffer (clamped to −1..1).</summary>
    public static AudioClip ToClip(string name, float[] buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
        return new AudioClip(name, buffer, 1, Rate);
    }

    // ---- ready-made sounds ------------------------------------------------------------------

    /// <summary>
    /// An engine's steady note for a looping source (vary the source's pitch with the revs): a
    /// fundamental at <paramref name="frequency"/> with the firing harmonics and a little rasp,
    /// a whole number of cycles long so that it loops cleanly.
    /// </summary>
    public static AudioClip EngineLoop(string name, float frequency = 55f, float seconds = 1f, uint seed = 1)
    {
        var cycles = Math.Max(1, (int)MathF.Round(frequency * seconds));
        // A whole number of cycles in a whole number of frames: pick the frequency to fit the length.
        var frames = Frames(cycles / frequency);
        var exact = cycles * (float)Rate / frames;
        var buffer = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var phase = i * (double)exact / Rate;
            buffer[i] = 0.45f * Oscillator(Waveform.Saw, phase)
                + 0.25f * Oscillator(Waveform.Square, phase * 2)
                + 0.15f * Oscillator(Waveform.Sine, phase * 3)
                + 0.1f * Oscillator(Waveform.Sine, phase * 0.5);
        }
        var rasp = Noise(frames / (float)Rate, seed, 0.12f);
        LowPass(rasp, 900f);
        MixInto(buffer, rasp.AsSpan(0, Math.Min(rasp.Length, frames)));
        LowPass(buffer, 2400f);
        Normalize(buffer, 0.7f);
        return ToClip(name, buffer);
    }

    /// <summary>Tyre squeal for a looping skid source: band-limited noise with a wavering whistle.</summary>
    public static AudioClip SkidLoop(string name, float seconds = 1.5f, uint seed = 7)
    {
        var noise = Noise(seconds + 0.2f, seed, 0.6f);
        HighPass(noise, 700f);
        LowPass(noise, 3500f);
        var frames = noise.Length;
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)Rate;
            phase += (1100.0 + 80.0 * Math.Sin(t * 9.0)) / Rate;
            noise[i] += 0.25f * Oscillator(Waveform.Triangle, phase);
        }
        var loop = MakeSeamless(noise, 0.2f);
        Normalize(loop, 0.6f);
        return ToClip(name, loop);
    }

    /// <summary>A crash: a low thump under a burst of crunching noise that dies away.</summary>
    public static AudioClip Crash(string name, float seconds = 0.8f, uint seed = 3)
    {
        var buffer = Noise(seconds, seed, 0.8f);
        LowPass(buffer, 2500f);
        ApplyDecay(buffer, seconds * 0.25f);
        var thump = new float[buffer.Length];
        AddTone(thump, 0, Frames(0.25f), 90f, 40f, Waveform.Sine, 0.9f);
        ApplyDecay(thump, 0.08f);
        MixInto(buffer, thump);
        Normalize(buffer, 0.9f);
        return ToClip(name, buffer);
    }

    /// <summary>A short beep (countdown, checkpoint).</summary>
    public static AudioClip Beep(string name, float frequency = 880f, float seconds = 0.15f, Waveform wave = Waveform.Square)
    {
        var buffer = Tone(seconds, frequency, wave, 0.35f);
        ApplyEnvelope(buffer, new Envelope(0.005f, 0.03f, 0.7f, MathF.Min(0.05f, seconds * 0.4f)));
        LowPass(buffer, 5000f);
        return ToClip(name, buffer);
    }

    /// <summary>A button click: a very short tick.</summary>
    public static AudioClip Click(string name, uint seed = 11)
    {
        var buffer = Noise(0.03f, seed, 0.5f);
        HighPass(buffer, 1500f);
        AddTone(buffer, 0, buffer.Length, 2200f, 1400f, Waveform.Sine, 0.4f);
        ApplyDecay(buffer, 0.006f);
        return ToClip(name, buffer);
    }

    /// <summary>
    /// A music loop: a bass line and a lead melody over a simple beat, from note numbers (MIDI: 60 is
    /// middle C, −1 a rest), one note per step of a sixteenth at <paramref name="bpm"/>. The loop is
    /// the length of the longer line.
    /// </summary>
    public static AudioClip MusicLoop(string name, ReadOnlySpan<int> lead, ReadOnlySpan<int> bass, float bpm = 120f, bool drums = true)
    {
        var stepFrames = Frames(60f / bpm / 4f);
        var steps = Math.Max(Math.Max(lead.Length, bass.Length), 1);
        var buffer = new float[stepFrames * steps];
        var hat = Noise(0.05f, 21, 0.25f);
        HighPass(hat, 6000f);
        ApplyDecay(hat, 0.012f);
        var kick = new float[Frames(0.2f)];
        AddTone(kick, 0, kick.Length, 120f, 45f, Waveform.Sine, 0.8f);
        ApplyDecay(kick, 0.06f);
        var note = new float[stepFrames * 2];
        for (var s = 0; s < steps; s++)
        {
            var offset = s * stepFrames;
            if (lead.Length > 0 && lead[s % lead.Length] >= 0)
                AddNote(buffer, note, offset, lead[s % lead.Length], Waveform.Square, 0.14f, stepFrames * 2);
            if (bass.Length > 0 && bass[s % bass.Length] >= 0)
                AddNote(buffer, note, offset, bass[s % bass.Length], Waveform.Triangle, 0.3f, stepFrames * 2);
            if (drums)
            {
                if (s % 4 == 0)
                    MixInto(buffer, kick, offset);
                if (s % 2 == 1)
                    MixInto(buffer, hat, offset);
            }
        }
        LowPass(buffer, 6000f);
        Normalize(buffer, 0.7f);
        return ToClip(name, buffer);
    }

    static void AddNote(float[] buffer, float[] scratch, int offset, int midi, Waveform wave, float amplitude, int frames)
    {
        Array.Clear(scratch);
        var frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        AddTone(scratch, 0, frames, frequency, frequency, wave, amplitude);
        ApplyEnvelope(scratch.AsSpan(0, frames), new Envelope(0.004f, 0.06f, 0.55f, 0.04f));
        // Notes near the end ring on into the start of the loop.
        for (var i = 0; i < frames; i++)
            buffer[(offset + i) % buffer.Length] += scratch[i];
    }

    static float OnePole(float cutoffHz) => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoffHz, 1f, Rate * 0.45f) / Rate);
}
