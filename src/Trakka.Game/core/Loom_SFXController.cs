using System.Collections;
using Trakka.Game.Shared;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;

namespace Trakka.Game.Core;

/// <summary>Direction of a music fade.</summary>
public enum FadeType
{
    In = 0,
    Out = 1,
}

/// <summary>
/// The game's music and sound effects: one looping background player for the menu and gameplay
/// tunes (pause, resume, stop, cross-fade between them) and one effect player for short sounds. It
/// also pushes the two stored volumes into the mixer. One per run: placed in the first scene, it
/// survives scene changes, and a later copy removes itself. Callers ask
/// <see cref="GameManager.IsSFXControllerAvailable"/> first.
/// </summary>
public sealed class Loom_SFXController : SingletonPersistent<Loom_SFXController>
{
    /// <summary>The mixer's exposed music volume, in decibels.</summary>
    public const string MusicVolumeParameter = "MusicVolume";

    /// <summary>The mixer's exposed effects volume, in decibels.</summary>
    public const string SFXVolumeParameter = "SFXVolume";

    /// <summary>Seconds of each half of a music cross-fade (real time).</summary>
    public float SoundFadeDuration = 0.5f;

    public AudioClip? SplashScreen;
    public AudioClip? MenusMusic;
    public AudioClip? GamePlayMusic;

    /// <summary>Volume of the background player when the menu tune starts.</summary>
    public float MenusMusicVolume = 0.8f;

    /// <summary>Volume every music fade ends at.</summary>
    public float GamePlayVolume = 0.8f;

    public AudioClip? LevelComplete;
    public AudioClip? LevelFailed;
    public AudioClip? CountDown;
    public AudioClip? ButtonPress;
    public AudioClip? VirtualItemPurchase;

    /// <summary>The background (music) player; loops.</summary>
    public AudioSource? BGAudioSource;

    /// <summary>The effect player.</summary>
    public AudioSource? SFXAudioSource;

    /// <summary>The mixer with "MusicVolume" and "SFXVolume" (the main mixer when none is set).</summary>
    public AudioMixer? SoundMixer;

    /// <summary>The menu tune has been started and is not to be restarted.</summary>
    public bool Initialized;

    [NonSerialized] Routine? fade;

    /// <summary>The stored volumes into effect.</summary>
    public void Initialize() => LoadDefaultVolumes();

    /// <summary>Sets the mixer's two volumes to the stored ones.</summary>
    public void LoadDefaultVolumes()
    {
        var save = SaveData.Instance;
        if (save == null)
            return;
        SetMusicVolume(save.MusicVolume);
        SetSFXVolume(save.SFXVolume);
    }

    /// <summary>The music volume, 0..1 as the settings store it (0 silences); nothing is stored.</summary>
    public void SetMusicVolume(float volume) => Mixer.SetFloat(MusicVolumeParameter, AudioMixer.LinearToDecibels(volume));

    /// <summary>The effects volume, 0..1 as the settings store it (0 silences); nothing is stored.</summary>
    public void SetSFXVolume(float volume) => Mixer.SetFloat(SFXVolumeParameter, AudioMixer.LinearToDecibels(volume));

    AudioMixer Mixer => SoundMixer ?? AudioMixer.Main;

    /// <summary>Plays an effect from its start, cutting off the one playing; other types replay the last effect.</summary>
    public void PlaySingleSFX(SoundType audioType)
    {
        if (SFXAudioSource == null)
            return;
        var clip = audioType switch
        {
            SoundType.GameSplash => SplashScreen,
            SoundType.LevelComplete => LevelComplete,
            SoundType.LevelFailed => LevelFailed,
            SoundType.ButtonPressed => ButtonPress,
            SoundType.CountDown => CountDown,
            SoundType.VirtualItemPurchased => VirtualItemPurchase,
            _ => SFXAudioSource.Clip,
        };
        SFXAudioSource.Clip = clip;
        SFXAudioSource.Play();
    }

    /// <summary>
    /// Starts a tune on the background player: the gameplay tune always, the menu tune only when it
    /// is not already playing from an earlier menu.
    /// </summary>
    public void PlayMusicLoop(SoundType audioType)
    {
        if (BGAudioSource == null)
            return;
        switch (audioType)
        {
            case SoundType.GamePlayMusic:
                StopFade();
                BGAudioSource.Clip = GamePlayMusic;
                BGAudioSource.Play();
                break;
            case SoundType.MenusMusic when !Initialized:
                StopFade();
                Initialized = true;
                BGAudioSource.Volume = MenusMusicVolume;
                BGAudioSource.Clip = MenusMusic;
                BGAudioSource.Play();
                break;
        }
    }

    public void PauseMusicLoop() => BGAudioSource?.Pause();

    public void ResumMusicLoop() => BGAudioSource?.UnPause();

    /// <summary>Stops the music; the next menu starts its tune again.</summary>
    public void StopMusicLoop()
    {
        StopFade();
        Initialized = false;
        BGAudioSource?.Stop();
    }

    /// <summary>Fades the playing tune out and the chosen one (gameplay or menu) in.</summary>
    public void CrossFadeMusicLoop(SoundType audioType)
    {
        AudioClip? clip = null;
        switch (audioType)
        {
            case SoundType.GamePlayMusic:
                Initialized = false;
                clip = GamePlayMusic;
                break;
            case SoundType.MenusMusic:
                clip = MenusMusic;
                break;
        }
        StopFade();
        fade = StartRoutine(FadeSwitchAudio(SoundFadeDuration, FadeType.Out, clip));
    }

    /// <summary>
    /// A music fade over <paramref name="timer"/> seconds of real time. Out: from the player's volume
    /// down to silence, then <paramref name="audio"/> starts and fades in. In: from silence up to
    /// <see cref="GamePlayVolume"/>.
    /// </summary>
    public IEnumerator FadeSwitchAudio(float timer, FadeType fadeType, AudioClip? audio)
    {
        if (BGAudioSource == null)
            yield break;
        var player = BGAudioSource;
        var start = fadeType == FadeType.In ? 0f : player.Volume;
        var end = fadeType == FadeType.In ? GamePlayVolume : 0f;
        // Nothing to fade out: the new tune comes in at once.
        if (fadeType == FadeType.Out && !player.IsPlaying)
            timer = 0f;
        var elapsed = 0f;
        while (elapsed < timer)
        {
            player.Volume = float.Lerp(start, end, Math.Clamp(elapsed / timer, 0f, 1f));
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        player.Volume = end;
        if (fadeType == FadeType.In)
            yield break;
        player.Clip = audio;
        if (audio != null)
            player.Play();
        else
            player.Stop();
        yield return FadeSwitchAudio(SoundFadeDuration, FadeType.In, audio);
    }

    void StopFade()
    {
        if (fade != null)
            StopRoutine(fade);
        fade = null;
    }
}
