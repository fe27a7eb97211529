using Trakka.Game.Core;
using Trakka.Platform.Core;

namespace Trakka.Content.Menu;

/// <summary>
/// The game's reminder: how long it waits and the texts it picks from. The notification manager is
/// placed by the first main menu of the run rather than by the splash, so that the permission
/// prompt of a first start comes over the menu and not over the publisher's logo.
/// </summary>
public static class MenuReminder
{
    /// <summary>Hours until the reminder (and between its repeats).</summary>
    public const double Hours = 24;

    public static List<string> Messages() =>
    [
        "Your daily reward is waiting in the garage. Come and claim it!",
        "The grid is lining up. Time to beat your best lap?",
        "Your rivals have been practising. Show them who's fastest!",
        "A free gift is ready. Grab it and hit the track!",
        "New level unlocked? There's only one way to find out.",
    ];

    /// <summary>The run's notification manager, made when there is none yet.</summary>
    public static Loom_NotificationManager Ensure()
    {
        if (Loom_NotificationManager.Instance is { } existing)
            return existing;
        return Create();
    }

    /// <summary>A new notification manager with the game's texts (a second one removes itself).</summary>
    public static Loom_NotificationManager Create()
    {
        var go = new GameObject("NotificationManager");
        go.SetActive(false);
        var manager = go.AddComponent<Loom_NotificationManager>();
        manager.TimeValue = Hours;
        manager.Messages = Messages();
        go.SetActive(true);
        return manager;
    }
}
