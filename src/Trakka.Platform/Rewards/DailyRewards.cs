using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Platform.Rewards;

/// <summary>
/// A daily reward calendar: one prize per day, claimed on consecutive calendar days (the
/// computer's local dates). Day 1 comes first; each day's claim opens the next day's prize from
/// the next local midnight on; after the last day the calendar starts again at day 1. A day
/// missed sends the player back to day 1 (unless <see cref="resetStreakWhenMissed"/> is off). A
/// clock set back to before the last claim gives nothing until it has caught up. The calendar
/// keeps its progress in its own file (<see cref="RewardStore"/>) and draws its own panel.
/// </summary>
public sealed class DailyRewards : Component
{
    /// <summary>The calendar's prizes, day 1 first.</summary>
    public List<Reward> rewards = [];

    /// <summary>The calendar's key in its file.</summary>
    public string key = "daily";

    /// <summary>A day missed starts the calendar again at day 1.</summary>
    public bool resetStreakWhenMissed = true;

    /// <summary>The panel's heading.</summary>
    public string title = "DAILY REWARDS";

    /// <summary>The calendar in the running scene (the last one woken).</summary>
    public static DailyRewards? Instance { get; private set; }

    /// <summary>Raised with the day (from 1) whose prize has just been claimed.</summary>
    public static event Action<int>? onClaimPrize;

    /// <summary>Raised when the calendar's state changes (a claim, a reset).</summary>
    [field: NonSerialized] public event Action? Changed;

    [NonSerialized] DailyRewardsPanel? panel;

    /// <inheritdoc/>
    protected override void Awake() => Instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The prize of <paramref name="day"/> (from 1), or null outside the calendar.</summary>
    public Reward? GetReward(int day) => day >= 1 && day <= rewards.Count ? rewards[day - 1] : null;

    /// <summary>The day whose prize was claimed last (0: none yet, or the run was broken).</summary>
    public int LastClaimedDay
    {
        get
        {
            var entry = RewardStore.Read(key);
            return entry.LastClaim == null ? 0 : Math.Min(entry.Day, rewards.Count);
        }
    }

    /// <summary>The day whose prize can be claimed now (from 1), or 0 when there is none today.</summary>
    public int AvailableDay
    {
        get
        {
            if (rewards.Count == 0)
                return 0;
            var entry = RewardStore.Read(key);
            if (entry.LastClaim is not { } last)
                return 1;
            var today = Clock.Now.Date;
            var lastDay = last.ToOffset(Clock.Now.Offset).Date;
            if (today <= lastDay)
                return 0;
            var next = entry.Day % rewards.Count + 1;
            return today == lastDay.AddDays(1) || !resetStreakWhenMissed ? next : 1;
        }
    }

    /// <summary>The day the panel shows as the next one (today's, or tomorrow's once today's is claimed).</summary>
    public int NextDay
    {
        get
        {
            if (AvailableDay is var available and > 0)
                return available;
            return rewards.Count == 0 ? 0 : RewardStore.Read(key).Day % rewards.Count + 1;
        }
    }

    /// <summary>Time until a prize can be claimed (zero when one can be now).</summary>
    public TimeSpan TimeUntilNextReward
    {
        get
        {
            if (AvailableDay > 0 || rewards.Count == 0)
                return TimeSpan.Zero;
            var now = Clock.Now;
            var last = RewardStore.Read(key).LastClaim!.Value.ToOffset(now.Offset);
            var opens = new DateTimeOffset(Max(now.Date, last.Date).AddDays(1), now.Offset);
            return opens - now;
        }
    }

    static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;

    /// <summary>Claims today's prize: records it and raises <see cref="onClaimPrize"/>. False when there is none today.</summary>
    public bool ClaimPrize()
    {
        var day = AvailableDay;
        if (day == 0)
            return false;
        RewardStore.Write(key, new RewardStore.Entry(Clock.Now, day));
        Changed?.Invoke();
        try
        {
            onClaimPrize?.Invoke(day);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Daily reward listener");
        }
        return true;
    }

    /// <summary>Starts the calendar again at day 1 (a progress reset).</summary>
    public void ResetCalendar()
    {
        RewardStore.Write(key, default);
        Changed?.Invoke();
    }

    /// <summary>True while the panel is on screen.</summary>
    public bool IsOpen => panel is { IsOpen: true };

    /// <summary>The panel on screen, if any.</summary>
    public DailyRewardsPanel? Panel => IsOpen ? panel : null;

    /// <summary>Shows the calendar's panel.</summary>
    public void Open()
    {
        if (IsOpen)
            return;
        panel = DailyRewardsPanel.Build(this);
    }

    /// <summary>Takes the panel off the screen.</summary>
    public void Close() => panel?.Close();

    /// <summary>Forgets the calendars' file and listeners (tests).</summary>
    internal static void ResetForTests()
    {
        onClaimPrize = null;
        Instance = null;
        RewardStore.Forget();
    }
}
