using System.Numerics;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Vehicles;

/// <summary>When the race music starts.</summary>
public enum MusicStart
{
    Immediate = 0,
    BeforeCountdown = 1,
    AfterCountdown = 2,
}

/// <summary>The order of the music playlist.</summary>
public enum PlayMode
{
    Order = 0,
    Random = 1,
}

/// <summary>
/// The race scene's sounds: the fixed cues (countdown, start, checkpoint, speed trap) and named
/// extra sounds on the source of its own object, positioned one-shot clips (crashes), the music
/// playlist on a source of its own, and the stored master volume ("MasterVolume"). The vehicles'
/// engine, nitro and tyre sounds are the vehicles' own.
/// <para>
/// Set the design values after adding the component: the music starts in the first frame
/// (<see cref="MusicStart.Immediate"/>) or when the race says so.
/// </para>
/// </summary>
public sealed class SoundManager : Component, IPositionalSoundPlayer
{
    /// <summary>The preference key of the master volume (a float, 0..1).</summary>
    public const string MasterVolumeKey = "MasterVolume";

    /// <summary>The sound manager of the running scene.</summary>
    public static SoundManager? instance;

    public AudioSource? audioSource;
    public DefaultSounds defaultSounds = new();
    public List<AdditionalGameSounds> additionalGameSounds = [];
    public MusicStart musicStart = MusicStart.Immediate;
    public PlayMode playMode = PlayMode.Order;
    public float musicVolume = 0.25f;
    public List<AudioClip> backgroundMusic = [];
    public AudioSource? bgmAudio;
    public int trackIndex;
    public int lastIndex;

    [NonSerialized]
    Random random = new();

    /// <summary>Draws for the random playlist (tests give a seeded one).</summary>
    public Random Random
    {
        get => random;
        set => random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        instance = this;
        audioSource = GetComponent<AudioSource>();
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

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!bgmAudio.IsAlive())
            return;
        if (!bgmAudio.IsPlaying && !bgmAudio.IsPaused)
        {
            if (playMode == PlayMode.Random)
            {
                NewRandomTrack();
            }
            else
            {
                trackIndex++;
                if (trackIndex >= backgroundMusic.Count)
                    trackIndex = 0;
                PlayMusicTrack(trackIndex);
            }
        }
        bgmAudio.Volume = musicVolume;
    }

    /// <summary>Plays a fixed cue once, non-positional, over whatever the source already plays. A missing clip plays nothing.</summary>
    public void PlayDefaultSound(AudioClip? clip)
    {
        if (clip == null || audioSource == null)
            return;
        audioSource.SpatialBlend = 0f;
        audioSource.PlayOneShot(clip);
    }

    /// <summary>Plays every extra sound named <paramref name="name"/> (exact, case-sensitive) once: non-positional when <paramref name="sound2D"/>, else at this object.</summary>
    public void PlaySound(string name, bool sound2D)
    {
        if (audioSource == null)
            return;
        audioSource.SpatialBlend = sound2D ? 0f : 1f;
        foreach (var entry in additionalGameSounds)
        {
            if (string.Equals(entry.soundName, name, StringComparison.Ordinal) && entry.sound != null)
                audioSource.PlayOneShot(entry.sound);
        }
    }

    /// <summary>Plays every extra sound named <paramref name="name"/> once at <paramref name="position"/>, each through a temporary source.</summary>
    public void PlaySoundAtLocation(string name, Vector3 position)
    {
        if (audioSource != null)
            audioSource.SpatialBlend = 1f;
        foreach (var entry in additionalGameSounds)
        {
            if (string.Equals(entry.soundName, name, StringComparison.Ordinal))
                AudioSource.PlayClipAtPoint(entry.sound, position);
        }
    }

    /// <summary>Plays a clip once at a world position through an object "One shot audio" that goes when the clip ends (see <see cref="AudioSource.PlayClipAtPoint"/>). A missing clip plays nothing.</summary>
    public void PlayClip(AudioClip? clip, Vector3 position, float volume, float minDistance) =>
        AudioSource.PlayClipAtPoint(clip, position, volume, minDistance);

    /// <summary>Starts the playlist on a new "Background Music" source (nothing without tracks).</summary>
    public void StartMusic()
    {
        if (backgroundMusic.Count == 0)
            return;
        if (!bgmAudio.IsAlive())
        {
            bgmAudio = new GameObject("Background Music").AddComponent<AudioSource>();
            bgmAudio.PlayOnAwake = false;
        }
        bgmAudio.Loop = backgroundMusic.Count == 1;
        bgmAudio.SpatialBlend = 0f;
        bgmAudio.Group = AudioGroup.Music;
        bgmAudio.Volume = musicVolume;
        var first = playMode == PlayMode.Random ? random.Next(backgroundMusic.Count) : 0;
        PlayMusicTrack(first);
    }

    /// <summary>Plays track <paramref name="index"/> of the playlist.</summary>
    public void PlayMusicTrack(int index)
    {
        if (!bgmAudio.IsAlive() || index < 0 || index >= backgroundMusic.Count)
            return;
        bgmAudio.Clip = backgroundMusic[index];
        bgmAudio.Play();
        lastIndex = index;
    }

    /// <summary>Plays a track drawn at random, never the one that just played (unless it is the only one).</summary>
    public void NewRandomTrack()
    {
        var count = backgroundMusic.Count;
        if (count == 0)
            return;
        var next = random.Next(count);
        while (count > 1 && next == lastIndex)
            next = random.Next(count);
        PlayMusicTrack(next);
    }

    /// <summary>Sets the global listener volume to the stored "MasterVolume", or 1 when none is stored.</summary>
    public void SetVolume() =>
        AudioListener.Volume = Preferences.HasKey(MasterVolumeKey) ? Preferences.GetFloat(MasterVolumeKey, 1f) : 1f;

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

/// <summary>A named extra sound of the <see cref="SoundManager"/>.</summary>
[Serializable]
public sealed class AdditionalGameSounds
{
    public string soundName = "";
    public AudioClip? sound;
}
