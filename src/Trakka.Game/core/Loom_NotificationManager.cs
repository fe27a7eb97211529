using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Prompts;

namespace Trakka.Game.Core;

/// <summary>
/// Reminds the player to come back: at every launch it withdraws the reminders of the last run
/// and schedules one repeating reminder <see cref="TimeValue"/> hours ahead, with a text drawn
/// from <see cref="Messages"/>. The first time, it asks for permission to notify. One lives for the
/// whole run; a second copy removes itself.
/// </summary>
public sealed class Loom_NotificationManager : SingletonPersistent<Loom_NotificationManager>
{
    /// <summary>The identifier of the game's reminder (a new one replaces the waiting one).</summary>
    public const string NotificationIdentifier = "notification-default";

    /// <summary>What the game asks to do: badge, sound, alert and its own notification settings (39).</summary>
    public const AuthorizationOption PermissionOptions =
        AuthorizationOption.Badge | AuthorizationOption.Sound | AuthorizationOption.Alert | AuthorizationOption.ProvidesAppNotificationSettings;

    /// <summary>Hours until the reminder.</summary>
    public double TimeValue = 24;

    /// <summary>The reminder's title (the game's name, see <see cref="UpdateTitleValue"/>).</summary>
    public string Title = "";

    /// <summary>The reminder texts, one drawn at random per launch.</summary>
    public List<string> Messages = [];

    /// <summary>Draws the message; tests give it a seed.</summary>
    [NonSerialized] public Random Random = new();

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        UpdateTitleValue();
    }

    /// <inheritdoc/>
    protected override void Start() => InitNotificationManager();

    /// <summary>Withdraws the earlier reminders, asks for permission the first time, and schedules this launch's reminder.</summary>
    public void InitNotificationManager()
    {
        LocalNotifications.CancelAll();
        LocalNotifications.GetNotificationSettings(settings =>
        {
            if (settings.AuthorizationStatus == AuthorizationStatus.NotDetermined)
                RequestNotificationPermission();
            CreateAndScheduleNotification(TimeValue * 3600);
        });
    }

    /// <summary>Asks for permission, after the platform's short explanation.</summary>
    public void RequestNotificationPermission() =>
        LocalNotifications.RequestAuthorization(PermissionOptions, showExplanation: true, status =>
        {
            SharedUtils.ShowMessage_Loom("Request for access finished.");
            SharedUtils.ShowMessage_Loom("Notification access status: " + status);
            OnPermissionStatusChange(status);
        });

    /// <summary>Schedules the reminder <paramref name="interval"/> seconds ahead, repeating; nothing when there is no message to draw.</summary>
    public void CreateAndScheduleNotification(double interval)
    {
        if (Messages.Count == 0)
        {
            SharedUtils.Log("No reminder messages: no notification is scheduled.", MessageSource.Loom, MessageTypes.Warning);
            return;
        }
        var message = Messages[Random.Next(Messages.Count)];
        CreateAndScheduleDRSNotification(interval, Title, message);
    }

    /// <summary>Schedules a repeating notification with <paramref name="title"/> and <paramref name="message"/> <paramref name="interval"/> seconds ahead, under the game's one identifier.</summary>
    public void CreateAndScheduleDRSNotification(double interval, string title, string message)
    {
        if (!double.IsFinite(interval) || interval <= 0 || interval > TimeSpan.MaxValue.TotalSeconds / 2)
        {
            OnNotificationScheduled(false, $"{interval} seconds is not a time a reminder can wait.");
            return;
        }
        LocalNotifications.Schedule(new LocalNotification(NotificationIdentifier, title, message, TimeSpan.FromSeconds(interval), Repeats: true), OnNotificationScheduled);
    }

    /// <summary>Reports how scheduling went.</summary>
    public void OnNotificationScheduled(bool success, string? error)
    {
        if (!success || !string.IsNullOrEmpty(error))
            SharedUtils.ShowMessage_Loom("Request to schedule notification failed with error. Error: " + error);
        else
            SharedUtils.ShowMessage_Loom("Request to schedule notification finished successfully.");
    }

    /// <summary>Once the player allows notifications, the reminder is scheduled.</summary>
    public void OnPermissionStatusChange(AuthorizationStatus newStatus)
    {
        if (newStatus == AuthorizationStatus.Authorized)
            CreateAndScheduleNotification(TimeValue * 3600);
    }

    /// <summary>The title becomes the game's name.</summary>
    public void UpdateTitleValue() => Title = Application.ProductName;
}
