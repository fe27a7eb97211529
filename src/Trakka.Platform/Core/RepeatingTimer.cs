using Trakka.Platform.Foundation;

namespace Trakka.Platform.Core;

/// <summary>
/// A timer of a component on game time: the action runs once after the first delay and then,
/// when the interval is above 0, every interval (on a fixed schedule, so it does not drift).
/// It is skipped while its object is inactive and ends when cancelled or when its component is destroyed.
/// </summary>
public sealed class RepeatingTimer
{
    internal RepeatingTimer(Component owner, Action action, double dueTime, float interval)
    {
        Owner = owner;
        Action = action;
        DueTime = dueTime;
        Interval = interval;
    }

    /// <summary>The component the timer belongs to.</summary>
    public Component Owner { get; }

    /// <summary>The action called when the timer falls due.</summary>
    public Action Action { get; }

    /// <summary>Seconds between calls; 0 for a one-shot timer.</summary>
    public float Interval { get; }

    internal double DueTime;

    /// <summary>True until the timer ends or is cancelled.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Cancels the timer.</summary>
    public void Cancel() => IsRunning = false;
}

internal sealed class TimerScheduler
{
    readonly List<RepeatingTimer> timers = [];

    public RepeatingTimer Add(Component owner, Action action, float delay, float interval)
    {
        var timer = new RepeatingTimer(owner, action, Time.GameTimeAsDouble + MathF.Max(0f, delay), interval);
        timers.Add(timer);
        return timer;
    }

    public void CancelAll(Component owner)
    {
        foreach (var timer in timers)
        {
            if (timer.Owner == owner)
                timer.Cancel();
        }
    }

    public bool IsRunning(Component owner, Action action)
    {
        foreach (var timer in timers)
        {
            if (timer.IsRunning && timer.Owner == owner && timer.Action == action)
                return true;
        }
        return false;
    }

    public void Run()
    {
        var now = Time.GameTimeAsDouble + 1e-7;
        var count = timers.Count;
        for (var i = 0; i < count; i++)
        {
            var timer = timers[i];
            // A slow frame that covers several intervals calls the action once per interval.
            while (timer.IsRunning && timer.DueTime <= now)
            {
                if (timer.Interval > 0f)
                    timer.DueTime += timer.Interval;
                else
                    timer.Cancel();
                if (!timer.Owner.IsDestroyed && timer.Owner.GameObject.ActiveInHierarchy)
                {
                    try
                    {
                        timer.Action();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"timer of {timer.Owner}");
                    }
                }
            }
        }
        timers.RemoveAll(static t => !t.IsRunning);
    }
}
