using Trakka.Content.Boot;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Boot;

public sealed class SettingsPanelTests : BootTest
{
    public SettingsPanelTests()
    {
        GameManager.Instance.InitializeGame();
        SaveData.Instance!.MusicVolume = 0.8f;
        SaveData.Instance.SFXVolume = 0.6f;
        SaveData.Instance.GraphicsQuality = 3;
    }

    static float Mixer(string parameter) => AudioMixer.Main.GetFloat(parameter, out var db) ? db : float.NaN;

    [Fact]
    public void The_music_slider_at_zero_silences_at_once_discarding_brings_back_the_stored_volume_and_saving_keeps_zero()
    {
        AudioControllerTests.Controller();
        var settings = SettingsPanel.Create();
        settings.LoadStoredValues();
        settings.Open();
        Assert.Equal(AudioMixer.LinearToDecibels(0.8f), Mixer(Loom_SFXController.MusicVolumeParameter));

        settings.MusicSlider!.Value = 0f;
        Assert.Equal(AudioMixer.MinDecibels, Mixer(Loom_SFXController.MusicVolumeParameter));
        Assert.Equal("0%", settings.MusicValue!.Value);
        settings.DiscardSettings();
        Assert.Equal(0.8f, settings.MusicSlider.Value);
        Assert.Equal(AudioMixer.LinearToDecibels(0.8f), Mixer(Loom_SFXController.MusicVolumeParameter));
        Assert.False(settings.IsOpen);

        settings.Open();
        settings.MusicSlider.Value = 0f;
        settings.SaveSettings();
        SaveData.Instance = null;
        GameManager.Instance.InitializeGame();
        Assert.Equal(0f, SaveData.Instance!.MusicVolume);
        settings.LoadStoredValues();
        Assert.Equal(AudioMixer.MinDecibels, Mixer(Loom_SFXController.MusicVolumeParameter));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_always_restores_the_default_time_scale(bool stopTime)
    {
        var settings = SettingsPanel.Create();
        var closed = 0;
        Loom_GameSettings.OnGameSettingsClosed.Add(() => closed++);
        Time.TimeScale = 0.5f;

        settings.OpenSettings(stopTime);
        Assert.Equal(stopTime ? LoomSettings.GetPauseTimeScale() : 0.5f, Time.TimeScale);
        settings.Close();

        Assert.Equal(LoomSettings.GetDefaultTimeScale(), Time.TimeScale);
        Assert.Equal(1, closed);
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void Without_an_audio_controller_the_sliders_still_move_and_are_saved()
    {
        var settings = SettingsPanel.Create();
        settings.LoadStoredValues();
        settings.Open();

        settings.SFXSlider!.Value = 0.25f;
        settings.SaveSettings();

        Assert.False(GameManager.Instance.IsSFXControllerAvailable());
        Assert.Equal(0.25f, SaveData.Instance!.SFXVolume);
        Assert.Equal(0f, Mixer(Loom_SFXController.SFXVolumeParameter));
    }

    [Fact]
    public void A_quality_choice_shows_at_once_and_only_a_save_keeps_it()
    {
        var settings = SettingsPanel.Create();
        settings.LoadStoredValues();
        Assert.Equal(3, QualitySettings.CurrentLevel);
        Assert.Equal(QualitySettings.Names, settings.GraphicsDropdown!.Options);

        settings.Open();
        settings.GraphicsDropdown.Value = 0;
        Assert.Equal(0, QualitySettings.CurrentLevel);
        settings.DiscardSettings();
        Assert.Equal(3, QualitySettings.CurrentLevel);

        settings.Open();
        settings.GraphicsDropdown.Value = 1;
        settings.SaveSettings();
        Assert.Equal(1, SaveData.Instance!.GraphicsQuality);
        Assert.Equal(1, QualitySettings.CurrentLevel);
    }

    [Fact]
    public void The_speed_unit_shows_at_once_cancel_puts_the_stored_one_back_and_save_keeps_it_with_the_ghost_choice()
    {
        Preferences.SetString(SpeedDisplay.PreferenceKey, "MPH");
        var settings = SettingsPanel.Create();
        // The start-up's read of the stored values leaves the player's choices as they are.
        settings.LoadStoredValues();
        Assert.Equal(ShownSpeedUnit.Mph, SpeedDisplay.Unit);

        settings.Open();
        Assert.True(settings.MphToggle!.IsOn);
        settings.KphToggle!.IsOn = true;
        settings.GhostsToggle!.IsOn = false;
        Assert.Equal(ShownSpeedUnit.Kph, SpeedDisplay.Unit);
        settings.DiscardSettings();
        Assert.Equal((ShownSpeedUnit.Mph, true), (SpeedDisplay.Unit, GhostSetting.Enabled));
        Assert.True(settings.MphToggle.IsOn);

        settings.Open();
        settings.KphToggle.IsOn = true;
        settings.GhostsToggle.IsOn = false;
        settings.SaveSettings();
        Preferences.Save();
        Preferences.Unload();
        Assert.Equal((ShownSpeedUnit.Kph, false), (SpeedDisplay.Unit, GhostSetting.Enabled));
    }

    [Fact]
    public void The_panel_survives_scene_changes_and_a_second_one_removes_itself()
    {
        var settings = SettingsPanel.Create();
        EmptyScenes("Next");
        SceneManager.LoadSceneNow("Next");

        var copy = SettingsPanel.Create();
        Host.Step();

        Assert.True(copy.IsDestroyed);
        Assert.Same(settings, Loom_GameSettings.Instance);
        Assert.False(settings.IsOpen);
        settings.Open();
        Assert.True(settings.IsOpen);
    }

    [Fact]
    public void The_stored_quality_is_in_force_before_the_window_opens_and_the_record_is_not_read_twice()
    {
        SaveData.Instance!.GraphicsQuality = 0;
        Loom_SaveSystem.SaveProgress();
        SaveData.Instance = null;
        GameManager.ResetForTests();

        Loom_GameSettings.ApplyStoredQualityBeforeStart();
        var record = SaveData.Instance;
        GameManager.Instance.InitializeGame();

        Assert.Equal(0, QualitySettings.CurrentLevel);
        Assert.Same(record, SaveData.Instance);
    }
}
