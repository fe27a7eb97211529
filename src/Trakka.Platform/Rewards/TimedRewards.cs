using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Platform.Rewards;

/// <summary>
/// A timed reward: a gift that can be opened once every <see cref="hoursToWait"/> hours and gives
/// one prize drawn at random from <see cref="rewards"/>. The first gift is ready at once. A clock
/// set back to before the last claim counts the wait from now. The gift keeps its time in its own
/// file (<see cref="RewardStore"/>) and draws its own panel.
/// </summary>
public sealed class TimedRewards : Component
{
    /// <summary>The prizes a gift may hold.</summary>
    public List<Reward> rewards = [];

    /// <summary>Hours between two gifts.</summary>
    public float hoursToWait = 4f;

    /// <summary>The gift's key in its file.</summary>
    public string key = "timed";

    /// <summary>The panel's heading.</summary>
    public string title = "FREE GIFT";

    /// <summary>The timed reward in the running scene (the last one woken).</summary>
    public static TimedRewards? Instance { get; private set; }

    /// <summary>Raised with the index (in <see cref="rewards"/>) of the prize just won.</summary>
    public static event Action<int>? onClaimPrize;

    /// <summary>Raised when the gift's state changes (a claim, a reset).</summary>
    [field: NonSerialized] public event Action? Changed;

    /// <summary>Draws the prize; tests give it a seed.</summary>
    [NonSerialized] public Random Random = new();

    [NonSerialized] TimedRewardsPanel? panel;

    /// <summary>The index of the last prize won in this run (−1: none yet).</summary>
    public int LastPrize { get; private set; } = -1;

    /// <inheritdoc/>
    protected override void Awake() => Instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The prize at <paramref name="index"/>, or null outside the list.</summary>
    public Reward? GetReward(int index) => index >= 0 && index < rewards.Count ? rewards[index] : null;

    TimeSpan Wait => TimeSpan.FromHours(Math.Max(0f, hoursToWait));

    /// <summary>Time until the next gift can be opened (zero when it can be now).</summary>
    public TimeSpan TimeLeft
    {
        get
        {
            if (RewardStore.Read(key).LastClaim is not { } last)
                return TimeSpan.Zero;
            var now = Clock.Now;
            if (now < last)
            {
                // The clock went back: the wait starts again from now rather than lasting until the old time comes round.
                RewardStore.Write(key, new RewardStore.Entry(now, 0));
                last = now;
            }
            var left = last + Wait - now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>True when a gift can be opened now.</summary>
    public bool IsReady => rewards.Count > 0 && TimeLeft == TimeSpan.Zero;

    /// <summary>Opens the gift: draws a prize, records the time and raises <see cref="onClaimPrize"/>. False when none is ready.</summary>
    public bool ClaimPrize()
    {
        if (!IsReady)
            return false;
        var index = Random.Next(rewards.Count);
        LastPrize = index;
        RewardStore.Write(key, new RewardStore.Entry(Clock.Now, 0));
        Changed?.Invoke();
        try
        {
            onClaimPrize?.Invoke(index);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Timed reward listener");
        }
        return true;
    }

    /// <summary>Makes the gift ready again (a progress reset).</summary>
    public void ResetTimer()
    {
        RewardStore.Write(key, default);
        LastPrize = -1;
        Changed?.Invoke();
    }

    /// <summary>True while the panel is on screen.</summary>
    public bool IsOpen => panel is { IsOpen: true };

    /// <summary>The panel on screen, if any.</summary>
    public TimedRewardsPanel? Panel => IsOpen ? panel : null;

    /// <summary>Shows the gift's panel.</summary>
    public void Open()
    {
        if (IsOpen)
            return;
        panel = TimedRewardsPanel.Build(this);
    }

    /// <summary>Takes the panel off the screen.</summary>
    public void Close() => panel?.Close();

    /// <summary>Forgets the listeners (tests).</summary>
    internal static void ResetForTests()
    {
        onClaimPrize = null;
        Instance = null;
    }
}
