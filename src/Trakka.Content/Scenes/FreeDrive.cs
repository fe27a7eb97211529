using System.Numerics;
using Trakka.Content.Career;
using Trakka.Content.Tracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.UI;
using Trakka.Platform.Input;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// The kit's survival and sandbox modes in this game: a free drive on the chosen track with the
/// vehicle chosen in the kit's vehicle selection, run by the gameplay controller.
/// <para>Survival: gates one after another along the lap against a clock that starts at one
/// minute; every gate adds 30 seconds. The run ends when every gate is passed or the time is up,
/// and pays coins by the share of time left.</para>
/// <para>Sandbox: a day on the track (four real minutes) with tasks in order, each a gate to reach;
/// when the day is over the run ends.</para>
/// </summary>
public static class FreeDrive
{
    /// <summary>Gates of a survival run.</summary>
    public const int SurvivalGates = 8;

    /// <summary>Seconds on the clock when a survival run starts.</summary>
    public const int SurvivalSeconds = 60;

    /// <summary>Tasks of a sandbox day.</summary>
    public const int SandboxTasks = 5;

    /// <summary>Real minutes of a sandbox day.</summary>
    public const float SandboxDayMinutes = 4f;

    /// <summary>Builds the free drive of <paramref name="mode"/> on the save record's track.</summary>
    public static Loom_GameController Build(IReadOnlyList<TrackGeometry> tracks, GameMode mode)
    {
        GameLayers.Define();
        var manager = GameManager.Instance;
        var record = SaveData.Instance!;
        var trackIndex = Math.Clamp(record.CurrentTrackIndex, 0, tracks.Count - 1);
        var geometry = tracks[trackIndex];
        var track = TrackBuilder.Build(geometry);
        track.SetActive(true);
        RaceSceneDressing.DressTrack(track, geometry);
        new GameObject("Skidmarks").AddComponent<Skidmark>();
        // The player drives with the keyboard or a game pad, as in a race.
        new GameObject("InputManager").AddComponent<InputManager>();

        // A free drive has one level; the vehicle is the one chosen in the vehicle selection.
        manager.CurrentLevel = 1;
        var chosen = Math.Clamp(manager.CurrentPlayer, 1, ShowroomVehicles.All.Count) - 1;
        var start = geometry.GridSlots[0];
        var spawnHolder = new GameObject("Spawn Points");
        Transform Spawn(string name)
        {
            var node = new GameObject(name, spawnHolder.Transform).Transform;
            node.SetPositionAndRotation(start.Position, start.Rotation);
            return node;
        }

        var controller = GameplayScene.NewController();
        controller.PreviousScene = GameScenes.PlayerSelection;
        controller.NextScene = GameScenes.GamePlay;
        controller.ModeType = mode;
        controller.DeactivateOnStart = true;
        controller.EnableBriefing = false;
        controller.GameWinDelay = 1f;
        controller.Levels = [new LevelData { LevelName = "Free Drive", PrimaryPlayer = new PlayerSpawn { PlayerIndex = chosen, SpawnPoint = Spawn("Free Drive Start") } }];
        controller.Players = [.. ShowroomVehicles.All.Select(v => new PlayerAttributesGameplay { PlayerObject = Vehicle(v.ResourceName, start) })];

        var gates = new GameObject(mode == GameMode.SurvivalMode ? "Survival Gates" : "Sandbox Tasks");
        if (mode == GameMode.SurvivalMode)
        {
            controller.SurvivalLevel = Survival(geometry, gates, controller, chosen, Spawn("Survival Start"));
        }
        else
        {
            controller.SandboxLevel = Sandbox(geometry, gates, chosen, Spawn("Sandbox Start"));
            var day = controller.GameObject.AddComponent<SandboxDay>();
            day.controller = controller;
            day.taskLabels = [.. Enumerable.Range(0, SandboxTasks).Select(i => $"Task {i + 1} of {SandboxTasks}: the gate {Landmark(i)}")];
        }

        var hud = GameplayHud.Build(controller, ResultButtons.FreeDrive, rewardLines: mode == GameMode.SurvivalMode ? 1 : 0);
        controller.Interface = hud.Interface;
        foreach (var player in controller.Players)
            player.PlayerControls = hud.Controls;
        hud.BriefingTitle.Value = mode == GameMode.SurvivalMode ? "SURVIVAL RUN" : "SANDBOX DAY";
        controller.GameObject.AddComponent<FreeDriveDriver>().controller = controller;
        ChaseCamera(controller);
        controller.GameObject.SetActive(true);
        return controller;
    }

    static LevelData Survival(TrackGeometry geometry, GameObject gates, Loom_GameController controller, int chosen, Transform spawn)
    {
        var level = new LevelData
        {
            LevelName = "Survival",
            LevelObject = gates,
            LevelBrief = $"Drive through the gates before the clock runs out. Every gate adds 30 seconds; pass all {SurvivalGates} for the biggest reward.",
            PrimaryPlayer = new PlayerSpawn { PlayerIndex = chosen, SpawnPoint = spawn },
            EnableTimer = true,
            Minutes = SurvivalSeconds / 60,
            Seconds = SurvivalSeconds % 60,
            EnableRewards = true,
            LevelRewards =
            [
                new RewardData
                {
                    RewardType = CurrencyTypes.Coins,
                    // The share of the starting minute left: gates add time, so it may pass 100.
                    RewardConditions =
                    [
                        new RewardInfo { MinMaxTime = new Vector2(0f, 24f), RewardAmount = 50 },
                        new RewardInfo { MinMaxTime = new Vector2(25f, 49f), RewardAmount = 150 },
                        new RewardInfo { MinMaxTime = new Vector2(50f, 74f), RewardAmount = 300 },
                        new RewardInfo { MinMaxTime = new Vector2(75f, 10_000f), RewardAmount = 500 },
                    ],
                },
            ],
        };
        for (var i = 0; i < SurvivalGates; i++)
        {
            var gate = Gate(geometry, gates.Transform, (i + 1) / (SurvivalGates + 1f), $"Gate {i + 1}");
            gate.AddComponent<FreeDriveGate>().onPassed = () =>
            {
                controller.IncreaseTime();
                controller.LevelComplete();
            };
            level.Objectives.Add(new ObjectivesInfo { Instruction = $"Gate {i + 1} of {SurvivalGates}", ObjectiveMarker = gate });
        }
        return level;
    }

    static SandboxData Sandbox(TrackGeometry geometry, GameObject tasks, int chosen, Transform spawn)
    {
        var sandbox = new SandboxData
        {
            TaskSequence = Sequences.Sequential,
            GameplayMinutes = SandboxDayMinutes,
            Sun = Objects.FindFirst<Light>()?.GameObject,
            PrimaryPlayer = new PlayerSpawn { PlayerIndex = chosen, SpawnPoint = spawn },
        };
        for (var i = 0; i < SandboxTasks; i++)
        {
            var gate = Gate(geometry, tasks.Transform, (i + 1) / (SandboxTasks + 1f), $"Task {i + 1}");
            gate.AddComponent<FreeDriveGate>().onPassed = () => GameManager.Instance.TaskComplete();
            gate.SetActive(false);
            sandbox.TaskData.Add(new Game.Career.Task { TaskObject = gate, TaskBrief = $"Task {i + 1} of {SandboxTasks}: drive to the gate {Landmark(i)}. The day ends at midnight." });
        }
        return sandbox;
    }

    static string Landmark(int task) => task switch
    {
        0 => "past the first bend",
        1 => "a third of the way round",
        2 => "half way round the lap",
        3 => "on the far side of the track",
        _ => "just before the finish line",
    };

    /// <summary>A glowing gate across the road at <paramref name="fraction"/> of the lap from the start line, with a trigger.</summary>
    static GameObject Gate(TrackGeometry geometry, Transform parent, float fraction, string name)
    {
        var line = geometry.Line;
        var sample = line.At(fraction * line.Length);
        var gate = new GameObject(name, parent);
        gate.Transform.SetPositionAndRotation(sample.Position, Rotations.LookRotation(sample.Forward, sample.Up));
        var width = geometry.Layout.RoadWidth + 2f * geometry.Layout.KerbWidth + 2f;
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 2.5f, 0f);
        trigger.Size = new Vector3(width, 5f, 3f);
        var glow = new Material("Gate", Color.FromHex("#FF5A1F")) { EmissionColor = Color.FromHex("#FF7A3F"), Shading = MaterialShading.Unlit };
        foreach (var side in new[] { -1f, 1f })
            Part(gate, "Post", MeshBuilder.Box(new Vector3(0.4f, 5f, 0.4f)), glow, new Vector3(side * width / 2f, 2.5f, 0f));
        Part(gate, "Beam", MeshBuilder.Box(new Vector3(width + 0.4f, 0.5f, 0.4f)), glow, new Vector3(0f, 5f, 0f));
        return gate;
    }

    static void Part(GameObject gate, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var part = new GameObject(name, gate.Transform);
        part.Transform.LocalPosition = localPosition;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = false;
    }

    static GameObject? Vehicle(string resourceName, Pose start)
    {
        var template = Resources.Load<GameObject>(VehicleCatalog.PathOf(resourceName));
        if (template == null)
        {
            GameplayScene.ReportMissing("vehicle " + resourceName);
            return null;
        }
        var vehicle = Objects.Instantiate(template, start.Position, start.Rotation);
        vehicle.Name = resourceName;
        // The desktop's driver: keyboard and game pad.
        if (vehicle.GetComponent<PlayerControl>() is { } driver)
            driver.inputType = InputTypes.Desktop;
        return vehicle;
    }

    static void ChaseCamera(Loom_GameController controller)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 1500f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<ChaseView>().controller = controller;
    }
}

/// <summary>A gate of a free drive: the player's vehicle driving through it passes it once.</summary>
public sealed class FreeDriveGate : Component, ITriggerListener
{
    public Action? onPassed;

    /// <inheritdoc/>
    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        var racer = body != null ? body.GameObject : other.GameObject;
        if (!racer.CompareTag("Player"))
            return;
        // Passed once: the gate goes (the controller shows the next).
        GameObject.SetActive(false);
        onPassed?.Invoke();
    }
}

/// <summary>
/// Hands the player's vehicle to the player (or, headless, keeps it as the controller left it)
/// once it is in play, and answers the pause key (a free drive has no race to pause).
/// </summary>
internal sealed class FreeDriveDriver : Component
{
    public Loom_GameController? controller;
    GameObject? driven;

    protected override void Update()
    {
        if (controller != null && Input.GetKeyDown(Key.Escape) && !UIInput.EscapeConsumed && !UIInput.IsKeyboardCaptured)
            controller.TogglePause();
        var vehicle = controller?.MainPlayer;
        if (vehicle == null || vehicle == driven || !vehicle.ActiveInHierarchy)
            return;
        driven = vehicle;
        if (vehicle.GetComponent<Car_Controller>() is { } car)
            car.controllable = true;
        if (vehicle.GetComponent<Motorbike_Controller>() is { } bike)
            bike.controllable = true;
    }
}

/// <summary>Shows the running task on the objective card, and reports the end of the sandbox day when its clock passes midnight.</summary>
internal sealed class SandboxDay : Component
{
    const double Day = 24 * 60 * 60;

    public Loom_GameController? controller;
    public string[] taskLabels = [];
    int shownTask;
    bool reported;

    protected override void Update()
    {
        if (controller != null && controller.currentSandboxLevel != shownTask && controller.Interface.ObjectiveText is { } objective)
        {
            shownTask = controller.currentSandboxLevel;
            objective.Value = shownTask >= 1 && shownTask <= taskLabels.Length ? taskLabels[shownTask - 1] : "";
        }
        if (reported || controller == null || controller.SandboxLevel.totalGameSeconds < Day)
            return;
        reported = true;
        GameManager.Instance.DayComplete();
    }
}

/// <summary>Follows the player's vehicle from behind and above.</summary>
internal sealed class ChaseView : Component
{
    public Loom_GameController? controller;
    protected override void LateUpdate()
    {
        if (controller?.MainPlayer is not { } target || !target.ActiveInHierarchy)
            return;
        var follow = target.Transform;
        var goal = follow.Position - follow.Forward * 7f + Vector3.UnitY * 2.8f;
        // Eased toward the spot behind the vehicle, faster the further it is.
        Transform.Position = Vector3.Lerp(Transform.Position, goal, MathF.Min(Time.UnscaledDeltaTime * 6f, 1f));
        Transform.LookAt(follow.Position + Vector3.UnitY * 1f);
    }
}
