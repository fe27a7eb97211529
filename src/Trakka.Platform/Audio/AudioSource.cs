using Trakka.Platform.Core;

namespace Trakka.Platform.Audio;

/// <summary>
/// A sound player on an object: a clip with volume, pitch, looping and 3D settings, started and
/// stopped by game code. The mixer reads the playing sources every audio buffer and mixes them;
/// the state kept here (playing, volume, pitch, one-shots) is what it reads, so the game's sound
/// behaviour can be checked without an audio device.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    float pitch = 1f;

    /// <summary>The clip played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor (1 = normal); negative values are refused (0).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? MathF.Max(value, 0f) : 1f;
    }

    /// <summary>Start again at the end of the clip.</summary>
    public bool Loop { get; set; }

    /// <summary>0 = plain stereo, 1 = fully positioned in 3D.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Distance within which a 3D sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Start playing when the source wakes.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> (or the end of a non-looping clip, as the mixer reports).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds (advanced by the mixer).</summary>
    public float Time { get; set; }

    /// <summary>Number of times <see cref="Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shot clips asked for and not yet taken by the mixer, with their volume.</summary>
    public List<(AudioClip Clip, float Volume)> PendingOneShots { get; } = [];

    /// <summary>Plays <see cref="Clip"/> from the start.</summary>
    public void Play()
    {
        IsPlaying = Clip != null;
        IsPaused = false;
        Time = 0f;
        if (IsPlaying)
            PlayCount++;
    }

    /// <summary>Stops playing.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
    }

    /// <summary>Pauses; <see cref="UnPause"/> goes on from the same point.</summary>
    public void Pause()
    {
        if (IsPlaying)
            IsPaused = true;
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause() => IsPaused = false;

    /// <summary>Plays a clip once over whatever is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => PendingOneShots.Add((clip, Math.Clamp(volumeScale, 0f, 1f)));

    /// <summary>Called by the mixer when a clip that does not loop has played to its end.</summary>
    public void NotifyFinished()
    {
        if (!Loop)
        {
            IsPlaying = false;
            Time = 0f;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }
}
