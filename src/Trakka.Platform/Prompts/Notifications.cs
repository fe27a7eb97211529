using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits;
using Trakka.Platform.Services;

namespace Trakka.Platform.Prompts;

/// <summary>The player's answer to the request to notify.</summary>
public enum AuthorizationStatus
{
    NotDetermined = 0,
    Denied = 1,
    Authorized = 2,
    Provisional = 3,
}

/// <summary>What a game asks to be allowed to do with its notifications.</summary>
[Flags]
public enum AuthorizationOption
{
    None = 0,
    Badge = 1,
    Sound = 2,
    Alert = 4,
    CarPlay = 8,
    CriticalAlert = 16,
    ProvidesAppNotificationSettings = 32,
    Provisional = 64,
}

/// <summary>The notification settings of the game, as the desktop keeps them.</summary>
public sealed record NotificationSettings(AuthorizationStatus AuthorizationStatus, AuthorizationOption Options);

/// <summary>A reminder to schedule: shown <see cref="TimeInterval"/> from now, and again every interval when it repeats.</summary>
public sealed record LocalNotification(string Identifier, string Title, string Body, TimeSpan TimeInterval, bool Repeats);

/// <summary>A scheduled reminder and the moment it falls due next.</summary>
public sealed record PendingNotification(string Identifier, string Title, string Body, DateTime DueUtc, TimeSpan? RepeatInterval);

/// <summary>
/// The desktop's local notifications. The first request for permission asks the player in the
/// window; the answer and the scheduled reminders are kept in the data folder
/// ("notifications.json"), so a later start knows both. While the game runs, a reminder that falls
/// due is shown through <see cref="Presenter"/> (the desktop's notifications) when the player
/// allowed them, and a repeating one is moved on by its interval. The desktop has no service that
/// wakes a closed game: a reminder due while the game is closed is shown at the next check after
/// the game has started again, unless the game has withdrawn it by then.
/// Callbacks arrive in a later frame, on the main thread.
/// </summary>
public static class LocalNotifications
{
    /// <summary>Shortest interval of a repeating reminder.</summary>
    public static readonly TimeSpan MinimumRepeatInterval = TimeSpan.FromSeconds(60);

    /// <summary>Label of the prompt's allowing button.</summary>
    public const string AllowLabel = "Allow";

    /// <summary>Label of the prompt's refusing button.</summary>
    public const string DenyLabel = "Don't Allow";

    /// <summary>Label of the explanation's button that goes on to the prompt.</summary>
    public const string ContinueLabel = "Continue";

    /// <summary>Seconds of real time between two looks for reminders that fell due.</summary>
    const float CheckInterval = 1f;

    sealed class Pump : IFrameSystem
    {
        public void Frame() => Check();
    }

    static readonly Pump pump = new();
    static Engine? engine;
    static double nextCheck;

    /// <summary>How reminders reach the player; the default is the desktop's notifications.</summary>
    public static INotificationPresenter Presenter { get; set; } = new DesktopNotificationPresenter();

    /// <summary>Raised when the player answers the permission prompt.</summary>
    public static event Action<AuthorizationStatus>? AuthorizationStatusChanged;

    /// <summary>Raised when a reminder has been shown.</summary>
    public static event Action<PendingNotification>? Delivered;

    /// <summary>The permission prompt (or its explanation) on screen, or null.</summary>
    public static KitDialogSurface? CurrentPrompt { get; private set; }

    /// <summary>The stored answer.</summary>
    public static AuthorizationStatus Status => NotificationStore.Current.Status;

    /// <summary>The reminders waiting, soonest first.</summary>
    public static IReadOnlyList<PendingNotification> Pending
    {
        get
        {
            var list = new List<PendingNotification>(NotificationStore.Current.Pending);
            list.Sort(static (a, b) => a.DueUtc.CompareTo(b.DueUtc));
            return list;
        }
    }

    /// <summary>Answers the current settings.</summary>
    public static void GetNotificationSettings(Action<NotificationSettings> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Attach();
        var store = NotificationStore.Current;
        KitRuntime.NextFrame(() => completed(new NotificationSettings(store.Status, store.Options)));
    }

    /// <summary>
    /// Asks the player for permission the first time (with <paramref name="showExplanation"/>, a
    /// short explanation comes first); later requests answer the stored status without asking.
    /// </summary>
    public static void RequestAuthorization(AuthorizationOption options, bool showExplanation, Action<AuthorizationStatus>? completed)
    {
        Attach();
        var store = NotificationStore.Current;
        if (store.Status != AuthorizationStatus.NotDetermined)
        {
            var status = store.Status;
            KitRuntime.NextFrame(() => completed?.Invoke(status));
            return;
        }
        if (CurrentPrompt is { IsOpen: true } or { IsWaiting: true })
        {
            // One prompt at a time: a second request hears the same answer.
            AuthorizationStatusChanged += Relay;
            void Relay(AuthorizationStatus status)
            {
                AuthorizationStatusChanged -= Relay;
                completed?.Invoke(status);
            }
            return;
        }
        if (showExplanation)
        {
            CurrentPrompt = new KitDialogSurface("Stay in the race",
                Application.ProductName + " can send you a reminder now and then: a new reward waiting, a rival's time to beat. You choose on the next screen.",
                "",
                [new KitDialogButton(ContinueLabel, true, () => Ask(options, completed))]);
            CurrentPrompt.Open();
            return;
        }
        Ask(options, completed);
    }

    static void Ask(AuthorizationOption options, Action<AuthorizationStatus>? completed)
    {
        CurrentPrompt?.Close();
        CurrentPrompt = new KitDialogSurface("\u201C" + Application.ProductName + "\u201D would like to send you notifications",
            "Notifications may include alerts, sounds and icon badges.",
            "",
            [new KitDialogButton(DenyLabel, false, () => Answer(AuthorizationStatus.Denied, options, completed)),
                new KitDialogButton(AllowLabel, true, () => Answer(AuthorizationStatus.Authorized, options, completed))]);
        CurrentPrompt.Open();
    }

    static void Answer(AuthorizationStatus status, AuthorizationOption options, Action<AuthorizationStatus>? completed)
    {
        CurrentPrompt?.Close();
        CurrentPrompt = null;
        var store = NotificationStore.Current;
        store.Status = status;
        store.Options = status == AuthorizationStatus.Authorized ? options : AuthorizationOption.None;
        store.Save();
        completed?.Invoke(status);
        AuthorizationStatusChanged?.Invoke(status);
    }

    /// <summary>
    /// Schedules <paramref name="notification"/>, replacing a waiting one with the same identifier;
    /// <paramref name="completed"/> hears whether it worked and, if not, why.
    /// </summary>
    public static void Schedule(LocalNotification notification, Action<bool, string?>? completed)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Attach();
        var error = Validate(notification);
        if (error == null)
        {
            var store = NotificationStore.Current;
            store.Pending.RemoveAll(p => p.Identifier == notification.Identifier);
            store.Pending.Add(new PendingNotification(notification.Identifier, notification.Title, notification.Body,
                Clock.UtcNow + notification.TimeInterval, notification.Repeats ? notification.TimeInterval : null));
            if (!store.Save())
                error = "The reminder could not be kept: the data folder cannot be written.";
        }
        KitRuntime.NextFrame(() => completed?.Invoke(error == null, error));
    }

    static string? Validate(LocalNotification notification)
    {
        if (string.IsNullOrWhiteSpace(notification.Identifier))
            return "A notification needs an identifier.";
        if (string.IsNullOrWhiteSpace(notification.Body))
            return "A notification needs a text.";
        if (notification.TimeInterval <= TimeSpan.Zero)
            return "A notification's time interval must be above zero.";
        if (notification.Repeats && notification.TimeInterval < MinimumRepeatInterval)
            return $"A repeating notification needs an interval of at least {MinimumRepeatInterval.TotalSeconds:0} seconds.";
        return null;
    }

    /// <summary>Withdraws every waiting reminder of the game.</summary>
    public static void CancelAll()
    {
        var store = NotificationStore.Current;
        if (store.Pending.Count == 0)
            return;
        store.Pending.Clear();
        store.Save();
    }

    /// <summary>Withdraws the waiting reminder with <paramref name="identifier"/>.</summary>
    public static void Cancel(string identifier)
    {
        var store = NotificationStore.Current;
        if (store.Pending.RemoveAll(p => p.Identifier == identifier) > 0)
            store.Save();
    }

    /// <summary>Shows every reminder that has fallen due (the service does this by itself about once a second).</summary>
    public static void DeliverDue()
    {
        var store = NotificationStore.Current;
        if (store.Pending.Count == 0)
            return;
        var now = Clock.UtcNow;
        var changed = false;
        for (var i = store.Pending.Count - 1; i >= 0; i--)
        {
            var pending = store.Pending[i];
            if (pending.DueUtc > now)
                continue;
            changed = true;
            if (pending.RepeatInterval is { } interval)
            {
                // Once, however many intervals went by unseen; then on to the next one ahead.
                var due = pending.DueUtc;
                var missed = (long)((now - due).Ticks / interval.Ticks) + 1;
                store.Pending[i] = pending with { DueUtc = due + TimeSpan.FromTicks(interval.Ticks * missed) };
            }
            else
            {
                store.Pending.RemoveAt(i);
            }
            if (store.Status is AuthorizationStatus.Authorized or AuthorizationStatus.Provisional)
                Present(pending);
        }
        if (changed)
            store.Save();
    }

    static void Present(PendingNotification pending)
    {
        try
        {
            Presenter.Present(pending.Title, pending.Body);
            Delivered?.Invoke(pending);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Notification");
        }
    }

    static void Check()
    {
        if (Time.UnscaledTimeAsDouble < nextCheck)
            return;
        nextCheck = Time.UnscaledTimeAsDouble + CheckInterval;
        DeliverDue();
    }

    // The service looks for due reminders in every engine that has used it.
    static void Attach()
    {
        if (!Engine.HasCurrent || Engine.Current == engine)
            return;
        engine = Engine.Current;
        nextCheck = 0;
        engine.AddFrameSystem(pump);
    }

    /// <summary>Forgets the prompt, the presenter and the loaded file (tests).</summary>
    internal static void ResetForTests()
    {
        CurrentPrompt?.Close();
        CurrentPrompt = null;
        AuthorizationStatusChanged = null;
        Delivered = null;
        Presenter = new DesktopNotificationPresenter();
        engine = null;
        NotificationStore.Forget();
    }
}
