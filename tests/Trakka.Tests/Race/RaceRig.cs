using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;

namespace Trakka.Tests.Race;

/// <summary>
/// A small race scene without vehicles: a square racing line (100 m sides, a node every 25 m),
/// a grid, a finish line, a time-trial start, a checkpoint container, and racers that are plain
/// objects moved by the test. The race manager is built switched off, configured, then woken.
/// </summary>
internal sealed class RaceRig
{
    public const float Side = 100f;
    public const float NodeSpacing = 25f;

    public RaceRig(int slots = 8, params (CheckpointType type, float distance)[] checkpoints)
    {
        GameLayers.Define();
        Track = new GameObject("Track");
        Track.SetActive(false);
        var line = new GameObject("RacingLine", Track.Transform);
        var nodes = new List<Transform>();
        var corners = new[] { Vector3.Zero, new Vector3(0, 0, Side), new Vector3(Side, 0, Side), new Vector3(Side, 0, 0) };
        for (var c = 0; c < 4; c++)
        {
            for (var d = 0f; d < Side; d += NodeSpacing)
            {
                var node = new GameObject(nodes.Count.ToString("000"), line.Transform);
                node.Transform.Position = corners[c] + Vector3.Normalize(corners[(c + 1) % 4] - corners[c]) * d;
                nodes.Add(node.Transform);
            }
        }
        Circuit = line.AddComponent<WaypointCircuit>();
        Circuit.waypointList.items = [.. nodes];

        var grid = new GameObject("Grid", Track.Transform);
        grid.AddComponent<SpawnpointContainer>();
        for (var i = 0; i < slots; i++)
        {
            var slot = new GameObject("Slot " + (i + 1), grid.Transform);
            slot.Transform.Position = new Vector3(i % 2 == 0 ? -2f : 2f, 0f, -5f - 4f * i);
        }

        var finish = new GameObject("FinishLine", Track.Transform) { Tag = "FinishLine", Layer = Layers.IgnoreRaycast };
        var finishBox = finish.AddComponent<BoxCollider>();
        finishBox.Size = new Vector3(20f, 4f, 1f);
        finishBox.IsTrigger = true;
        Finish = finishBox;

        var trial = new GameObject("TimeTrialStartPoint", Track.Transform) { Tag = "TimeTrialStartPoint" };
        trial.Transform.Position = new Vector3(0f, 0f, -60f);

        var container = new GameObject("Checkpoints", Track.Transform);
        container.AddComponent<CheckpointContainer>();
        foreach (var (type, distance) in checkpoints)
        {
            var node = new GameObject(type + " " + distance, container.Transform) { Layer = Layers.IgnoreRaycast };
            node.Transform.Position = Circuit.GetRoutePosition(distance);
            var box = node.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(20f, 4f, 1f);
            var checkpoint = node.AddComponent<Checkpoint>();
            checkpoint.checkpointType = type;
            Checkpoints.Add(checkpoint);
        }
        Track.SetActive(true);
        UI = new GameObject("RaceUI").AddComponent<RaceUI>();
        Ranking = new GameObject("RankManager").AddComponent<RankManager>();
    }

    public GameObject Track { get; }

    public WaypointCircuit Circuit { get; }

    public BoxCollider Finish { get; }

    public List<Checkpoint> Checkpoints { get; } = [];

    public RaceUI UI { get; }

    public RankManager Ranking { get; }

    public RaceManager Manager { get; private set; } = null!;

    /// <summary>A racer template: statistics, progress tracker and a driver (the player's tagged "Player").</summary>
    public static GameObject Racer(string name, bool player = false)
    {
        var racer = GameObject.CreateTemplate(name);
        racer.Tag = player ? "Player" : "Untagged";
        racer.AddComponent<Statistics>().racerDetails.vehicleName = name;
        racer.AddComponent<ProgressTracker>();
        var ai = racer.AddComponent<OpponentControl>();
        if (player)
        {
            racer.AddComponent<PlayerControl>();
            ai.Enabled = false;
        }
        return racer;
    }

    /// <summary>
    /// Builds the race manager with a player (to whose template <paramref name="playerParts"/> may add
    /// parts) and <paramref name="opponentTemplates"/> AI templates, then lets <paramref name="configure"/>
    /// set it up before it wakes.
    /// </summary>
    public RaceManager Start(int opponentTemplates = 7, Action<RaceManager>? configure = null, Action<GameObject>? playerParts = null)
    {
        var managerObject = new GameObject("RaceManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<RaceManager>();
        manager.playerCar = Racer("Player car", player: true);
        playerParts?.Invoke(manager.playerCar);
        for (var i = 0; i < opponentTemplates; i++)
            manager.opponentCars.Add(Racer("AI car " + (i + 1)));
        configure?.Invoke(manager);
        managerObject.SetActive(true);
        Manager = manager;
        return manager;
    }

    public static List<Statistics> Racers() => Objects.FindAll<Statistics>();

    public static Statistics Player() => Racers().Single(r => r.IsPlayer);

    /// <summary>A race of <paramref name="type"/> with no countdown, the player starting first on the grid.</summary>
    public static RaceRig FromFirstSlot(RaceType type, int racers, Action<RaceManager>? configure = null)
    {
        var rig = new RaceRig(8);
        rig.Start(configure: m =>
        {
            m._raceType = type;
            m.totalRacers = racers;
            m.countdownDelay = 0f;
            m._playerSpawnPosition = PlayerSpawnPosition.Selected;
            m.playerStartRank = 1;
            configure?.Invoke(m);
        });
        return rig;
    }

    /// <summary>Puts a racer at <paramref name="distance"/> metres along the line, facing along it.</summary>
    public void Place(Statistics racer, float distance)
    {
        var point = Circuit.GetRoutePoint(distance);
        racer.Transform.SetPositionAndRotation(point.position, Trakka.Platform.Mathematics.Rotations.LookRotation(point.direction, Vector3.UnitY));
    }

    /// <summary>Drives a racer round the line at <paramref name="speed"/> m/s for <paramref name="seconds"/>, one frame at a time.</summary>
    public void Drive(HeadlessHost host, Statistics racer, float from, float speed, float seconds)
    {
        var distance = from;
        var frames = (int)MathF.Round(seconds / host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            distance += speed * host.FrameTime;
            Place(racer, distance);
            host.Step();
        }
    }

    /// <summary>The record with a track entry and one best-lap slot for the level being raced.</summary>
    public static SaveData Record(int levelsUnlocked = 1, int currentLevel = 0, float bestLap = 0f, int reward = 100)
    {
        var record = SaveData.Instance = new SaveData { CurrentTrackIndex = 0 };
        var track = new TrackData(true, currentLevel, levelsUnlocked);
        for (var i = 0; i <= currentLevel; i++)
            track.BestLapTimesList.Add(i == currentLevel ? bestLap : 0f);
        record.TrackDataList.Add(track);
        record.RaceData = new RaceData("Circuit", "Hard", 3, 3, reward);
        return record;
    }
}
