using Trakka.Content.Race;
using Trakka.Content.Scenes;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;

namespace Trakka.Tests.Cameras;

/// <summary>The race scene as it is dressed: its cameras, listener, minimap, sounds and controls.</summary>
public sealed class RaceSceneCameraTests : EngineTest
{
    /// <summary>
    /// A frame then lasts exactly one default physics step, which keeps frames and physics in pace.
    /// </summary>
    public RaceSceneCameraTests() => Host.FrameTime = Time.DefaultFixedDeltaTime;

    public override void Dispose()
    {
        // The record is static and would otherwise be carried into the next test.
        SaveData.Instance = null;
        base.Dispose();
    }

    static void LoadRace()
    {
        // The order matters: the scene has to be registered before it is loaded by name, and the
        // setup must be in place before loading builds the race from it.
        RaceScene.Register();
        RaceScene.Next = new RaceSetup(Seed: 2);
        SceneManager.LoadSceneNow(RaceScene.SceneName);
    }

    [Fact]
    public void A_save_that_never_chose_a_race_races_a_full_grid_from_the_chase_camera()
    {
        // A record saved and read back without a race holds an empty one.
        SaveData.Instance = null;
        Loom_SaveSystem.LoadProgress();
        Loom_SaveSystem.SaveProgress();
        SaveData.Instance = null;
        Loom_SaveSystem.LoadProgress();
        Assert.Equal("", SaveData.Instance!.RaceData?.raceType ?? "");

        LoadRace();
        Host.RunSeconds(1f);
        Assert.Equal(8, Objects.FindAll<Statistics>().Count);
        Assert.Equal(3, RaceManager.instance!.totalLaps);

        var cameras = CameraManager.instance!;
        Assert.Same(cameras.playerCamera, cameras.ActiveCamera);
        Assert.Same(cameras.playerCamera!.Transform, cameras.audioListener!.Transform.Parent);
        Assert.Single(Objects.FindAll<AudioListener>());
        var chase = cameras.playerCamera.GetComponent<PlayerCamera>()!;
        var player = Objects.FindWithTag("Player")!;
        Assert.Same(player.Transform, chase.target);
        Assert.Equal(2, chase.fixedCamPosition.Count);
        Assert.Equal(InputTypes.Desktop, player.GetComponent<PlayerControl>()!.inputType);

        // Behind the car, above it, looking at it.
        var toCar = player.Transform.Position - chase.Transform.Position;
        Assert.True(System.Numerics.Vector3.Dot(toCar, player.Transform.Forward) > 3f);
        Assert.True(chase.Transform.Position.Y > player.Transform.Position.Y + 1f);

        // The whole circuit's map shows while the race runs; the close map's camera draws nothing meanwhile.
        var view = Objects.FindFirst<MinimapView>()!;
        Assert.False(view.Close);
        Assert.True(view.WholeFrame!.ActiveInHierarchy);
        Assert.Null(cameras.minimapCamera);
        Assert.False(view.Camera!.Enabled);
        // M switches to the close map: its camera draws while the race runs, the markers only to it.
        Host.Devices.KeysDown.Add(Key.M);
        Host.Step();
        Host.Devices.KeysDown.Clear();
        Host.Step();
        Assert.True(view.Close);
        Assert.Same(view.Camera, cameras.minimapCamera);
        Assert.True(cameras.minimapCamera!.Enabled);
        Assert.True(view.CloseFrame!.ActiveInHierarchy);
        Assert.False(view.WholeFrame.ActiveInHierarchy);
        Assert.Equal(1 << Minimap.Layer, cameras.minimapCamera.CullingMask);
        Assert.Equal(0, cameras.playerCamera.CullingMask & (1 << Minimap.Layer));
        var markers = Objects.FindAll<RacerPointer>();
        Assert.Equal(8, markers.Count);
        Assert.All(markers, m => Assert.Equal(Minimap.Layer, m.GameObject.Layer));
        Assert.Equal(1, Preferences.GetInt(Minimap.ViewPreference, 0));

        // The cinematic camera watches from the track's own viewpoints.
        var cinematic = cameras.cinematicCamera!.GetComponent<CinematicCamera>()!;
        Assert.True(cinematic.cameraPositions.Count >= 4);
        Assert.False(cameras.cinematicCamera.Enabled);
    }

    [Fact]
    public void The_race_scene_plays_its_cues_through_the_sound_manager_and_leaves_the_music_to_a_window()
    {
        LoadRace();
        Host.Step();
        var sound = SoundManager.instance!;
        Assert.NotNull(sound.defaultSounds.countdownSound);
        Assert.NotNull(sound.defaultSounds.startRaceSound);
        Assert.NotNull(sound.defaultSounds.checkpointSound);
        Assert.NotNull(sound.defaultSounds.speedTrapSound);
        Assert.Contains(sound.additionalGameSounds, s => s.soundName == "Button" && s.sound != null);
        // Headless, nothing would hear the playlist: it is not made.
        Assert.Empty(sound.backgroundMusic);
        Assert.NotNull(InputManager.instance);
        Assert.NotNull(MobileControlManager.instance);
    }
}
