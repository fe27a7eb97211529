using Trakka.Content.Boot;
using Trakka.Content.Career;
using Trakka.Content.Race;
using Trakka.Content.Tracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Shared;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;

namespace Trakka.Content.Scenes;

/// <summary>What a race scene takes besides the save record's race data.</summary>
/// <param name="Seed">Seed of the race's chance: the same seed repeats the race.</param>
/// <param name="PlayerAutoPilot">The AI drives the player's vehicle for the whole race (headless races).</param>
/// <param name="PlayerInput">The player's controls: the desktop's keyboard and game pad, or the touch overlay.</param>
/// <param name="PlayerDifficulty">With <paramref name="PlayerAutoPilot"/>: the difficulty the AI drives the player's vehicle at (<see cref="AiDifficulty.Custom"/>: the race's).</param>
/// <param name="TwoPlayers">A race of two players on one machine, raced in place of the save record's race (null: the save record's race, one player).</param>
public sealed record RaceSetup(int Seed = 0, bool PlayerAutoPilot = false, InputTypes PlayerInput = InputTypes.Desktop, AiDifficulty PlayerDifficulty = AiDifficulty.Custom, TwoPlayerRace? TwoPlayers = null);

/// <summary>
/// The race scene, "GamePlay": every circuit under one tracks manager (the chosen one switched on),
/// the race manager with its data loader and replay recorder, the ranking, the HUD, cameras and
/// sound, and the skid marks. The race is the one the save record hands over (track, vehicle,
/// race data); a record without one races a default circuit.
/// </summary>
public static class RaceScene
{
    /// <summary>The scene's name (the gameplay member of the game's scenes).</summary>
    public const string SceneName = "GamePlay";

    static readonly TrackGeometries geometries = new(TrackCatalog.All);

    /// <summary>The setup of the next race scene built.</summary>
    public static RaceSetup Next { get; set; } = new();

    /// <summary>The circuits' geometry, each built the first time it is asked for, then shared (it is never changed).</summary>
    public static TrackGeometries Geometries => geometries;

    /// <summary>The circuits' geometry, that of the circuit the save record names made (on the loading thread).</summary>
    public static TrackGeometries GeometriesWithTheChosenMade()
    {
        _ = geometries[ChosenTrackIndex(geometries.Count)];
        return geometries;
    }

    /// <summary>The circuit the next race is on: the two players' choice, else the save record's.</summary>
    public static int ChosenTrackIndex(int trackCount) =>
        Math.Clamp(Next.TwoPlayers?.TrackIndex ?? SaveData.Instance?.CurrentTrackIndex ?? 0, 0, Math.Max(trackCount, 1) - 1);

    /// <summary>Registers the race content and the scene.</summary>
    public static void Register()
    {
        RaceContent.Register();
        SceneManager.Register<IReadOnlyList<TrackGeometry>>(SceneName, progress =>
        {
            var all = GeometriesWithTheChosenMade();
            RaceSceneDressing.Prepare(all);
            progress.Report(1f);
            return all;
        }, Build);
    }

    /// <summary>Builds the race scene's objects in the active scene.</summary>
    public static void Build(IReadOnlyList<TrackGeometry> tracks)
    {
        GameLayers.Define();
        // Opened straight in this scene, the run has no settings panel yet: the pause menu opens it.
        if (Loom_GameSettings.Instance == null)
            SettingsPanel.Create();
        var record = PrepareRecord(tracks.Count);
        var setup = Next;

        var tracksObject = new GameObject("Tracks");
        tracksObject.SetActive(false);
        var roots = new List<GameObject>(tracks.Count);
        var chosenIndex = setup.TwoPlayers != null ? ChosenTrackIndex(tracks.Count) : Math.Clamp(record.CurrentTrackIndex, 0, tracks.Count - 1);
        for (var i = 0; i < tracks.Count; i++)
        {
            // PERF: the race is on one circuit: the others are built only if they are switched on.
            var index = i;
            var root = i == chosenIndex || tracks is not TrackGeometries lazy
                ? TrackBuilder.Build(tracks[i])
                : TrackBuilder.BuildWhenSwitchedOn(lazy.Layouts[i].Name, () => tracks[index]);
            root.Transform.SetParent(tracksObject.Transform, worldPositionStays: false);
            roots.Add(root);
        }
        var chosen = roots[chosenIndex];
        tracksObject.AddComponent<TracksManager>().tracksArray = roots;
        tracksObject.SetActive(true);

        var managerObject = new GameObject("RaceManager");
        var manager = managerObject.AddComponent<RaceManager>();
        manager.loadRacePreferences = true;
        setup.TwoPlayers?.ApplyTo(manager, RaceContent.PlayerFolder);
        manager.opponentCars = RaceContent.OpponentTemplates();
        manager.raceRewards = RaceContent.CreateRewards();
        manager.randomSeed = setup.Seed;
        manager.playerAutoPilot = setup.PlayerAutoPilot;
        manager.autoPilotDifficulty = setup.PlayerDifficulty;
        manager.initialCheckpointTime = chosen.GetComponent<TrackContent>()?.InitialCheckpointTime ?? manager.initialCheckpointTime;
        var layout = tracks[chosenIndex].Layout;
        manager.trackName = layout.Name;
        manager.trackDisplayName = layout.DisplayName;
        manager.showGhostVehicle = GhostSetting.Enabled;
        managerObject.AddComponent<DataLoader>();
        managerObject.AddComponent<ReplayManager>();

        new GameObject("RankManager").AddComponent<RankManager>();
        if (manager.TwoPlayers)
            RaceHud.BuildForTwo(manager, tracks[chosenIndex]);
        else
            RaceHud.Build(manager);
        RaceSceneDressing.Dress(chosen, tracks[chosenIndex], manager, setup, record);
        new GameObject("Skidmarks").AddComponent<Skidmark>();
    }

    /// <summary>The race of a record on which the menus never chose one: three laps of a circuit race against a full grid.</summary>
    public static RaceData DefaultRace() => new("Circuit", "Medium", 7, 3, 100);

    /// <summary>
    /// The save record the race reads, made and completed where a race is started without the
    /// menus: a known vehicle, a track index in range, a track entry with a best-lap slot for
    /// its current level, so that the race can store its best lap, and a race (a record that
    /// never had one reads back from the save file as an empty one).
    /// </summary>
    static SaveData PrepareRecord(int trackCount)
    {
        var record = GameManager.LoadSaveRecord();
        if (!VehicleCatalog.Names.Contains(record.ResourceName))
            record.ResourceName = VehicleCatalog.Names[0];
        record.CurrentTrackIndex = Math.Clamp(record.CurrentTrackIndex, 0, trackCount - 1);
        while (record.TrackDataList.Count <= record.CurrentTrackIndex)
            record.TrackDataList.Add(new TrackData(isUnlocked: record.TrackDataList.Count == 0, currentLevelIndex: 0, levelsUnlocked: 1));
        var track = record.TrackDataList[record.CurrentTrackIndex];
        // A level the track has: the best-lap slots below are made up to it (a save edited to an
        // index in the billions must not ask for a list that size).
        var levels = record.CurrentTrackIndex < CareerLevels.Tracks.Count ? CareerLevels.Tracks[record.CurrentTrackIndex].Count : 1;
        track.currentLevelIndex = Math.Clamp(track.currentLevelIndex, 0, Math.Max(levels, 1) - 1);
        while (track.BestLapTimesList.Count <= track.currentLevelIndex)
            track.BestLapTimesList.Add(0f);
        if (record.RaceData is not { raceType.Length: > 0, lapCount: > 0 })
            record.RaceData = DefaultRace();
        return record;
    }
}
