/*
 * Tests the game's sound controller on top of the real mixer, using short generated tones in place
 * of its music and effects. Controller builds one as the first scene would, and the tests then
 * call its play, fade and volume methods and step the host, watching the clip, time and volume of
 * its two audio sources. Loudness renders the mix when the audible result matters as well.
 */
using Trakka.Game.Core;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;

namespace Trakka.Tests.Boot;

public sealed class AudioControllerTests : BootTest
{
    readonly float[] buffer = new float[4800 * 2];

    static AudioClip Tone(string name, float frequency, float seconds = 3f) =>
        AudioClip.Generate(name, seconds, t => 0.5f * MathF.Sin(MathF.Tau * frequency * t));

    /// <summary>A controller with short tones for its clips, as the first scene places it.</summary>
    public static Loom_SFXController Controller()
    {
        var go = new GameObject("SFXController");
        // The object stays inactive while it is put together, so that the controller wakes only at
        // the final SetActive(true), with its sources, clips and volumes already assigned.
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Group = AudioGroup.Music;
        var effects = go.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        var controller = go.AddComponent<Loom_SFXController>();
        controller.BGAudioSource = music;
        controller.SFXAudioSource = effects;
        controller.MenusMusic = Tone("menu", 220f);
        controller.GamePlayMusic = Tone("race", 330f);
        controller.ButtonPress = Tone("click", 1200f, 0.05f);
        controller.SplashScreen = Tone("splash", 660f, 1f);
        controller.MenusMusicVolume = 0.9f;
        controller.GamePlayVolume = 0.6f;
        go.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Root mean square of the left channel over 4800 frames, taken after one frame and a 512 frame
    /// pass that lets the gains settle.
    /// </summary>
    float Loudness()
    {
        Host.Step();
        AudioMixer.Main.MixInto(buffer, 512);
        AudioMixer.Main.MixInto(buffer, 4800);
        double sum = 0;
        for (var i = 0; i < 4800; i++)
            sum += buffer[2 * i] * buffer[2 * i];
        return (float)Math.Sqrt(sum / 4800);
    }

    [Fact]
    public void The_menu_tune_starts_once_and_again_only_after_gameplay_music()
    {
        var sfx = Controller();
        var player = sfx.BGAudioSource!;

        sfx.PlayMusicLoop(SoundType.MenusMusic);
        Host.RunSeconds(0.5f);
        var position = player.Time;
        // Asking for the tune that is already playing must not restart it, so the position has to
        // lie beyond the one read before.
        sfx.PlayMusicLoop(SoundType.MenusMusic);
        Host.Step();
        Assert.Same(sfx.MenusMusic, player.Clip);
        Assert.True(player.Time > position, "the second call restarted the menu tune");
        Assert.Equal(0.9f, player.Volume);

        sfx.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        Host.RunSeconds(3f);
        Assert.Same(sfx.GamePlayMusic, player.Clip);
        // The flag is cleared once gameplay music has taken over, and the next request for the
        // menu tune then switches the clip again.
        Assert.False(sfx.Initialized);

        sfx.PlayMusicLoop(SoundType.MenusMusic);
        Assert.Same(sfx.MenusMusic, player.Clip);
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// Time scale 0 is the paused game: the fade has to run just the same, as it follows real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_cross_fade_goes_down_to_silence_switches_and_comes_up_to_the_music_volume_on_real_time(float timeScale)
    {
        var sfx = Controller();
        var player = sfx.BGAudioSource!;
        sfx.PlayMusicLoop(SoundType.MenusMusic);
        Host.Step();
        Time.TimeScale = timeScale;

        sfx.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        var volumes = new List<(AudioClip? Clip, float Volume)>();
        // 90 frames are 1.5 s at 60 per second, enough for both half-second halves of the fade and
        // some frames at the final volume.
        for (var i = 0; i < 90; i++)
        {
            Host.Step();
            volumes.Add((player.Clip, player.Volume));
        }

        // The last frame still holding the menu clip splits the record into the fade down and the
        // fade up.
        var lastMenu = volumes.FindLastIndex(v => v.Clip == sfx.MenusMusic);
        Assert.InRange(lastMenu, 1, 89);
        var down = volumes[..(lastMenu + 1)].Select(v => v.Volume).ToList();
        var up = volumes[(lastMenu + 1)..].Select(v => v.Volume).ToList();
        // A list equal to its own sorted copy never moves the wrong way; equal neighbours are
        // allowed.
        Assert.True(down.SequenceEqual(down.OrderByDescending(v => v)), "the old tune's volume rose while fading out");
        Assert.True(up.SequenceEqual(up.OrderBy(v => v)), "the new tune's volume fell while fading in");
        Assert.True(down[0] <= 0.9f && up[0] < 0.1f, $"the switch happened at {down[^1]:0.00} → {up[0]:0.00}");
        Assert.All(volumes[(lastMenu + 1)..], v => Assert.Same(sfx.GamePlayMusic, v.Clip));
        Assert.Equal(0.6f, up[^1]);
        // Each half takes SoundFadeDuration seconds of real time (0.5 s: 30 frames at 60 per second).
        Assert.InRange(lastMenu, 28, 32);
    }

    [Fact]
    public void An_effect_of_a_music_type_replays_the_last_effect_from_its_start()
    {
        var sfx = Controller();
        var effects = sfx.SFXAudioSource!;

        // The splash sound lasts 1 s, so at 0.3 s it is still playing when the button sound takes
        // its place on the same source.
        sfx.PlaySingleSFX(SoundType.GameSplash);
        Host.RunSeconds(0.3f);
        sfx.PlaySingleSFX(SoundType.ButtonPressed);
        Assert.Same(sfx.ButtonPress, effects.Clip);
        Host.Step();
        // A music type has no effect clip of its own, so the source keeps the button sound and
        // plays it again.
        sfx.PlaySingleSFX(SoundType.MenusMusic);

        Assert.Same(sfx.ButtonPress, effects.Clip);
        Assert.True(effects.IsPlaying);
        Assert.True(effects.Time < 0.02f);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_keeps_playing()
    {
        var first = Controller();
        first.PlayMusicLoop(SoundType.MenusMusic);
        EmptyScenes("Next");
        // The first controller has to survive this scene change, so that the one built next meets
        // an existing instance and gives way to it.
        SceneManager.LoadSceneNow("Next");

        var second = Controller();
        Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Loom_SFXController.Instance);
        Assert.True(first.BGAudioSource!.IsPlaying);
        Assert.True(GameManager.Instance.IsSFXControllerAvailable());
    }

    [Fact]
    public void Stored_volumes_reach_the_mixer_in_decibels_and_zero_silences_the_music()
    {
        var sfx = Controller();
        sfx.PlayMusicLoop(SoundType.MenusMusic);
        GameManager.Instance.InitializeGame();
        Assert.InRange(Loudness(), 0.2f, 0.5f);

        SaveData.Instance!.MusicVolume = 0f;
        SaveData.Instance.SFXVolume = 0.5f;
        // The changed save values reach the mixer through this call. Volume 0.5 becomes
        // 20·log10(0.5) ≈ -6.02 dB; zero has no logarithm, so it maps to the mixer's lowest level,
        // which is fully silent.
        sfx.Initialize();

        Assert.True(AudioMixer.Main.GetFloat(Loom_SFXController.MusicVolumeParameter, out var music));
        Assert.Equal(AudioMixer.MinDecibels, music);
        Assert.True(AudioMixer.Main.GetFloat(Loom_SFXController.SFXVolumeParameter, out var effects));
        Assert.Equal(-6.02f, effects, 0.01f);
        Assert.Equal(0f, Loudness());
    }
}
