using Trakka.Content.Career;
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
/// <param name="Level">The career level raced (from 0), whose rewards and unlocks apply; −1 for a race outside the career.</param>
/// <param name="PlayerDifficulty">The difficulty the AI drives the player's vehicle at; null for <paramref name="Difficulty"/>.</param>
public sealed record RaceRequest(int Track, RaceType Type, int Opponents, int Laps, string Difficulty, string Vehicle, int Seed, int Reward = 100, int Level = -1, string? PlayerDifficulty = null)
{
    /// <summary>The race of career level <paramref name="level"/> (from 0) of track <paramref name="track"/>.</summary>
    public static RaceRequest ForLevel(int track, int level, string vehicle, int seed, string? playerDifficulty = null)
    {
        var design = CareerLevels.Tracks[track][level];
        return new RaceRequest(track, design.Type, design.Ai, design.Laps, NameOf(design.Difficulty), vehicle, seed, design.Reward, level, playerDifficulty);
    }

    static string NameOf(AiDifficulty difficulty) => difficulty switch
    {
        AiDifficulty.Easy => "Easy",
        AiDifficulty.Meduim => "Medium",
        _ => "Hard",
    };
}

/// <summary>One lap of a racer: its time (NaN while unfinished), the contacts begun in it, and the seconds its barrier contacts cost (NaN when unknown).</summary>
public readonly record struct LapRecord(float Time, int BarrierContacts, int RacerContacts, float ContactLoss);

/// <summary>One racer's result.</summary>
public sealed record RacerResult(int Position, string Name, string Vehicle, bool IsPlayer, bool Finished, bool KnockedOut, float TotalTime, float BestLap, int Laps, int Respawns, IReadOnlyList<float> LapTimes, int LapsWithRespawn)
{
    /// <summary>Lap by lap: the completed laps, then the lap under way when the race ended (if any contact happened in it).</summary>
    public IReadOnlyList<LapRecord> LapRecords { get; init; } = [];

    /// <summary>Barrier contacts of the whole race.</summary>
    public int BarrierContacts { get; init; }

    /// <summary>The difficulty the racer's AI drove at.</summary>
    public string Difficulty { get; init; } = "";
}

/// <summary>The result of a headless race.</summary>
public sealed record RaceOutcome(IReadOnlyList<RacerResult> Racers, float RaceSeconds, double WallSeconds, bool Ended)
{
    /// <summary>Coins the race paid the player.</summary>
    public int CoinsWon { get; init; }

    /// <summary>The race unlocked the track's next level.</summary>
    public bool LevelUnlocked { get; init; }

    /// <summary>The first laps of the racers who completed one.</summary>
    public IEnumerable<float> FirstLaps => Racers.Where(r => r.LapTimes.Count > 0).Select(r => r.LapTimes[0]);

    /// <summary>Each racer's best flying lap (lap 2 on), for racers who drove one.</summary>
    public IEnumerable<float> BestFlyingLaps => Racers.Where(r => r.LapTimes.Count > 1).Select(r => r.LapTimes.Skip(1).Min());
}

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
        if (request.Level >= 0)
        {
            // The level is the newest one unlocked, as when the player races it for the first time.
            while (record.TrackDataList.Count <= request.Track)
                record.TrackDataList.Add(new TrackData(isUnlocked: true, currentLevelIndex: 0, levelsUnlocked: 1));
            var track = record.TrackDataList[request.Track];
            track.currentLevelIndex = request.Level;
            track.levelsUnlocked = request.Level + 1;
        }
        if (!SceneManager.IsRegistered(RaceScene.SceneName))
            RaceScene.Register();
        RaceScene.Next = new RaceSetup(request.Seed, PlayerAutoPilot: true, PlayerDifficulty: DifficultyOf(request.PlayerDifficulty ?? request.Difficulty));
        SceneManager.LoadSceneNow(RaceScene.SceneName);
        if (request.Level >= 0 && RaceManager.instance is { } manager)
            manager.raceRewards = CareerRewards.For(request.Track, request.Level);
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
            if (InScene(racer) && !racer.finishedRace && !racer.knockedOut)
                return true;
        }
        return false;
    }

    static bool InScene(Statistics racer) => racer.IsAlive() && racer.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Runs a whole race on <paramref name="host"/>, <see cref="FrameTime"/> a frame, and reports it;
    /// <paramref name="maxSeconds"/> bounds the simulated time (by default <see cref="TimeCap"/> of
    /// the laps the race really runs). A window host draws every frame and gives the same race.
    /// </summary>
    public static RaceOutcome Run(Host host, RaceRequest request, float maxSeconds = 0f)
    {
        if (host is HeadlessHost headless)
            headless.FrameTime = FrameTime;
        var coinsBefore = GameManager.LoadSaveRecord().Coins;
        Load(request);
        var laps = new RacerLogs();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var startTime = Time.GameTime;
        var ended = false;
        var capped = maxSeconds > 0f;
        while ((!capped || Time.GameTime - startTime < maxSeconds) && !host.QuitRequested)
        {
            host.RunFrame(FrameTime);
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
        var record = SaveData.Instance!;
        var unlocked = request.Level >= 0 && record.TrackDataList.Count > request.Track && record.TrackDataList[request.Track].levelsUnlocked > request.Level + 1;
        return new RaceOutcome(Results(laps), Time.GameTime - startTime, wall, ended) { CoinsWon = record.Coins - coinsBefore, LevelUnlocked = unlocked };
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
        public RaceTelemetry? Telemetry;
    }

    /// <summary>The runner's notes on every racer, and the racers it follows.</summary>
    sealed class RacerLogs
    {
        public readonly Dictionary<Statistics, RacerLog> ByRacer = [];
        public readonly List<(Statistics racer, RacerLog log)> Followed = [];
        public bool Settled;
    }

    // Lap times as the racers complete them (the previous lap's counter after each new lap), and
    // the laps in which a racer was put back on the track.
    static void Track(RacerLogs logs)
    {
        // PERF: the field is complete once the race has started (racers are only ever spawned on
        // the grid): from then on the runner keeps the racers it found instead of searching the
        // scene after every frame.
        if (!logs.Settled)
        {
            logs.Followed.Clear();
            foreach (var racer in Objects.FindAll<Statistics>())
            {
                if (!logs.ByRacer.TryGetValue(racer, out var log))
                {
                    logs.ByRacer[racer] = log = new RacerLog();
                    if (RaceManager.instance is { } manager && racer.GetComponent<ProgressTracker>()?.circuit is { } circuit)
                    {
                        log.Telemetry = racer.GameObject.AddComponent<RaceTelemetry>();
                        log.Telemetry.Prepare(manager.totalLaps, circuit.Length > 0f ? circuit.Length : manager.raceDistance);
                    }
                }
                logs.Followed.Add((racer, log));
            }
            logs.Settled = RaceManager.instance is { raceStarted: true };
        }
        foreach (var (racer, log) in logs.Followed)
        {
            if (!InScene(racer))
                continue;
            log.Telemetry?.NoteLap();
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
    /// The racers in finishing order: finishers by the place they took at the line, then racers
    /// still running by their position, then knocked-out racers, the last knocked out first.
    /// </summary>
    static List<RacerResult> Results(RacerLogs logs)
    {
        var racers = Objects.FindAll<Statistics>();
        var order = racers
            .OrderBy(r => r.finishPosition > 0 && !r.knockedOut ? 0 : r.knockedOut ? 2 : 1)
            .ThenBy(r => r.knockedOut ? -r.totalTimeCounter : r.finishPosition > 0 ? r.finishPosition : r.rank)
            .ToList();
        var results = new List<RacerResult>(order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            var r = order[i];
            logs.ByRacer.TryGetValue(r, out var log);
            var lapTimes = log?.LapTimes ?? [];
            results.Add(new RacerResult(i + 1, r.racerDetails.racerName, r.racerDetails.vehicleName, r.IsPlayer, r.finishPosition > 0 && !r.knockedOut, r.knockedOut,
                r.totalTimeCounter, r.bestLapCounter, r.lap - 1, r.respawns, lapTimes, log?.LapsWithRespawn.Count ?? 0)
            {
                LapRecords = log?.Telemetry is { } telemetry ? LapRecords(telemetry, lapTimes, r.lap) : [],
                BarrierContacts = log?.Telemetry?.BarrierContacts ?? 0,
                Difficulty = r.GetComponent<OpponentControl>()?.difficulty.ToString() ?? "",
            });
        }
        return results;
    }

    /// <summary>The laps of one racer with their contacts and what the barrier contacts cost, against its fastest lap.</summary>
    static List<LapRecord> LapRecords(RaceTelemetry telemetry, List<float> lapTimes, int lapUnderWay)
    {
        var reference = 0;
        for (var i = 0; i < lapTimes.Count; i++)
        {
            if (reference == 0 || lapTimes[i] < lapTimes[reference - 1])
                reference = i + 1;
        }
        var records = new List<LapRecord>(lapUnderWay);
        for (var lap = 1; lap <= lapUnderWay; lap++)
        {
            var done = lap <= lapTimes.Count;
            var barrier = telemetry.BarrierContactsIn(lap);
            var racer = telemetry.RacerContactsIn(lap);
            if (!done && barrier == 0 && racer == 0)
                break;
            var loss = reference > 0 ? telemetry.LapLoss(lap, reference) : float.NaN;
            records.Add(new LapRecord(done ? lapTimes[lap - 1] : float.NaN, barrier, racer, loss));
        }
        return records;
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
