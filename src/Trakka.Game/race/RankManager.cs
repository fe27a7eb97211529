using Trakka.Game.Vehicles;
using Trakka.Platform.Core;

namespace Trakka.Game.Race;

/// <summary>One entry of the live ranking.</summary>
[Serializable]
public sealed class Ranker
{
    /// <summary>The racer's object.</summary>
    public GameObject? racer;

    /// <summary>Share of the race done (the key of most races).</summary>
    public float raceCompletion;

    /// <summary>Sum of the speed-trap speeds (the key of a speed-trap race).</summary>
    public float speedRecord;

    /// <summary>Orders entries by their key, ascending.</summary>
    public sealed class Comparer : IComparer<Ranker>
    {
        /// <summary>True in a speed-trap race: compare the speed sums.</summary>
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
            return bySpeedRecord ? x.speedRecord.CompareTo(y.speedRecord) : x.raceCompletion.CompareTo(y.raceCompletion);
        }
    }
}

/// <summary>
/// The live ranking: keeps the racers still in the race in order and writes each one's position
/// twice a second. Positions follow the share of the race done, the sum of the speed-trap speeds in
/// a speed-trap race, and the drift medal class in a drift race.
/// </summary>
public sealed class RankManager : Component
{
    /// <summary>The ranking of the running scene.</summary>
    public static RankManager? instance;

    public List<Ranker> racerRanks = CreatePool(100);
    public List<ProgressTracker> racerStats = [];
    public int totalRacers;
    public int currentRacers;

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
            entry.raceCompletion = tracker.raceCompletion - (stats?.rank ?? 0) / 10000f;
            entry.speedRecord = stats?.speedRecord ?? 0f;
        }
        comparer.bySpeedRecord = RaceManager.instance?._raceType == RaceType.SpeedTrap;
        racerRanks.Sort(comparison ??= comparer.Compare);
        racerRanks.Reverse();
    }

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
                var points = racer.GetComponent<DriftPointController>()?.totalDriftPoints ?? 0f;
                stats.rank = points >= manager.goldDriftPoints ? 1
                    : points >= manager.silverDriftPoints ? 2
                    : points >= manager.bronzeDriftPoints ? 3
                    : 4;
            }
            else
            {
                stats.rank = i + 1;
            }
        }
    }
}
