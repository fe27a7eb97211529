using System.Runtime.InteropServices;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;

namespace Trakka.Game.Race;

/// <summary>One entry of the live ranking.</summary>
[Serializable]
public sealed class Ranker
{
    /// <summary>The racer's object.</summary>
    public GameObject? racer;

    /// <summary>Share of the race done, in percent (shown; the order comes from the fields below).</summary>
    public float raceCompletion;

    /// <summary>Sum of the speed-trap speeds (the key of a speed-trap race).</summary>
    public float speedRecord;

    /// <summary>The place the racer took at the finish line; 0 while it races.</summary>
    public int finishPosition;

    /// <summary>How far a racer still racing has come, in laps: its laps completed, and the share of the lap under way.</summary>
    public float lapProgress;

    /// <summary>The position the racer held before this sort (0 for none yet): the tie-break.</summary>
    public int previousRank;

    /// <summary>
    /// Orders entries from the last place to the first. A speed-trap race puts the larger speed sum
    /// ahead first. Then racers who have finished are ahead of those still racing, in the order
    /// they finished; racers still racing are ordered by laps and progress; equal racers keep
    /// their previous order.
    /// </summary>
    public sealed class Comparer : IComparer<Ranker>
    {
        /// <summary>True in a speed-trap race: compare the speed sums first.</summary>
        public bool bySpeedRecord;

        /// <inheritdoc/>
        public int Compare(Ranker? x, Ranker? y)
        {
            if (ReferenceEquals(x, y))
                return 0;
            if (x == null)
                return -1;
            if (y == null)
                return 1;
            if (bySpeedRecord && x.speedRecord != y.speedRecord)
                return x.speedRecord.CompareTo(y.speedRecord);
            if (x.finishPosition > 0 || y.finishPosition > 0)
            {
                if (x.finishPosition > 0 && y.finishPosition > 0)
                    return y.finishPosition.CompareTo(x.finishPosition);
                return x.finishPosition > 0 ? 1 : -1;
            }
            if (x.lapProgress != y.lapProgress)
                return x.lapProgress.CompareTo(y.lapProgress);
            return Held(y.previousRank).CompareTo(Held(x.previousRank));
        }

        static int Held(int rank) => rank > 0 ? rank : int.MaxValue;
    }
}

/// <summary>
/// The live ranking: keeps the racers still in the race in order and writes each one's position
/// twice a second. Racers who have finished lead, in the order they finished; the others follow
/// by laps completed and progress along the lap under way (the sum of the speed-trap speeds comes
/// first in a speed-trap race, and a drift race ranks by the drift medal class). Knocked-out
/// racers leave the order and take the places behind it, the last one knocked out first.
/// </summary>
public sealed class RankManager : Component, IRaceField
{
    /// <summary>The ranking of the running scene.</summary>
    public static RankManager? instance;

    public List<Ranker> racerRanks = CreatePool(100);
    public List<ProgressTracker> racerStats = [];
    public int totalRacers;
    public int currentRacers;

    /// <summary>The knocked-out racers, in the order they were knocked out.</summary>
    public List<Statistics> knockedOutRacers = [];

    /// <inheritdoc/>
    IReadOnlyList<Component> IRaceField.RacersInRace => racerStats;

    [NonSerialized]
    readonly Ranker.Comparer comparer = new();

    // PERF: sorting through a comparer object wraps its method in a new delegate on every call;
    // one delegate made once keeps the per-frame sort free of allocations.
    [NonSerialized]
    Comparison<Ranker>? comparison;

    [NonSerialized]
    Action? setCarRank;

    static List<Ranker> CreatePool(int count)
    {
        var pool = new List<Ranker>(count);
        for (var i = 0; i < count; i++)
            pool.Add(new Ranker());
        return pool;
    }

    /// <inheritdoc/>
    protected override void Awake() => instance = this;

    /// <inheritdoc/>
    protected override void Start()
    {
        setCarRank = SetCarRank;
        InvokeRepeating(setCarRank, 0.1f, 0.5f);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Re-reads the racers: newcomers join, knocked-out racers leave.</summary>
    public void RefreshRacerCount()
    {
        var racers = Objects.FindAll<Statistics>();
        totalRacers = racers.Count;
        foreach (var racer in racers)
        {
            var tracker = racer.GetComponent<ProgressTracker>();
            if (tracker == null)
                continue;
            if (!racer.knockedOut)
            {
                if (!racerStats.Contains(tracker))
                    racerStats.Add(tracker);
            }
            else
            {
                racerStats.Remove(tracker);
                if (!knockedOutRacers.Contains(racer))
                    knockedOutRacers.Add(racer);
            }
        }
        if (racerRanks.Count > totalRacers)
            racerRanks.RemoveRange(totalRacers, racerRanks.Count - totalRacers);
        currentRacers = racerStats.Count;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var count = Math.Min(currentRacers, racerRanks.Count);
        for (var i = 0; i < count; i++)
        {
            var tracker = racerStats[i];
            var entry = racerRanks[i];
            var stats = tracker._statistics;
            entry.racer = tracker.GameObject;
            entry.raceCompletion = tracker.raceCompletion;
            entry.speedRecord = stats?.speedRecord ?? 0f;
            // A racer stopped without finishing (its drivers taken off) keeps its place by progress.
            entry.finishPosition = stats is { finishedRace: true, knockedOut: false } ? stats.finishPosition : 0;
            entry.lapProgress = LapProgress(tracker, stats);
            entry.previousRank = stats?.rank ?? 0;
        }
        comparer.bySpeedRecord = RaceManager.instance?._raceType == RaceType.SpeedTrap;
        // PERF: only the racers still in the race are sorted, in place, through a delegate made once.
        var active = CollectionsMarshal.AsSpan(racerRanks)[..count];
        active.Sort(comparison ??= comparer.Compare);
        active.Reverse();

        // Behind them the knocked-out racers, the last one knocked out first.
        var next = count;
        for (var k = knockedOutRacers.Count - 1; k >= 0 && next < racerRanks.Count; k--)
        {
            var stats = knockedOutRacers[k];
            if (!stats.IsAlive())
                continue;
            var entry = racerRanks[next++];
            entry.racer = stats.GameObject;
            entry.finishPosition = 0;
            entry.speedRecord = stats.speedRecord;
        }
        knockedOutPlaces = next - count;
        // A racer that joined since the last ranking gets its place at once, not at the next
        // ranking: behind a briefing (game time slowed) that could be many seconds of "Pos 0".
        for (var i = 0; i < count; i++)
        {
            if (racerStats[i]._statistics is { rank: 0 })
            {
                SetCarRank();
                break;
            }
        }
    }

    // Entries behind the racers still in the race that hold knocked-out racers.
    [NonSerialized]
    int knockedOutPlaces;

    /// <summary>
    /// Laps completed plus the share of the lap under way, from the racer's progress along the line.
    /// The progress is bounded to the lap the racer's own lap count says it is on, so that a tracker
    /// running ahead of the car (it may, off the road or at a crawl) or a cut across the line never
    /// puts a racer ahead of one that has really completed more laps.
    /// </summary>
    static float LapProgress(ProgressTracker tracker, Statistics? stats)
    {
        var circuit = tracker.circuit;
        var length = circuit == null ? 0f : circuit.Length > 0f ? circuit.Length : circuit.distances is { Length: > 0 } d ? d[^1] : 0f;
        if (length <= 0f || stats == null)
            return tracker.raceCompletion;
        var completed = Math.Max(stats.lap - 1, 0);
        return Math.Clamp(tracker.progressDistance / length, completed - 0.5f, completed + 0.999f);
    }

    /// <summary>A drift race's position for <paramref name="points"/>: 1 gold, 2 silver, 3 bronze, 4 none.</summary>
    public static int MedalClass(float points, RaceManager manager) =>
        points >= manager.goldDriftPoints ? 1
        : points >= manager.silverDriftPoints ? 2
        : points >= manager.bronzeDriftPoints ? 3
        : 4;

    /// <summary>Writes each racer's position from the current order.</summary>
    public void SetCarRank()
    {
        var manager = RaceManager.instance;
        var drift = manager?._raceType == RaceType.Drift;
        var count = Math.Min(currentRacers, racerRanks.Count);
        for (var i = 0; i < count; i++)
        {
            var racer = racerRanks[i].racer;
            if (!racer.IsAlive())
                continue;
            var stats = racer.GetComponent<Statistics>();
            if (stats == null)
                continue;
            if (drift && manager != null)
            {
                stats.rank = MedalClass(racer.GetComponent<DriftPointController>()?.totalDriftPoints ?? 0f, manager);
            }
            else
            {
                stats.rank = i + 1;
            }
        }
        if (drift)
            return;
        for (var i = count; i < count + knockedOutPlaces && i < racerRanks.Count; i++)
        {
            if (racerRanks[i].racer.IsAlive() && racerRanks[i].racer!.GetComponent<Statistics>() is { } stats)
                stats.rank = i + 1;
        }
    }
}
