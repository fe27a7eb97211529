/*
 * Exercises the settings panel against the static state it changes: the mixer, quality level, time
 * scale, display, preferences and save record. Tests usually create the panel, load the stored
 * values, open it, move a control and check that the effect shows at once. DiscardSettings must
 * then bring back the stored value and SaveSettings must keep the new one. To prove that something
 * was really stored, tests drop the copy in memory and read it again. Further tests cover reading
 * stored display values, duplicates and the quality set before start.
 */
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
        // Loads the save record, which the base reset left null. The values below are changed in
        // memory, and tests that need them stored save them themselves.
        GameManager.Instance.InitializeGame();
        SaveData.Instance!.MusicVolume = 0.8f;
        SaveData.Instance.SFXVolume = 0.6f;
        SaveData.Instance.GraphicsQuality = 3;
    }

    /// <summary>
    /// A missing parameter gives NaN, which equals no expected level, so the comparison fails.
    /// </summary>
    static float Mixer(string parameter) => AudioMixer.Main.GetFloat(parameter, out var db) ? db : float.NaN;

    [Fact]
    public void The_music_slider_at_zero_silences_at_once_discarding_brings_back_the_stored_volume_and_saving_keeps_zero()
    {
        // The panel needs an audio controller to reach the mixer. The test without one further
        // down leaves the mixer untouched.
        AudioControllerTests.Controller();
        var settings = SettingsPanel.Create();
        settings.LoadStoredValues();
        settings.Open();
        Assert.Equal(AudioMixer.LinearToDecibels(0.8f), Mixer(Loom_SFXController.MusicVolumeParameter));

        settings.MusicSlider!.Value = 0f;
        // Zero has no finite level in decibels, so the mixer's minimum stands for silence.
        Assert.Equal(AudioMixer.MinDecibels, Mixer(Loom_SFXController.MusicVolumeParameter));
        Assert.Equal("0%", settings.MusicValue!.Value);
        settings.DiscardSettings();
        Assert.Equal(0.8f, settings.MusicSlider.Value);
        Assert.Equal(AudioMixer.LinearToDecibels(0.8f), Mixer(Loom_SFXController.MusicVolumeParameter));
        Assert.False(settings.IsOpen);

        settings.Open();
        settings.MusicSlider.Value = 0f;
        settings.SaveSettings();
        // Dropping the record makes InitializeGame load it again, so the 0 checked next comes from
        // storage.
        SaveData.Instance = null;
        GameManager.Instance.InitializeGame();
        Assert.Equal(0f, SaveData.Instance!.MusicVolume);
        settings.LoadStoredValues();
        Assert.Equal(AudioMixer.MinDecibels, Mixer(Loom_SFXController.MusicVolumeParameter));
    }

    /// <summary>
    /// With stopTime the panel applies the pause scale, otherwise the 0.5 set here stays while it
    /// is open. Either way, closing sets the default scale and does not return to 0.5.
    /// </summary>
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
        // The parameter still reads 0 dB and not the level for 0.25: the slider's value reached
        // the save record only.
        Assert.Equal(0f, Mixer(Loom_SFXController.SFXVolumeParameter));
    }

    [Fact]
    public void A_quality_choice_shows_at_once_and_only_a_save_keeps_it()
    {
        var settings = SettingsPanel.Create();
        settings.LoadStoredValues();
        // The base reset set level 2 and the constructor stored 3, so this shows that
        // LoadStoredValues applies the stored level.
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
        // Written before the panel exists, as a choice from an earlier session would be.
        Preferences.SetString(SpeedDisplay.PreferenceKey, "MPH");
        var settings = SettingsPanel.Create();
        // The start-up's read of the stored values leaves the player's choices as they are.
        settings.LoadStoredValues();
        Assert.Equal(ShownSpeedUnit.Mph, SpeedDisplay.Unit);

        settings.Open();
        Assert.True(settings.MphToggle!.IsOn);
        // Only the KPH toggle is touched. After the discard the MPH toggle must be on again, so
        // the controls return along with the stored unit.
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
        // Save writes the preferences out and Unload drops them from memory, so the final check
        // reads what was stored.
        Preferences.Unload();
        Assert.Equal((ShownSpeedUnit.Kph, false), (SpeedDisplay.Unit, GhostSetting.Enabled));
    }

    [Fact]
    public void The_display_tab_applies_size_full_screen_vsync_and_frame_cap_at_once_cancel_puts_them_back_and_save_keeps_them()
    {
        // The desktop size decides which window sizes are offered, so it must be set before the
        // panel is created.
        Display.DesktopSize = new PixelSize(1920, 1080);
        Application.TargetFrameRate = 60;
        var settings = SettingsPanel.Create();
        settings.LoadStoredValues();
        settings.Open();
        settings.ShowTab(1);
        // The sizes that fit the desktop, the desktop's own last.
        Assert.Equal(["1280 × 720", "1366 × 768", "1600 × 900", "Desktop (1920 × 1080)"], settings.WindowSizeDropdown!.Options);
        Assert.Equal(["30 fps", "60 fps", "120 fps", "None"], settings.FrameCapDropdown!.Options);
        // Index 0 is 1280 × 720 and index 1 is 60 fps, matching the window and frame rate in
        // force.
        Assert.Equal((0, 1), (settings.WindowSizeDropdown.Value, settings.FrameCapDropdown.Value));

        settings.WindowSizeDropdown.Value = 2;
        settings.FullScreenToggle!.IsOn = true;
        settings.VSyncToggle!.IsOn = true;
        settings.FrameCapDropdown.Value = 3;
        // Index 2 gives 1600 × 900, and index 3, "None", becomes a target rate of -1. This holds
        // before any save.
        Assert.Equal((new PixelSize(1600, 900), true, true, -1), (Display.WindowSize, Display.FullScreen, Display.VSync, Application.TargetFrameRate));
        settings.DiscardSettings();
        Assert.Equal((new PixelSize(1280, 720), false, false, 60), (Display.WindowSize, Display.FullScreen, Display.VSync, Application.TargetFrameRate));
        // Discarding must not leave the tried size in the preferences either.
        Assert.False(Preferences.HasKey("Display.Width"));

        settings.Open();
        settings.WindowSizeDropdown.Value = 2;
        settings.VSyncToggle.IsOn = true;
        settings.FrameCapDropdown.Value = 0;
        settings.SaveSettings();
        Preferences.Save();
        Preferences.Unload();
        // Full screen was not touched this time, so it is stored as an explicit false and not left
        // empty. Frame cap index 0 is stored as 30.
        Assert.Equal(((PixelSize?)new PixelSize(1600, 900), (bool?)false, (bool?)true, (int?)30), GameSettingsModel.StoredDisplay());
        // Opened again, the panel shows what is in force.
        settings.Open();
        Assert.Equal((2, false, true, 0), (settings.WindowSizeDropdown.Value, settings.FullScreenToggle.IsOn, settings.VSyncToggle.IsOn, settings.FrameCapDropdown.Value));
        Application.TargetFrameRate = 60;
    }

    /// <summary>
    /// Each value is judged by itself, except that width and height stand or fall together. In the
    /// second row width 100, "yes", the empty text and cap 45 all give null. In the third row
    /// height 99999 rejects the size although 1600 is fine, while cap 0 is kept as 0.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, "True", "False", 120, "1600 × 900", true, false, 120)]
    [InlineData(100, 900, "yes", "", 45, null, null, null, null)]
    [InlineData(1600, 99999, "False", "True", 0, null, false, true, 0)]
    public void Stored_display_settings_are_read_and_those_no_window_takes_are_left_for_the_defaults(
        int width, int height, string fullScreen, string vSync, int cap, string? size, bool? isFullScreen, bool? isVSync, int? frameCap)
    {
        Preferences.SetInt("Display.Width", width);
        Preferences.SetInt("Display.Height", height);
        Preferences.SetString("Display.FullScreen", fullScreen);
        Preferences.SetString("Display.VSync", vSync);
        Preferences.SetInt("Display.FrameCap", cap);

        var stored = GameSettingsModel.StoredDisplay();
        Assert.Equal((size, isFullScreen, isVSync, frameCap), (stored.Size?.ToString(), stored.FullScreen, stored.VSync, stored.FrameCap));
    }

    /// <summary>
    /// The indexes follow the list 30, 60, 120, None. A rate of 60 shows its own entry, 75 shows
    /// 120, and both 144, which is above the highest cap, and -1 show None.
    /// </summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(75, 2)]
    [InlineData(144, 3)]
    [InlineData(-1, 3)]
    public void With_no_frame_cap_stored_the_list_shows_the_cap_nearest_the_rate_in_force(int rate, int shown)
    {
        Application.TargetFrameRate = rate;
        var settings = SettingsPanel.Create();
        settings.Open();
        Assert.Equal(shown, settings.FrameCapDropdown!.Value);
        Application.TargetFrameRate = 60;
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
        // Opening it after the copy is gone shows that the surviving panel's controls still work
        // following the scene change.
        settings.Open();
        Assert.True(settings.IsOpen);
    }

    [Fact]
    public void The_stored_quality_is_in_force_before_the_window_opens_and_the_record_is_not_read_twice()
    {
        // Stores level 0, then clears both the record and the game manager, which leaves the state
        // of a fresh start with a save on disk.
        SaveData.Instance!.GraphicsQuality = 0;
        Loom_SaveSystem.SaveProgress();
        SaveData.Instance = null;
        GameManager.ResetForTests();

        // Called before a game manager exists, so it has to load the save record itself.
        Loom_GameSettings.ApplyStoredQualityBeforeStart();
        var record = SaveData.Instance;
        GameManager.Instance.InitializeGame();

        Assert.Equal(0, QualitySettings.CurrentLevel);
        // The same object means InitializeGame found the record already loaded and did not read it
        // again.
        Assert.Same(record, SaveData.Instance);
    }
}
