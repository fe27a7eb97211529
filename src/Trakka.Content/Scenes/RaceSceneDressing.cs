using System.Numerics;
using Trakka.Content.Audio;
using Trakka.Content.Race;
using Trakka.Content.Tracks;
using Trakka.Content.Tracks.Visuals;
using Trakka.Content.Visuals;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Content.Scenes;

/// <summary>
/// What the race scene shows and plays: the chosen circuit's visuals, the starting-grid, player,
/// cinematic and minimap cameras under the camera manager, the sound manager with the race cues
/// and music, the input manager and the touch overlay, and the minimap's racer markers. The race
/// scene's builder calls <see cref="Dress"/> once the race manager exists (before it wakes up);
/// its preparation step calls <see cref="Prepare"/> on the loading thread.
/// <para>
/// Without a window (headless races, tests) nothing is seen or heard: the circuit's visuals and
/// the music, which take a while to make, are left out; the cues and the cameras stay.
/// </para>
/// </summary>
public static class RaceSceneDressing
{
    /// <summary>Field of view of the race cameras.</summary>
    public const float FieldOfView = 60f;

    /// <summary>Far clip plane of the race cameras (before the quality level's draw distance).</summary>
    public const float FarClip = 1400f;

    /// <summary>The chase view's distance, height and aim height.</summary>
    public const float ChaseDistance = 6.5f, ChaseHeight = 2.3f, ChaseLookAtHeight = 1.2f;

    static readonly object gate = new();
    static Task<IReadOnlyList<AudioClip>>? music;
    static (TrackGeometry geometry, PreparedTrackVisuals visuals)? prepared;

    /// <summary>
    /// Makes the heavy parts ahead of the scene (any thread): the visuals of the circuit the save
    /// record names, and, in the background, the music (which the scene takes when it is ready).
    /// </summary>
    public static void Prepare(IReadOnlyList<TrackGeometry> tracks)
    {
        if (Application.IsHeadless || tracks.Count == 0)
            return;
        StartMusic();
        Visuals(tracks[RaceScene.ChosenTrackIndex(tracks.Count)]);
    }

    static Task<IReadOnlyList<AudioClip>> StartMusic()
    {
        lock (gate)
            return music ??= Task.Run(() => RaceMusic.Playlist);
    }

    /// <summary>The circuit's visuals: the ones prepared for it, else made now (any thread; kept for the scene that follows).</summary>
    internal static PreparedTrackVisuals Visuals(TrackGeometry geometry)
    {
        lock (gate)
        {
            if (prepared is { } last && last.geometry == geometry)
                return last.visuals;
        }
        var visuals = TrackVisuals.Prepare(geometry);
        // Only the last circuit is kept: its meshes are large.
        lock (gate)
            prepared = (geometry, visuals);
        return visuals;
    }

    /// <summary>Dresses the race scene for the circuit <paramref name="track"/> (built from <paramref name="geometry"/>).</summary>
    public static void Dress(GameObject track, TrackGeometry geometry, RaceManager manager, RaceSetup setup, SaveData record)
    {
        DressTrack(track, geometry);
        BuildCameras(track, geometry, manager.TwoPlayers);
        BuildSound();
        new GameObject("InputManager").AddComponent<InputManager>();
        if (manager.TwoPlayers)
            SeatControls.Define();
        else
            TouchControls.Build();

        // The player's driver is the desktop's unless the set-up asks for the touch controls (two
        // players share the keyboard and the game pad).
        var playerTemplate = manager.TwoPlayers ? manager.playerCar : Resources.Load<GameObject>(RaceContent.PlayerFolder + record.ResourceName);
        if (playerTemplate?.GetComponent<PlayerControl>() is { } driver)
            driver.inputType = manager.TwoPlayers ? InputTypes.Desktop : setup.PlayerInput;
        if (manager.secondPlayerCar?.GetComponent<PlayerControl>() is { } secondDriver)
            secondDriver.inputType = InputTypes.Desktop;
        if (!Application.IsHeadless)
        {
            if (playerTemplate != null)
                VehicleDetail.AddTo(playerTemplate);
            if (manager.secondPlayerCar != null && manager.secondPlayerCar != playerTemplate)
                VehicleDetail.AddTo(manager.secondPlayerCar);
            foreach (var opponent in manager.opponentCars)
                VehicleDetail.AddTo(opponent);
        }

    }

    /// <summary>The circuit's look: the scene's light and sky, and in a window the visuals of <paramref name="geometry"/> under <paramref name="track"/>.</summary>
    public static void DressTrack(GameObject track, TrackGeometry geometry)
    {
        RenderSettings.Reset();
        if (!Application.IsHeadless)
            TrackVisuals.Build(Visuals(geometry), track.Transform);
    }

    static void BuildCameras(GameObject track, TrackGeometry geometry, bool twoPlayers)
    {
        var grid = StartingGridCamera(geometry);
        var player = ChaseCamera();
        var second = twoPlayers ? ChaseCamera("SecondPlayerCamera") : null;
        if (second != null)
        {
            player.GetComponent<PlayerCamera>()!.seat = PlayerSeat.First;
            second.GetComponent<PlayerCamera>()!.seat = PlayerSeat.Second;
            // One sound listener, on the first player's camera; the second view is seen, not heard.
            second.GameObject.Tag = GameObject.Untagged;
        }
        var cinematic = CinematicView(track);
        var minimap = Minimap.Build(geometry, track.Transform);
        // Two players' views each carry the whole circuit's map (the close map follows one racer).
        if (!twoPlayers)
            Minimap.Pictures(minimap, geometry);

        var managerObject = new GameObject("CameraManager");
        managerObject.SetActive(false);
        var cameras = managerObject.AddComponent<CameraManager>();
        cameras.startingGridCamera = grid;
        cameras.playerCamera = player;
        cameras.secondPlayerCamera = second;
        cameras.cinematicCamera = cinematic;
        cameras.minimapCamera = minimap;
        managerObject.SetActive(true);
        // The grid is in view until the race asks for another camera.
        cameras.ActivateStartingGridCamera();
    }

    /// <summary>The player camera: the chase view behind the "Player" vehicle, and its viewpoints.</summary>
    internal static Camera ChaseCamera(string name = "PlayerCamera")
    {
        var player = RaceCamera(name);
        var chase = player.GameObject.AddComponent<PlayerCamera>();
        // The vehicles' origins sit on the ground under their middle: a little higher and farther
        // back than the camera's defaults keeps the whole car and the road ahead in view.
        chase.distance = ChaseDistance;
        chase.height = ChaseHeight;
        chase.lookAtHeight = ChaseLookAtHeight;
        return player;
    }

    /// <summary>The cinematic camera, watching the "Player" vehicle from the nearest of the track's viewpoints (off until asked for).</summary>
    internal static Camera CinematicView(GameObject track)
    {
        var cinematic = RaceCamera("CinematicCamera");
        cinematic.Enabled = false;
        cinematic.GameObject.AddComponent<CinematicCamera>().CameraPositionsParent = track.Transform.Find("CameraViewpoints");
        return cinematic;
    }

    /// <summary>A camera showing the world (not the minimap layer), tagged as a main camera.</summary>
    static Camera RaceCamera(string name)
    {
        var cameraObject = new GameObject(name) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = FarClip;
        camera.CullingMask = Minimap.WorldMask;
        return camera;
    }

    /// <summary>The starting-grid camera: ahead of pole position and to its side, looking back down the grid.</summary>
    static Camera StartingGridCamera(TrackGeometry geometry)
    {
        var camera = RaceCamera("StartingGridCamera");
        if (geometry.GridSlots.Count == 0)
            return camera;
        var pole = geometry.GridSlots[0];
        var forward = Vector3.Transform(Vector3.UnitZ, pole.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, pole.Rotation);
        var middle = Vector3.Zero;
        var slots = Math.Min(geometry.GridSlots.Count, 8);
        for (var i = 0; i < slots; i++)
            middle += geometry.GridSlots[i].Position / slots;
        var eye = pole.Position + forward * 14f + right * (geometry.HalfRoad + 2f) + Vector3.UnitY * 3.5f;
        camera.Transform.SetPositionAndRotation(eye, Rotations.LookRotation(middle + Vector3.UnitY - eye));
        return camera;
    }

    internal static void BuildSound()
    {
        var soundObject = new GameObject("SoundManager");
        var source = soundObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var sound = soundObject.AddComponent<SoundManager>();
        sound.defaultSounds.countdownSound = GeneratedSounds.Countdown;
        sound.defaultSounds.startRaceSound = GeneratedSounds.RaceStart;
        sound.defaultSounds.checkpointSound = GeneratedSounds.Checkpoint;
        sound.defaultSounds.speedTrapSound = GeneratedSounds.SpeedTrap;
        sound.additionalGameSounds.Add(new AdditionalGameSounds { soundName = "Button", sound = GeneratedSounds.Button });
        if (!Application.IsHeadless)
            soundObject.AddComponent<PlaylistLoader>().Music = StartMusic();
        sound.musicStart = MusicStart.Immediate;
        // The race brings its own playlist: the menus' tune must not play under it.
        Loom_SFXController.Instance?.StopMusicLoop();
    }

    /// <summary>Hands the sound manager on its object the playlist once it is made, starts it, and goes.</summary>
    sealed class PlaylistLoader : Component
    {
        [NonSerialized]
        public Task<IReadOnlyList<AudioClip>>? Music;

        protected override void Update()
        {
            if (Music is not { IsCompleted: true } done)
                return;
            if (done.IsCompletedSuccessfully && GetComponent<SoundManager>() is { } sound)
            {
                sound.backgroundMusic.AddRange(done.Result);
                if (sound.musicStart == MusicStart.Immediate)
                    sound.StartMusic();
            }
            else if (done.Exception is { } failure)
            {
                Log.Exception(failure, "making the race music");
            }
            Objects.Destroy(this);
        }
    }
}
