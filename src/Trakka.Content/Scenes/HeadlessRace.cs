using Trakka.Content.Tracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;

namespace Trakka.Content.Scenes;

/// <summary>A race to run without a window.</summary>
/// <param name="Track">Index of the circuit (0 = the first of the career).</param>
/// <param name="Type">Race type.</param>
/// <param name="Opponents">Number of AI opponents.</param>
/// <param name="Laps">Laps to drive (for a time trial: laps to time before stopping).</param>
/// <param name="Difficulty">AI difficulty: "Easy", "Medium" or "Hard".</param>
/// <param name="Vehicle">The player's vehicle.</param>
/// <param name="Seed">Seed of the race's chance.</param>
/// <param name="Reward">The level's base coin reward.</param>
public sealed record RaceRequest(int Track, RaceType Type, int Opponents, int Laps, string Difficulty, string Vehicle, int Seed, int Reward = 100);

/// <summary>One racer's result.</summary>
public sealed record RacerResult(int Position, string Name, string Vehicle, bool IsPlayer, bool Finished, bool KnockedOut, float TotalTime, float BestLap, int Laps, int Respawns, IReadOnlyList<float> LapTimes, int LapsWithRespawn);

/// <summary>The result of a headless race.</summary>
public sealed record RaceOutcome(IReadOnlyList<RacerResult> Racers, float RaceSeconds, double WallSeconds, bool Ended);

/// <summary>
/// Runs a race scene without a window, with the player's vehicle driven by the AI, until the race
/// type's end: every racer finished or knocked out (a time trial: the player has timed its laps).
/// The save record is set up as the menus would leave it.
/// </summary>
public static class HeadlessRace
{
    /// <summary>Simulated seconds per frame: one physics step per frame.</summary>
    public const float FrameTime = 0.02f;

    /// <summary>Prepares the save record and loads the race scene; the host then runs it.</summary>
    public static void Load(RaceRequest request)
    {
        var record = GameManager.LoadSaveRecord();
        record.ResourceName = request.Vehicle;
        record.CurrentTrackIndex = request.Track;
        record.RaceData = new RaceData(request.Type.ToString(), request.Difficulty, request.Opponents, request.Laps, request.Reward);
        if (!SceneManager.IsRegistered(RaceScene.SceneName))
            RaceScene.Register();
        RaceScene.Next = new RaceSetup(request.Seed, PlayerAutoPilot: true);
        SceneManager.LoadSceneNow(RaceScene.SceneName);
    }

    /// <summary>True when the running race has reached its end.</summary>
    public static bool IsOver(RaceRequest request)
    {
        var manager = RaceManager.instance;
        if (manager == null)
            return true;
        var racing = manager.raceStarted && manager._raceType != RaceType.TimeTrial;
        // PERF: this runs after every frame. While a racer seen before is still in the scene and
        // still racing, the race is not over, whatever else the scene holds: only then is the
        // scene searched for its racers again.
        if (racing && StillRacing(lastRacers))
            return false;
        var racers = Objects.FindAll<Statistics>();
        lastRacers = racers;
        if (!manager.raceStarted && manager._raceType != RaceType.TimeTrial)
            return racers.Count == 0 && Time.GameTime > manager.countdownDelay + 10f;
        if (manager._raceType == RaceType.TimeTrial)
            return racers.Exists(r => r.IsPlayer && r.lap > request.Laps);
        return racers.TrueForAll(r => r.finishedRace || r.knockedOut);
    }

    /// <summary>The racers the last search found (searched again as soon as none of them is still racing).</summary>
    static List<Statistics> lastRacers = [];

    static bool StillRacing(List<Statistics> racers)
    {
        foreach (var racer in racers)
        {
            if (racer.IsAlive() && racer.GameObject.ActiveInHierarchy && !racer.finishedRace && !racer.knockedOut)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Runs a whole race on <paramref name="host"/> and reports it; <paramref name="maxSeconds"/> bounds
    /// the simulated time (by default <see cref="TimeCap"/> of the laps the race really runs).
    /// </summary>
    public static RaceOutcome Run(HeadlessHost host, RaceRequest request, float maxSeconds = 0f)
    {
        host.FrameTime = FrameTime;
        Load(request);
        var laps = new Dictionary<Statistics, RacerLog>();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var startTime = Time.GameTime;
        var ended = false;
        var capped = maxSeconds > 0f;
        while (!capped || Time.GameTime - startTime < maxSeconds)
        {
            host.Step();
            if (!capped)
            {
                // Read once the race has set itself up: a knock-out runs a lap per opponent, whatever was asked.
                maxSeconds = TimeCap(RaceManager.instance is { } manager ? Math.Max(manager.totalLaps, request.Laps) : request.Laps);
                capped = true;
            }
            Track(laps);
            if (IsOver(request))
            {
                ended = true;
                break;
            }
        }
        var wall = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        return new RaceOutcome(Results(laps), Time.GameTime - startTime, wall, ended);
    }

    /// <summary>
    /// The simulated time after which a headless race of <paramref name="laps"/> laps is given up:
    /// a minute and a half for the start, then six minutes a lap, several times the slowest racer's lap.
    /// </summary>
    public static float TimeCap(int laps) => 90f + laps * 360f;

    /// <summary>What the runner notes of a racer while the race runs.</summary>
    sealed class RacerLog
    {
        public readonly List<float> LapTimes = [];
        public readonly HashSet<int> LapsWithRespawn = [];
        public int Respawns;
    }

    // Lap times as the racers complete them (the previous lap's counter after each new lap), and
    // the laps in which a racer was put back on the track.
    static void Track(Dictionary<Statistics, RacerLog> laps)
    {
        foreach (var racer in Objects.FindAll<Statistics>())
        {
            if (!laps.TryGetValue(racer, out var log))
                laps[racer] = log = new RacerLog();
            var completed = racer.lap - 1;
            if (completed > log.LapTimes.Count && completed >= 1)
                log.LapTimes.Add(racer.prevLapCounter);
            if (racer.respawns != log.Respawns)
            {
                log.Respawns = racer.respawns;
                log.LapsWithRespawn.Add(racer.lap);
            }
        }
    }

    /// <summary>
    /// The racers in finishing order: finishers by position, then racers still running by their
    /// share of the race, then knocked-out racers, the last knocked out first.
    /// </summary>
    static List<RacerResult> Results(Dictionary<Statistics, RacerLog> laps)
    {
        var racers = Objects.FindAll<Statistics>();
        var order = racers
            .OrderBy(r => r.finishedRace && !r.knockedOut ? 0 : r.knockedOut ? 2 : 1)
            .ThenBy(r => r.knockedOut ? -r.totalTimeCounter : r.finishedRace ? r.rank : -(r.GetComponent<ProgressTracker>()?.raceCompletion ?? 0f))
            .ToList();
        var results = new List<RacerResult>(order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            var r = order[i];
            results.Add(new RacerResult(i + 1, r.racerDetails.racerName, r.racerDetails.vehicleName, r.IsPlayer, r.finishedRace && !r.knockedOut, r.knockedOut,
                r.totalTimeCounter, r.bestLapCounter, r.lap - 1, r.respawns, laps.TryGetValue(r, out var log) ? log.LapTimes : [], log?.LapsWithRespawn.Count ?? 0));
        }
        return results;
    }

    /// <summary>The circuits, by index.</summary>
    public static IReadOnlyList<TrackLayout> Tracks => TrackCatalog.All;

    /// <summary>The vehicles a racer can drive.</summary>
    public static IReadOnlyList<string> Vehicles => VehicleCatalog.Names;

    /// <summary>The difficulty names a race takes.</summary>
    public static IReadOnlyList<string> Difficulties { get; } = ["Easy", "Medium", "Hard"];

    /// <summary>The difficulty a name stands for.</summary>
    public static AiDifficulty DifficultyOf(string name) => name switch
    {
        "Easy" => AiDifficulty.Easy,
        "Medium" => AiDifficulty.Meduim,
        "Hard" => AiDifficulty.Hard,
        _ => AiDifficulty.Custom,
    };
}
