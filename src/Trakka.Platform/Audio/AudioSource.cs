using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Audio;

/// <summary>
/// Plays clips from its object. <see cref="Play"/> plays <see cref="Clip"/> (from the start, looping
/// when <see cref="Loop"/>); <see cref="PlayOneShot"/> overlays a clip once without disturbing it.
/// <see cref="Pitch"/> changes speed and pitch together. <see cref="SpatialBlend"/> goes from 0 (plain
/// stereo, <see cref="PanStereo"/>) to 1 (positioned: fades from full at <see cref="MinDistance"/> to
/// silence at <see cref="MaxDistance"/> from the listener, and pans to the side it is on).
/// Changes are heard from the next frame. Disabling or destroying the source stops it. A host that
/// presents nothing plays no sound (see <see cref="Application.Presents"/>).
/// </summary>
public sealed class AudioSource : Component
{
    const int MaxOneShots = 8;

    [NonSerialized]
    int mainVoice = -1;

    [NonSerialized]
    readonly int[] oneShots = [-1, -1, -1, -1, -1, -1, -1, -1];

    [NonSerialized]
    bool paused;

    [NonSerialized]
    bool playing;

    AudioClip? clip;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            if (mainVoice >= 0)
            {
                AudioMixer.Main.StopVoice(mainVoice);
                mainVoice = -1;
            }
            playing = false;
            paused = false;
            clip = value;
        }
    }

    /// <summary>Loudness, 0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast (0..8).</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>The clip starts again when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> as soon as the source wakes.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0: plain stereo; 1: fully positioned in the world.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Up to this distance from the listener a positioned sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>From this distance on a positioned sound is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Left (−1) to right (1) placement of the plain-stereo part.</summary>
    public float PanStereo { get; set; }

    /// <summary>The mixer group (and so the volume parameter) the source plays through.</summary>
    public AudioGroup Group { get; set; } = AudioGroup.SFX;

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends or the source stops (false while paused).</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => paused;

    /// <summary>Seconds into the clip; setting it moves playback there.</summary>
    public float Time
    {
        get => clip == null || mainVoice < 0 ? 0f : (float)(AudioMixer.Main.Position(mainVoice) / clip.Frequency);
        set
        {
            if (clip == null || mainVoice < 0)
                return;
            var frame = Math.Clamp(value, 0f, clip.Length) * (double)clip.Frequency;
            AudioMixer.Main.Seek(mainVoice, frame);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it plays). Nothing happens without a clip.</summary>
    public void Play()
    {
        if (clip == null || !IsActiveAndEnabled || !Application.Presents)
            return;
        if (mainVoice >= 0)
            AudioMixer.Main.StopVoice(mainVoice);
        mainVoice = AudioMixer.Main.StartVoice(this, clip, oneShot: false, volumeScale: 1f, startFrame: 0);
        playing = mainVoice >= 0;
        paused = false;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (mainVoice >= 0)
            AudioMixer.Main.StopVoice(mainVoice);
        mainVoice = -1;
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i] >= 0)
                AudioMixer.Main.StopVoice(oneShots[i]);
            oneShots[i] = -1;
        }
        playing = false;
        paused = false;
    }

    /// <summary>Holds playback where it is (one-shots too) until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (playing || HasOneShots)
            paused = true;
    }

    /// <summary>Carries on after <see cref="Pause"/>.</summary>
    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || !IsActiveAndEnabled || !Application.Presents)
            return;
        var free = Array.IndexOf(oneShots, -1);
        if (free < 0)
        {
            // Eight overlapping one-shots per source at most: the first gives way.
            AudioMixer.Main.StopVoice(oneShots[0]);
            Array.Copy(oneShots, 1, oneShots, 0, MaxOneShots - 1);
            free = MaxOneShots - 1;
        }
        oneShots[free] = AudioMixer.Main.StartVoice(this, oneShotClip, oneShot: true, volumeScale: Math.Max(0f, volumeScale), startFrame: 0);
    }

    /// <summary>How many "One shot audio" objects <see cref="PlayClipAtPoint"/> keeps for reuse.</summary>
    public const int KeptOneShotObjects = 8;

    // PERF: clips at a point come in bursts from inside the physics step (a crash at each contact),
    // so the first few objects are kept: switched off when their clip ends, played again after.
    static readonly List<OneShotParking> keptOneShots = new(KeptOneShotObjects);

    /// <summary>
    /// Plays a clip once at a world position, fully positional, through an object "One shot audio"
    /// that goes when the clip ends. The first <see cref="KeptOneShotObjects"/> such objects are
    /// kept and switched off instead, and the next clip plays from one of them; objects past those
    /// are destroyed. Returns the source (null without a clip).
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float minDistance = 1f)
    {
        if (clip == null || !Application.Presents)
            return null;
        var parking = FreeOneShot();
        AudioSource source;
        if (parking != null)
        {
            source = parking.Source!;
            source.Transform.Position = position;
            source.GameObject.SetActive(true);
        }
        else
        {
            var go = new GameObject("One shot audio");
            go.Transform.Position = position;
            source = go.AddComponent<AudioSource>();
            if (keptOneShots.Count < KeptOneShotObjects)
            {
                parking = go.AddComponent<OneShotParking>();
                parking.Source = source;
                keptOneShots.Add(parking);
            }
            else
            {
                Objects.Destroy(go, clip.Length);
            }
        }
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.Play();
        if (parking != null)
            parking.EndsAt = Core.Time.GameTime + clip.Length;
        return source;
    }

    /// <summary>A kept one-shot object that is switched off, or null; kept objects gone with their scene are forgotten.</summary>
    static OneShotParking? FreeOneShot()
    {
        for (var i = keptOneShots.Count - 1; i >= 0; i--)
        {
            var kept = keptOneShots[i];
            if (kept.IsDestroyed || kept.GameObject.IsDestroyed || kept.Source is not { IsDestroyed: false })
                keptOneShots.RemoveAt(i);
        }
        foreach (var kept in keptOneShots)
        {
            if (!kept.GameObject.ActiveSelf)
                return kept;
        }
        return null;
    }

    /// <summary>Switches a kept one-shot object off once its clip has ended.</summary>
    sealed class OneShotParking : Component
    {
        public AudioSource? Source;
        public float EndsAt;

        protected override void Update()
        {
            if (Core.Time.GameTime >= EndsAt)
                GameObject.SetActive(false);
        }
    }

    bool HasOneShots
    {
        get
        {
            foreach (var slot in oneShots)
            {
                if (slot >= 0)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The left and right gains before group and listener volume.</summary>
    internal void ComputeGains(Vector3 listenerPosition, Quaternion inverseListenerRotation, out float left, out float right)
    {
        var volume = Mute ? 0f : Math.Clamp(Volume, 0f, 1f);
        var blend = Math.Clamp(SpatialBlend, 0f, 1f);
        var pan = Math.Clamp(PanStereo, -1f, 1f);
        var attenuation = 1f;
        if (blend > 0f)
        {
            var offset = Transform.Position - listenerPosition;
            var distance = offset.Length();
            attenuation = Attenuation(distance, MinDistance, MaxDistance);
            // Sounds to the side lean that way, never fully: a hard pan in a car sounds wrong.
            var side = distance > 1e-4f ? Vector3.Transform(offset, inverseListenerRotation).X / distance * 0.8f : 0f;
            pan += (side - pan) * blend;
        }
        var gain = volume * (1f + (attenuation - 1f) * blend);
        left = gain * MathF.Min(1f, 1f - pan);
        right = gain * MathF.Min(1f, 1f + pan);
    }

    /// <summary>
    /// Inverse-distance loudness (<paramref name="min"/> / d), shifted and scaled so that it is 1 up to
    /// <paramref name="min"/> and reaches 0 at <paramref name="max"/>.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        min = MathF.Max(min, 1e-3f);
        max = MathF.Max(max, min * 1.001f);
        if (distance <= min)
            return 1f;
        if (distance >= max)
            return 0f;
        var floor = min / max;
        return (min / distance - floor) / (1f - floor);
    }

    /// <summary>The mixer tells the source a voice has ended (clip over, or taken for another sound).</summary>
    internal void VoiceEnded(int slot)
    {
        if (slot == mainVoice)
        {
            mainVoice = -1;
            playing = false;
            paused = false;
            return;
        }
        var index = Array.IndexOf(oneShots, slot);
        if (index >= 0)
            oneShots[index] = -1;
    }

    /// <inheritdoc/>
    protected override void Awake() => AudioMixer.Main.Attach();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnAwake && clip != null && !playing)
            Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Stop();

    /// <inheritdoc/>
    protected override void OnDestroy() => Stop();
}
