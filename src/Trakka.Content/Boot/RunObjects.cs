using Trakka.Content.Audio;
using Trakka.Game.Core;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;

namespace Trakka.Content.Boot;

/// <summary>
/// The objects the first scene places and that live for the whole run: the audio controller with
/// the game's music and sounds, the settings panel and the initializer. Each is made only when the
/// run has none yet (a copy would remove itself anyway).
/// </summary>
public static class RunObjects
{
    /// <summary>Volume of the menu tune when it starts.</summary>
    public const float MenusMusicVolume = 0.7f;

    /// <summary>Volume every music fade ends at.</summary>
    public const float MusicVolume = 0.7f;

    /// <summary>Places every run object the game does not have yet.</summary>
    public static void Ensure()
    {
        if (Loom_SFXController.Instance == null)
            CreateSoundController();
        if (Loom_GameSettings.Instance == null)
            SettingsPanel.Create();
        if (Loom_Initializer.Instance == null)
            new GameObject("Initializer").AddComponent<Loom_Initializer>();
    }

    /// <summary>The audio controller with its two players and every clip (music loops are made in the background and taken when ready).</summary>
    public static Loom_SFXController CreateSoundController()
    {
        var go = new GameObject("SFXController");
        // Built inactive so that the controller wakes with its players and clips in place.
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Group = AudioGroup.Music;
        music.IgnoreListenerPause = true;
        var effects = go.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        effects.Group = AudioGroup.SFX;
        effects.IgnoreListenerPause = true;

        var controller = go.AddComponent<Loom_SFXController>();
        controller.BGAudioSource = music;
        controller.SFXAudioSource = effects;
        controller.SoundMixer = AudioMixer.Main;
        controller.SoundFadeDuration = 0.6f;
        controller.MenusMusicVolume = MenusMusicVolume;
        controller.GamePlayVolume = MusicVolume;
        controller.SplashScreen = GameSounds.Load(GameSounds.Splash);
        controller.ButtonPress = GameSounds.Load(GameSounds.ButtonPress);
        controller.CountDown = GameSounds.Load(GameSounds.CountDown);
        controller.LevelComplete = GameSounds.Load(GameSounds.LevelComplete);
        controller.LevelFailed = GameSounds.Load(GameSounds.LevelFailed);
        controller.VirtualItemPurchase = GameSounds.Load(GameSounds.VirtualItemPurchase);
        go.AddComponent<MusicLoader>();
        go.SetActive(true);
        return controller;
    }
}
