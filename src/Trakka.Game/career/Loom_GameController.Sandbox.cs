using System.Globalization;
using Trakka.Game.Core;

namespace Trakka.Game.Career;

// The sandbox: the day clock and its tasks.
public sealed partial class Loom_GameController
{
    /// <summary>The sandbox: the day clock and the first task.</summary>
    public void ActivateSandboxMode()
    {
        var sandbox = SandboxLevel;
        sandbox.secondsPerSecond = 1440.0 / sandbox.GameplayMinutes;
        Interface.GameTimer?.SetActive(true);
        SandboxTimer();
        InvokeRepeating(SandboxTimer, 1f, 1f);
        ActivateSandboxTask();
    }

    /// <summary>One second of the day clock.</summary>
    public void SandboxTimer()
    {
        var s = SandboxLevel;
        s.totalGameSeconds += s.secondsPerSecond;
        s.seconds = s.totalGameSeconds;
        s.minutes = s.seconds / 60.0;
        s.hours = s.minutes / 60.0;
        s.days = s.hours / 24.0;
        s.months = s.days / 30.0;
        s.years = s.months / 12.0;
        s.GameTime = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (long)s.hours % 24, (long)s.minutes % 60);
        if (Interface.TimerText != null)
            Interface.TimerText.Value = s.GameTime;
    }

    /// <summary>Switches the next task on (in order or at random) with its briefing.</summary>
    public void ActivateSandboxTask()
    {
        var tasks = SandboxLevel.TaskData;
        if (tasks.Count == 0)
            return;
        var manager = Manager;
        manager.SandboxLevel = SandboxLevel.TaskSequence == Sequences.Random
            ? Random.Shared.Next(1, tasks.Count + 1)
            : manager.SandboxLevel + 1 > tasks.Count ? 1 : manager.SandboxLevel + 1;
        currentSandboxLevel = manager.SandboxLevel;
        for (var i = 0; i < tasks.Count; i++)
            tasks[i].TaskObject?.SetActive(i + 1 == currentSandboxLevel);
        if (EnableSandboxBriefing)
            ShowBriefing(tasks[currentSandboxLevel - 1].TaskBrief);
    }

    /// <summary>The running sandbox task is done: the next one.</summary>
    public void TaskComplete()
    {
        if (Manager.CurrentGameMode == GameMode.SandboxMode)
            ActivateSandboxTask();
    }

    /// <summary>The sandbox day is over: the result, as a win.</summary>
    public void DayComplete()
    {
        var manager = Manager;
        if (manager.CurrentGameMode != GameMode.SandboxMode)
            return;
        if (manager.IsSFXControllerAvailable())
        {
            Loom_SFXController.Instance!.StopMusicLoop();
            Loom_SFXController.Instance.PlaySingleSFX(SoundType.LevelComplete);
        }
        StartRoutine(LevelStatusVerified());
    }
}
