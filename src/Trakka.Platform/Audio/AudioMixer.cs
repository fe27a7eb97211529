using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Audio;

/// <summary>
/// The game's one software mixer (<see cref="Main"/>): every playing <see cref="AudioSource"/>
/// becomes a voice, resampled for its pitch, attenuated and panned relative to the
/// <see cref="AudioListener"/>, scaled by its group's volume, and summed into 48 kHz stereo.
/// The exposed parameters "MusicVolume" and "SFXVolume" are the two groups' volumes in decibels
/// (0 dB: full; −80 dB and below: silent).
/// <para>
/// The sound device pulls buffers through <see cref="MixInto"/> on its own thread. Without a
/// device (tests, a machine without sound) voices advance by each frame's real time so that
/// clips still end on time, and <see cref="MixInto"/> can be called directly to read the output.
/// Sources' settings reach the mixer once per frame.
/// </para>
/// </summary>
public sealed class AudioMixer : Asset
{
    /// <summary>Output samples per second.</summary>
    public const int SampleRate = 48000;

    /// <summary>The quietest level: at or below it a group is silent.</summary>
    public const float MinDecibels = -80f;

    /// <summary>The loudest level a parameter takes.</summary>
    public const float MaxDecibels = 20f;

    struct VoiceOwner
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public bool OneShot;
        public float VolumeScale;
        public int Generation;
        public double StartFrame;
        public long StartedFrame;
    }

    readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    readonly MixerVoices voices = new();
    readonly VoiceOwner[] owners = new VoiceOwner[MixerVoices.Capacity];
    readonly Lock mixGate = new();
    Engine? engine;
    FrameSystem? frameSystem;
    double pendingFrames;
    long frameCounter;
    bool warnedFull;

    AudioMixer(string name)
    {
        Name = name;
        parameters["MusicVolume"] = 0f;
        parameters["SFXVolume"] = 0f;
    }

    /// <summary>The mixer every source plays through.</summary>
    public static AudioMixer Main { get; } = new("Main");

    /// <summary>The names of the exposed parameters.</summary>
    public IReadOnlyCollection<string> ExposedParameters => parameters.Keys;

    /// <summary>True while a sound device pulls the output (then voices advance with it, not with frames).</summary>
    public bool DeviceAttached { get; internal set; }

    /// <summary>Sets an exposed parameter in decibels (clamped to −80..20); false for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.ContainsKey(name) || float.IsNaN(decibels))
            return false;
        parameters[name] = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false for an unknown name.</summary>
    public bool GetFloat(string name, out float decibels) => parameters.TryGetValue(name, out decibels);

    /// <summary>Puts a parameter back to 0 dB; false for an unknown name.</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f);

    /// <summary>Loudness factor of a level in decibels: 1 at 0 dB, 0 at −80 dB and below.</summary>
    public static float DecibelsToLinear(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>The level in decibels of a loudness factor (a 0..1 slider): −80 dB at 0.</summary>
    public static float LinearToDecibels(float linear) => linear <= 1e-4f ? MinDecibels : Math.Clamp(20f * MathF.Log10(linear), MinDecibels, MaxDecibels);

    /// <summary>The factor a group's parameter gives now.</summary>
    public float GroupGain(AudioGroup group) => group switch
    {
        AudioGroup.Music => DecibelsToLinear(parameters["MusicVolume"]),
        AudioGroup.SFX => DecibelsToLinear(parameters["SFXVolume"]),
        _ => 1f,
    };

    /// <summary>
    /// Adds <paramref name="frames"/> frames of the mix into <paramref name="stereo"/> (interleaved
    /// left and right, at least 2 × frames long; it is cleared first) and moves every voice on.
    /// Safe to call from the sound device's thread; allocates nothing.
    /// </summary>
    public void MixInto(Span<float> stereo, int frames)
    {
        if (frames <= 0)
            return;
        if (stereo.Length < frames * 2)
            throw new ArgumentException($"{frames} stereo frames need {frames * 2} samples; the buffer has {stereo.Length}.", nameof(stereo));
        var output = stereo[..(frames * 2)];
        output.Clear();
        lock (mixGate)
            voices.Mix(output, frames);
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    // ---- main thread --------------------------------------------------------------------------

    /// <summary>Joins the running engine's frame (once per engine); a new engine starts with no voices.</summary>
    internal void Attach()
    {
        if (!Engine.HasCurrent)
            return;
        var current = Engine.Current;
        if (ReferenceEquals(engine, current))
            return;
        engine = current;
        lock (mixGate)
            voices.Reset();
        Array.Clear(owners);
        pendingFrames = 0;
        frameSystem = new FrameSystem(this);
        current.AddFrameSystem(frameSystem);
    }

    /// <summary>Starts a voice for <paramref name="source"/>; returns its slot, or −1 when every voice is busy.</summary>
    internal int StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startFrame)
    {
        Attach();
        var slot = -1;
        for (var i = 0; i < owners.Length; i++)
        {
            if (owners[i].Source == null)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            // Full: the oldest one-shot makes room.
            var oldest = long.MaxValue;
            for (var i = 0; i < owners.Length; i++)
            {
                if (owners[i].OneShot && owners[i].StartedFrame < oldest)
                {
                    oldest = owners[i].StartedFrame;
                    slot = i;
                }
            }
            if (slot < 0)
            {
                if (!warnedFull)
                    Foundation.Log.Warning($"All {MixerVoices.Capacity} voices are playing; a sound was skipped.");
                warnedFull = true;
                return -1;
            }
            owners[slot].Source?.VoiceEnded(slot);
        }
        ref var owner = ref owners[slot];
        owner.Source = source;
        owner.Clip = clip;
        owner.OneShot = oneShot;
        owner.VolumeScale = volumeScale;
        owner.Generation++;
        owner.StartFrame = startFrame;
        owner.StartedFrame = frameCounter;
        voices.Feedback[slot] = default;
        return slot;
    }

    /// <summary>Restarts a voice at <paramref name="startFrame"/> (a seek).</summary>
    internal void Seek(int slot, double startFrame)
    {
        owners[slot].Generation++;
        owners[slot].StartFrame = startFrame;
        voices.Feedback[slot] = default;
    }

    /// <summary>Ends a voice.</summary>
    internal void StopVoice(int slot)
    {
        if (slot < 0)
            return;
        owners[slot] = owners[slot] with { Source = null, Clip = null };
        voices.Commands[slot].Active = false;
        voices.Commands[slot].Clip = null;
    }

    /// <summary>The voice's position in clip frames, as last reported.</summary>
    internal double Position(int slot)
    {
        var feedback = voices.Feedback[slot];
        return feedback.Generation == owners[slot].Generation ? feedback.Position : owners[slot].StartFrame;
    }

    void Frame()
    {
        frameCounter++;
        var listener = AudioListener.Current;
        var listenerPosition = listener.IsAlive() ? listener.Transform.Position : Vector3.Zero;
        var listenerRotation = listener.IsAlive() ? listener.Transform.Rotation : Quaternion.Identity;
        var inverseListener = Quaternion.Inverse(listenerRotation);
        var master = Math.Clamp(AudioListener.Volume, 0f, 1f);
        var paused = AudioListener.Pause;

        // Voices the mixer reports as finished end here, on the main thread.
        for (var slot = 0; slot < owners.Length; slot++)
        {
            ref var owner = ref owners[slot];
            if (owner.Source == null)
                continue;
            var feedback = voices.Feedback[slot];
            if (feedback.Finished && feedback.Generation == owner.Generation)
            {
                var source = owner.Source;
                StopVoice(slot);
                source.VoiceEnded(slot);
            }
        }

        for (var slot = 0; slot < owners.Length; slot++)
        {
            ref var owner = ref owners[slot];
            ref var command = ref voices.Commands[slot];
            var source = owner.Source;
            if (source == null || owner.Clip == null)
            {
                command = default;
                continue;
            }
            source.ComputeGains(listenerPosition, inverseListener, out var left, out var right);
            var gain = owner.VolumeScale * master * GroupGain(source.Group);
            command.Clip = owner.Clip;
            command.GainLeft = left * gain;
            command.GainRight = right * gain;
            command.Rate = Math.Clamp(source.Pitch, 0f, 8f) * owner.Clip.Frequency / SampleRate;
            command.Loop = !owner.OneShot && source.Loop;
            command.Paused = source.IsPaused || (paused && !source.IgnoreListenerPause);
            command.Active = true;
            command.Generation = owner.Generation;
            command.StartFrame = owner.StartFrame;
        }
        voices.Publish();

        if (!DeviceAttached)
        {
            // No device pulls the output: move the voices on by this frame's real time, unheard.
            pendingFrames += Time.UnscaledDeltaTime * (double)SampleRate;
            var frames = (int)pendingFrames;
            pendingFrames -= frames;
            if (frames > 0)
            {
                lock (mixGate)
                    voices.Mix(Span<float>.Empty, frames);
            }
        }
    }

    sealed class FrameSystem(AudioMixer mixer) : IFrameSystem
    {
        public void Frame() => mixer.Frame();

        public bool PresentationOnly => true;
    }
}
