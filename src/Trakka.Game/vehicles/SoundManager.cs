using Trakka.Platform.Audio;
using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

/// <summary>When the race music starts.</summary>
public enum MusicStart
{
    Immediate = 0,
    BeforeCountdown = 1,
    AfterCountdown = 2,
}

/// <summary>
/// The race's sound cues as the race rules see it. For now it only counts the cues it is asked to
/// play and whether the music was started; playback, the playlist and the volumes come with the
/// audio and window issues.
/// </summary>
public sealed class SoundManager : Component, IPositionalSoundPlayer
{
    /// <summary>The sound manager of the running scene.</summary>
    public static SoundManager? instance;

    /// <summary>The race's fixed cues.</summary>
    public DefaultSounds defaultSounds = new();

    /// <summary>When the music starts.</summary>
    public MusicStart musicStart = MusicStart.Immediate;

    /// <summary>Set once the music was asked to start.</summary>
    public bool musicStarted;

    /// <summary>Number of cues asked for.</summary>
    public int cuesPlayed;

    /// <inheritdoc/>
    protected override void Awake()
    {
        instance = this;
        SetVolume();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (musicStart == MusicStart.Immediate)
            StartMusic();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Plays a fixed cue, non-positional.</summary>
    public void PlayDefaultSound(AudioClip? clip) => cuesPlayed++;

    /// <summary>Plays a clip once at a world position.</summary>
    public void PlayClip(AudioClip clip, System.Numerics.Vector3 position, float volume, float minDistance) => cuesPlayed++;

    /// <summary>Starts the background music.</summary>
    public void StartMusic() => musicStarted = true;

    /// <summary>Reapplies the stored master volume.</summary>
    public void SetVolume()
    {
    }

    /// <summary>The four fixed cues of a race.</summary>
    [Serializable]
    public sealed class DefaultSounds
    {
        public AudioClip? countdownSound;
        public AudioClip? startRaceSound;
        public AudioClip? checkpointSound;
        public AudioClip? speedTrapSound;
    }
}
