/*
 * Plays the real garage scene through simulated mouse and keyboard input and checks the menu
 * state, labels, record and settings that result. Garage registers the settings and the scene,
 * which must happen before the load, then runs three frames and hands back the live MenuManager.
 * Tests then press buttons with Click or call the menu directly. Display and quality settings are
 * static, so tests that change them put them back at the end.
 */
using Trakka.Content.Career;
using Trakka.Content.Scenes;
using Trakka.Content.Tracks;
using Trakka.Game.Career;
using Trakka.Game.Garage;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using Trakka.Tests.Career;

namespace Trakka.Tests.Garage;

public sealed class GarageSceneTests : CareerTest
{
    MenuManager Garage()
    {
        Trakka.Content.Settings.SettingsCatalog.Register();
        GarageScene.Register();
        SceneManager.LoadSceneNow(GarageScene.SceneName);
        Host.Run(3);
        return MenuManager.instance!;
    }

    /// <summary>
    /// Finds the first active button whose object has this name and clicks the centre of its screen
    /// rectangle. It throws when there is none, so a wrong screen fails here with the button's name
    /// instead of at a later assertion.
    /// </summary>
    void Click(string buttonName)
    {
        // A screen shown in the last frame is laid out in the next.
        Host.Step();
        var button = Objects.FindAll<Button>().Find(b => b.GameObject.Name == buttonName && b.GameObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"No button {buttonName} on screen.");
        var at = button.RectTransform.ScreenRect.Center;
        Host.Devices.MousePosition = at;
        // Moving, pressing and releasing each get a frame of their own, so the UI sees the pointer
        // over the button before the press, and the press before the release.
        Host.Step();
        Host.Devices.MouseDown.Add(MouseButton.Left);
        Host.Step();
        Host.Devices.MouseDown.Remove(MouseButton.Left);
        Host.Step();
    }

    [Fact]
    public void The_garage_shows_every_vehicle_on_the_turntable_and_opens_the_first_level_of_the_first_track()
    {
        var menu = Garage();
        var errors = Messages(LogLevel.Error);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Equal(ShowroomVehicles.All.Count, menu.menuVehicles.Length);
        Assert.All(menu.menuVehicles, v => Assert.NotNull(v.vehicle));
        // All models are built up front, but exactly one may be active, or vehicles would stand
        // inside each other on the turntable.
        Assert.Single(menu.menuVehicles, v => v.vehicle!.ActiveSelf);
        Assert.NotNull(menu.menuVehicles[0].vehicle!.GetComponentInChildren<Trakka.Platform.Physics.BoxCollider>());

        Click("RACE Button");
        Assert.Equal(State.TrackSelect, menu.state);
        Assert.Equal(TrackCatalog.All.Count, Record.TrackDataList.Count);
        // Clicking this track must leave the state at TrackSelect, while Harbour below moves on to
        // LevelSelect.
        Click("PineRidge");
        Assert.Equal(State.TrackSelect, menu.state);

        Click("Harbour");
        Assert.Equal(State.LevelSelect, menu.state);
        var levels = Objects.FindFirst<LevelSelection>()!;
        Assert.Equal("Level 01", levels.levelNumberText!.Value);
        Assert.Equal(10, Record.TrackDataList[0].BestLapTimesList.Count);
        Assert.NotNull(levels.levelImage!.Texture);

        // A locked level can still be browsed to; only its play button is disabled.
        Click("Next Level");
        Assert.Equal(("Level 02", "Locked"), (levels.levelNumberText.Value, levels.raceTypeText!.Value));
        Assert.False(levels.playButton!.Interactable);
        Click("BACK Button");
        Assert.Equal(State.TrackSelect, menu.state);
    }

    [Fact]
    public void The_garage_tells_its_panel_again_after_the_showroom_and_frames_the_level_the_arrows_show()
    {
        var menu = Garage();
        Click("SHOWROOM Button");
        Assert.Equal("VEHICLE SELECT", menu.stateText!.Value);
        Click("BACK Button");
        Assert.Equal(State.Main, menu.state);
        // The showroom's title must be cleared on the way back, or it would stay over the main
        // panel.
        Assert.Equal("", menu.stateText.Value);

        Click("RACE Button");
        Click("Harbour");
        // There is a single highlight that moves from one level's object to another, so its
        // parent's name tells which level is framed. Two steps on from "1" give "3", and one step
        // back gives "2".
        var frame = Objects.FindAll<RectTransform>().Single(r => r.GameObject.Name == "Highlight");
        Assert.Equal("1", frame.Transform.Parent!.GameObject.Name);
        Click("Next Level");
        Click("Next Level");
        Assert.Equal("3", frame.Transform.Parent!.GameObject.Name);
        Click("Previous Level");
        Assert.Equal("2", frame.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_graphics_level_chosen_in_the_garage_is_what_the_menus_settings_panel_shows_and_keeps()
    {
        Trakka.Content.Boot.RunObjects.Ensure();
        var menu = Garage();
        Assert.Equal(2, QualitySettings.CurrentLevel);
        menu.Settings();
        // Setting the dropdown's value runs its change handler, so the record holds 3 without a
        // separate save call.
        menu.graphicsDropdown!.Value = 3;
        Assert.Equal(3, Record.GraphicsQuality);
        menu.Settings();

        var panel = Trakka.Game.Core.Loom_GameSettings.Instance!;
        panel.OpenSettings(false);
        Assert.Equal(3, panel.GraphicsDropdown!.Value);
        panel.SaveSettings();
        // Reads the value back from the stored save, which shows that it was written and not just
        // held in memory.
        Assert.Equal(3, Reloaded().GraphicsQuality);
        Assert.Equal(3, QualitySettings.CurrentLevel);

        // And the other way: a level saved in the menus' panel shows in the garage's.
        panel.OpenSettings(false);
        panel.GraphicsDropdown.Value = 1;
        panel.SaveSettings();
        menu.Settings();
        Assert.Equal(1, menu.graphicsDropdown.Value);
        QualitySettings.SetQualityLevel(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_garage_settings_offer_touch_or_tilt_steering_only_on_a_touch_screen(bool touchScreen)
    {
        Display.HasTouchScreen = touchScreen;
        var menu = Garage();
        menu.Settings();

        // The pattern is false both for a missing toggle and for an inactive one, so the garage
        // may leave the toggle out or hide it.
        Assert.Equal(touchScreen, menu.touchToggle is { GameObject.ActiveInHierarchy: true });
        Assert.Equal(touchScreen, menu.tiltToggle is { GameObject.ActiveInHierarchy: true });
        Assert.True(menu.autoAccelToggle!.GameObject.ActiveInHierarchy);
        Display.HasTouchScreen = false;
    }

    [Fact]
    public void Escape_from_the_showroom_goes_back_to_the_main_panel()
    {
        var menu = Garage();
        Click("SHOWROOM Button");
        Assert.Equal(State.VehicleSelect, menu.state);
        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        // A key counts as down until it is removed; clearing it after one frame makes this a
        // single press.
        Host.Devices.KeysDown.Clear();
        Host.Step();
        Assert.Equal(State.Main, menu.state);
        Assert.True(menu.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void Escape_on_the_main_panel_goes_back_to_the_main_menu_when_the_game_has_one()
    {
        // With a scene registered under this name, Escape on the main panel loads it instead of
        // asking the host to quit.
        SceneManager.Register("MainMenu", () => new GameObject("Main menu stand-in"));
        var menu = Garage();
        Assert.Equal(State.Main, menu.state);
        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        Host.Devices.KeysDown.Clear();
        // The scene change may take more than one frame, so the test waits for it up to a limit.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 600));
        Assert.False(Host.QuitRequested);
    }
}
