using Trakka.Platform.Audio;

namespace Trakka.Content.Audio;

/// <summary>
/// The game's sounds, made in code once per run: the vehicles' engine, nitro and tyre loops and
/// crash hits, the race cues (countdown, start, checkpoint, speed trap), the button click and the
/// race music (<see cref="RaceMusic"/>). Each is built on first use and then shared.
/// </summary>
public static class GeneratedSounds
{
    const int Rate = ClipSynth.Rate;

    static readonly Lazy<AudioClip> engine = new(() => EngineLoop("Engine", 42f, 1f, 5));
    static readonly Lazy<AudioClip> turbo = new(() => EngineLoop("Turbo engine", 54f, 1f, 13, weakFiring: 0.9f, brightness: 2600f, whistle: 0.06f));
    static readonly Lazy<AudioClip> twin = new(() => EngineLoop("Twin engine", 26f, 1f, 17, weakFiring: 0.45f, brightness: 1100f));
    static readonly Lazy<AudioClip> nitro = new(() => NitroLoop("Nitro", 1.6f, 9));
    static readonly Lazy<AudioClip> skid = new(() => ClipSynth.SkidLoop("Skid", 1.5f, 7));
    static readonly Lazy<AudioClip[]> crashes = new(() => [CrashHit("Crash1", 0.7f, 11, 0.8f), CrashHit("Crash2", 0.9f, 23, 1f), CrashHit("Crash3", 0.5f, 37, 0.6f)]);
    static readonly Lazy<AudioClip> countdown = new(() => Cue("Countdown", [(0f, 0.24f, 660f)], Waveform.Square, 0.5f));
    static readonly Lazy<AudioClip> start = new(() => Cue("Start", [(0f, 0.75f, 1320f)], Waveform.Square, 0.5f));
    static readonly Lazy<AudioClip> checkpoint = new(() => Cue("Checkpoint", [(0f, 0.12f, 988f), (0.1f, 0.3f, 1319f)], Waveform.Triangle, 0.6f));
    static readonly Lazy<AudioClip> speedTrap = new(() => SpeedTrapCue("SpeedTrap"));
    static readonly Lazy<AudioClip> button = new(UISounds.Click);

    /// <summary>The engine loop: about 42 firings a second, pitched up with the revs by the controllers (twice at rest).</summary>
    public static AudioClip Engine => engine.Value;

    /// <summary>The engine loop of an engine's voice: the shared loop, a turbocharged four's (quicker, brighter, with the turbo's whistle) or a big twin's (slow uneven beats, darker).</summary>
    public static AudioClip EngineFor(EngineNote note) => note switch
    {
        EngineNote.Turbo => turbo.Value,
        EngineNote.Twin => twin.Value,
        _ => engine.Value,
    };

    /// <summary>The nitro loop: a roaring hiss.</summary>
    public static AudioClip Nitro => nitro.Value;

    /// <summary>The tyre squeal loop, one per wheel.</summary>
    public static AudioClip Skid => skid.Value;

    /// <summary>The crash hits, a light, a heavy and a glancing one.</summary>
    public static IReadOnlyList<AudioClip> Crashes => crashes.Value;

    /// <summary>The beep of each countdown number.</summary>
    public static AudioClip Countdown => countdown.Value;

    /// <summary>The long high beep of "GO!".</summary>
    public static AudioClip RaceStart => start.Value;

    /// <summary>The two-note chime of a checkpoint.</summary>
    public static AudioClip Checkpoint => checkpoint.Value;

    /// <summary>The flash and rising chirp of a speed trap.</summary>
    public static AudioClip SpeedTrap => speedTrap.Value;

    /// <summary>The menus' button click, for the race scene's sound named "Button".</summary>
    public static AudioClip Button => button.Value;

    /// <summary>
    /// An engine note for a looping source: a train of firing pulses (each a short decaying knock
    /// of the exhaust), every other one a little weaker and each a little uneven, which gives the
    /// note its throb, with some combustion noise. A whole number of firings long and filtered round
    /// the seam, so it loops without a click at any pitch.
    /// </summary>
    /// <param name="name">The clip's name.</param>
    /// <param name="firingsPerSecond">Firings a second at the clip's own pitch.</param>
    /// <param name="seconds">About how long the loop is.</param>
    /// <param name="seed">Seed of the unevenness and the noise.</param>
    /// <param name="weakFiring">Strength of every other firing against the ones between (a twin's are far apart).</param>
    /// <param name="brightness">Where the low-pass filter starts cutting, Hz.</param>
    /// <param name="whistle">Level of a turbo's whistle, a high tone that follows the pitch (0: none).</param>
    public static AudioClip EngineLoop(string name, float firingsPerSecond, float seconds, int seed, float weakFiring = 0.8f, float brightness = 1600f, float whistle = 0f)
    {
        // An even number of firings, so that the alternating strengths also close the loop.
        var firings = Math.Max(2, (int)MathF.Round(firingsPerSecond * seconds / 2f) * 2);
        var frames = ClipSynth.Frames(firings / firingsPerSecond);
        var exact = firings * (double)Rate / frames;
        var random = new Random(seed);
        var strength = new float[firings];
        for (var i = 0; i < firings; i++)
            strength[i] = (i % 2 == 0 ? 1f : weakFiring) * (0.9f + 0.1f * (float)random.NextDouble());
        var noise = ClipSynth.Noise(frames / (float)Rate, (uint)seed, 1f);
        var buffer = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var phase = i * exact / Rate;
            var firing = (int)phase % firings;
            var into = (float)(phase - Math.Floor(phase));
            var knock = MathF.Exp(-into * 5f);
            var pulse = knock * MathF.Sin(MathF.Tau * into * 2.5f) + 0.35f * knock * MathF.Sin(MathF.Tau * into * 6f);
            buffer[i] = strength[firing] * (pulse + 0.18f * knock * noise[i]);
            // A whole number of whistle periods per firing, so the tone loops with the firings.
            if (whistle > 0f)
                buffer[i] += whistle * MathF.Sin(MathF.Tau * (float)(phase - Math.Floor(phase)) * 48f);
        }
        buffer = Circular(buffer, b =>
        {
            ClipSynth.HighPass(b, 25f);
            ClipSynth.LowPass(b, brightness);
            ClipSynth.LowPass(b, brightness * 2f);
        });
        ClipSynth.Normalize(buffer, 0.75f);
        return ClipSynth.ToClip(name, buffer);
    }

    /// <summary>The nitro's roar: bright rushing noise over a low rumble, wavering a little, looped seamlessly.</summary>
    public static AudioClip NitroLoop(string name, float seconds, int seed)
    {
        var hiss = ClipSynth.Noise(seconds + 0.25f, (uint)seed, 0.6f);
        ClipSynth.HighPass(hiss, 500f);
        ClipSynth.LowPass(hiss, 5000f);
        var rumble = ClipSynth.Noise(seconds + 0.25f, (uint)seed + 1, 1f);
        ClipSynth.LowPass(rumble, 160f);
        ClipSynth.LowPass(rumble, 160f);
        for (var i = 0; i < hiss.Length; i++)
        {
            var t = i / (float)Rate;
            hiss[i] = hiss[i] * (0.85f + 0.15f * MathF.Sin(t * 23f)) + rumble[i] * 2.5f;
        }
        var loop = ClipSynth.MakeSeamless(hiss, 0.25f);
        ClipSynth.Normalize(loop, 0.6f);
        return ClipSynth.ToClip(name, loop);
    }

    /// <summary>A crash: the crunch and thump of a hit with the clank of panels ringing out under it.</summary>
    public static AudioClip CrashHit(string name, float seconds, int seed, float weight)
    {
        var hit = ClipSynth.Crash(name, seconds, (uint)seed).Samples.ToArray();
        var clank = new float[hit.Length];
        // Inharmonic partials of a struck sheet of metal.
        ReadOnlySpan<float> partials = [412f, 1045f, 1630f, 2410f];
        var random = new Random(seed);
        foreach (var partial in partials)
        {
            var ring = new float[hit.Length];
            var detune = 0.94f + 0.12f * (float)random.NextDouble();
            ClipSynth.AddTone(ring, 0, ring.Length, partial * detune, partial * detune * 0.98f, Waveform.Sine, 0.18f / weight);
            ClipSynth.ApplyDecay(ring, 0.05f + 0.12f / (partial / 400f));
            ClipSynth.MixInto(clank, ring);
        }
        ClipSynth.MixInto(hit, clank);
        ClipSynth.Normalize(hit, 0.9f * MathF.Min(1f, 0.7f + 0.3f * weight));
        return ClipSynth.ToClip(name, hit);
    }

    /// <summary>A signal cue: tones (start, length, frequency in seconds and hertz) with soft edges.</summary>
    static AudioClip Cue(string name, (float start, float length, float frequency)[] notes, Waveform wave, float level)
    {
        var end = 0f;
        foreach (var note in notes)
            end = MathF.Max(end, note.start + note.length);
        var buffer = new float[ClipSynth.Frames(end + 0.02f)];
        foreach (var (at, length, frequency) in notes)
        {
            var tone = ClipSynth.Tone(length, frequency, wave, level);
            // A quieter octave below gives the beep body.
            ClipSynth.MixInto(tone, ClipSynth.Tone(length, frequency / 2f, Waveform.Sine, level * 0.35f));
            ClipSynth.ApplyEnvelope(tone, new Envelope(0.004f, 0.04f, 0.8f, MathF.Min(0.08f, length * 0.4f)));
            ClipSynth.MixInto(buffer, tone, ClipSynth.Frames(at));
        }
        ClipSynth.LowPass(buffer, 4500f);
        ClipSynth.Normalize(buffer, 0.8f);
        return ClipSynth.ToClip(name, buffer);
    }

    static AudioClip SpeedTrapCue(string name)
    {
        var buffer = new float[ClipSynth.Frames(0.45f)];
        var flash = ClipSynth.Noise(0.06f, 77, 0.7f);
        ClipSynth.HighPass(flash, 3000f);
        ClipSynth.ApplyDecay(flash, 0.015f);
        ClipSynth.MixInto(buffer, flash);
        var chirp = new float[ClipSynth.Frames(0.38f)];
        ClipSynth.AddTone(chirp, 0, chirp.Length, 700f, 2100f, Waveform.Triangle, 0.5f);
        ClipSynth.ApplyEnvelope(chirp, new Envelope(0.01f, 0.05f, 0.8f, 0.12f));
        ClipSynth.MixInto(buffer, chirp, ClipSynth.Frames(0.05f));
        ClipSynth.Normalize(buffer, 0.8f);
        return ClipSynth.ToClip(name, buffer);
    }

    /// <summary>Runs <paramref name="filters"/> over the buffer as if it repeated forever: the filters' state at the seam matches.</summary>
    static float[] Circular(float[] buffer, Action<float[]> filters)
    {
        var twice = new float[buffer.Length * 2];
        buffer.CopyTo(twice, 0);
        buffer.CopyTo(twice, buffer.Length);
        filters(twice);
        return twice[buffer.Length..];
    }
}
