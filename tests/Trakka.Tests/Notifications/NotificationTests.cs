/*
 * Follows come-back reminders from the permission prompts through scheduling and saving to their
 * display. Most tests go through the manager that Launch builds, while others call the
 * LocalNotifications service directly. The clock stands at a fixed start and moves only when a
 * test sets it, so due times can be checked exactly; frames must then run for the service to
 * notice the new time. The service and the manager keep static state, which MenuTest resets around
 * each test and Relaunch clears in the middle of one.
 */
using Trakka.Content.Menu;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Prompts;
using Trakka.Tests.Menu;

namespace Trakka.Tests.Notifications;

public sealed class NotificationTests : MenuTest
{
    /// <summary>
    /// 18:00 at an offset of one hour is 17:00 UTC, so expected due times are built from
    /// UtcDateTime and not from the local hour.
    /// </summary>
    static readonly DateTimeOffset start = new(2026, 12, 23, 18, 0, 0, TimeSpan.FromHours(1));

    readonly RecordingPresenter presenter = new();

    public NotificationTests()
    {
        SetClock(start);
        LocalNotifications.Presenter = presenter;
    }

    /// <summary>
    /// Builds the manager on an inactive object, so that it wakes only once its interval, messages
    /// and seeded random source are in place. The three frames let it get as far as the first
    /// permission prompt, or past it when an answer is already stored.
    /// </summary>
    Loom_NotificationManager Launch(params string[] messages)
    {
        var go = new GameObject("NotificationManager");
        go.SetActive(false);
        var manager = go.AddComponent<Loom_NotificationManager>();
        manager.TimeValue = 24;
        manager.Messages = [.. messages];
        manager.Random = new Random(3);
        go.SetActive(true);
        Host.Run(3);
        return manager;
    }

    /// <summary>Forgets the run (the manager, the service's loaded file) as quitting and starting again would; the data folder stays.</summary>
    void Relaunch()
    {
        foreach (var manager in Objects.FindAll<Loom_NotificationManager>())
            Objects.Destroy(manager.GameObject);
        // A frame passes after Destroy so that the old manager is gone before the static state is
        // cleared.
        Host.Step();
        Loom_NotificationManager.ResetForTests();
        LocalNotifications.ResetForTests();
        // Set again after the reset, so that reminders shown in the second run still reach this
        // test's recorder.
        LocalNotifications.Presenter = presenter;
    }

    [Fact]
    public void First_launch_asks_once_and_after_Allow_one_reminder_waits_a_day_ahead()
    {
        Launch("Come back!");
        // The first prompt only explains and has a single button. Continue leads, a frame later,
        // to a second prompt that holds Allow and Deny.
        Assert.Equal(LocalNotifications.ContinueLabel, LocalNotifications.CurrentPrompt!.ButtonLabels.Single());
        Assert.True(LocalNotifications.CurrentPrompt.Press(LocalNotifications.ContinueLabel));
        Host.Step();
        Assert.True(LocalNotifications.CurrentPrompt!.Press(LocalNotifications.AllowLabel));
        Host.Run(3);

        Assert.Null(LocalNotifications.CurrentPrompt);
        Assert.Equal(AuthorizationStatus.Authorized, LocalNotifications.Status);
        var pending = Assert.Single(LocalNotifications.Pending);
        Assert.Equal(Loom_NotificationManager.NotificationIdentifier, pending.Identifier);
        Assert.Equal(Application.ProductName, pending.Title);
        Assert.Equal("Come back!", pending.Body);
        // The manager's TimeValue of 24 counts as hours and serves twice: as the delay to the
        // first showing and as the interval between repeats.
        Assert.Equal(start.UtcDateTime.AddHours(24), pending.DueUtc);
        Assert.Equal(TimeSpan.FromHours(24), pending.RepeatInterval);
        var info = Messages(LogLevel.Info);
        Assert.Contains("Loom: Request for access finished.", info);
        Assert.Contains("Loom: Notification access status: Authorized", info);
        Assert.Contains("Loom: Request to schedule notification finished successfully.", info);
        Assert.Equal(39, (int)Loom_NotificationManager.PermissionOptions);
    }

    [Fact]
    public void Second_launch_asks_nothing_and_only_this_launchs_reminder_waits()
    {
        Launch("First run text");
        LocalNotifications.CurrentPrompt!.Press(LocalNotifications.ContinueLabel);
        Host.Step();
        LocalNotifications.CurrentPrompt!.Press(LocalNotifications.AllowLabel);
        Host.Run(3);
        Relaunch();

        SetClock(start.AddHours(5));
        Launch("Second run text");

        Assert.Null(LocalNotifications.CurrentPrompt);
        var pending = Assert.Single(LocalNotifications.Pending);
        Assert.Equal("Second run text", pending.Body);
        // The second launch comes 5 hours after the first and counts its 24 hours from there: 5 +
        // 24 = 29. The first run's reminder, due at 24, must have been replaced and not joined.
        Assert.Equal(start.UtcDateTime.AddHours(29), pending.DueUtc);
    }

    [Fact]
    public void An_empty_message_list_schedules_nothing()
    {
        Launch();
        Host.Run(3);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Contains(Messages(LogLevel.Warning), m => m.Contains("No reminder messages", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_permission_keeps_the_reminder_quiet_when_it_falls_due()
    {
        Launch("Quiet");
        LocalNotifications.CurrentPrompt!.Press(LocalNotifications.ContinueLabel);
        Host.Step();
        LocalNotifications.CurrentPrompt!.Press(LocalNotifications.DenyLabel);
        Host.Run(3);
        // One hour past the 24 at which the reminder would fall due, so an empty list of shown
        // reminders comes from the refusal and not from the time.
        SetClock(start.AddHours(25));
        Host.RunSeconds(1.5f);

        Assert.Equal(AuthorizationStatus.Denied, LocalNotifications.Status);
        Assert.Empty(presenter.Shown);
        Assert.Contains("Loom: Notification access status: Denied", Messages(LogLevel.Info));
    }

    [Fact]
    public void A_due_reminder_is_shown_once_and_a_repeating_one_moves_on_by_its_interval()
    {
        // Without the explanation the Allow and Deny prompt comes at once, so no Continue is
        // pressed.
        LocalNotifications.RequestAuthorization(AuthorizationOption.Alert, showExplanation: false, null);
        LocalNotifications.CurrentPrompt!.Press(LocalNotifications.AllowLabel);
        var results = new List<(bool, string?)>();
        LocalNotifications.Schedule(new LocalNotification("daily", "Trakka", "Race!", TimeSpan.FromHours(1), Repeats: true), (ok, error) => results.Add((ok, error)));
        LocalNotifications.Schedule(new LocalNotification("once", "Trakka", "Once", TimeSpan.FromMinutes(30), Repeats: false), (ok, error) => results.Add((ok, error)));
        Host.Step();
        Assert.Equal([(true, null), (true, null)], results);

        // Three and a half hours go by unseen: each reminder shows once.
        SetClock(start.AddHours(3.5));
        Host.RunSeconds(1.5f);

        // Sorted and then reversed, the list comes out the same whichever reminder was shown
        // first: this test fixes what is shown, not its order.
        Assert.Equal(["Race!", "Once"], presenter.Shown.Select(s => s.Body).Order(StringComparer.Ordinal).Reverse());
        var left = Assert.Single(LocalNotifications.Pending);
        // The repeating reminder fell due at 1, 2 and 3 hours. It is shown once for all three, and
        // its next time stays on the hourly grid at 4, not one hour after the 3.5 at which it was
        // noticed. The single one is dropped once shown.
        Assert.Equal(start.UtcDateTime.AddHours(4), left.DueUtc);
    }

    /// <summary>
    /// Each row breaks one rule: no identifier, no text, no delay, or a repeat that comes too
    /// often. In the last row 30 seconds is refused because the reminder repeats; the minimum of 60
    /// is a rule for repeats.
    /// </summary>
    [Theory]
    [InlineData("", "text", 3600, false, "identifier")]
    [InlineData("id", "", 3600, false, "text")]
    [InlineData("id", "text", 0, false, "above zero")]
    [InlineData("id", "text", 30, true, "at least 60 seconds")]
    public void A_reminder_the_service_cannot_keep_is_refused_with_the_reason(string id, string body, double seconds, bool repeats, string reason)
    {
        string? error = null;
        // Starts as true, so the assertion below can pass only if the callback has run and
        // reported a failure.
        var ok = true;
        LocalNotifications.Schedule(new LocalNotification(id, "t", body, TimeSpan.FromSeconds(seconds), repeats), (success, why) => (ok, error) = (success, why));
        Host.Step();

        Assert.False(ok);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Empty(LocalNotifications.Pending);
    }

    [Fact]
    public void The_answer_and_the_schedule_are_kept_in_the_data_folder_and_a_damaged_file_starts_anew()
    {
        LocalNotifications.RequestAuthorization(AuthorizationOption.Alert, showExplanation: false, null);
        LocalNotifications.CurrentPrompt!.Press(LocalNotifications.AllowLabel);
        LocalNotifications.Schedule(new LocalNotification("kept", "T", "B", TimeSpan.FromHours(2), true), null);
        // No frame runs between Schedule and this reset, so both the answer and the reminder must
        // already be on disk. The next read of Status or Pending has to load them from there.
        LocalNotifications.ResetForTests();

        Assert.Equal(AuthorizationStatus.Authorized, LocalNotifications.Status);
        Assert.Equal("kept", Assert.Single(LocalNotifications.Pending).Identifier);

        // Text that cannot be parsed must not stop the service: it falls back to an unanswered,
        // empty state, logs an error and keeps the broken content beside the file under a .damaged
        // name.
        File.WriteAllText(Path.Combine(DataDir, "notifications.json"), "{ not json");
        LocalNotifications.ResetForTests();
        Assert.Equal(AuthorizationStatus.NotDetermined, LocalNotifications.Status);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Contains(Messages(LogLevel.Error), m => m.Contains("is damaged", StringComparison.Ordinal));
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(DataDir, "notifications.json.damaged")));
    }

    [Fact]
    public void The_notification_manager_is_one_per_run()
    {
        MenuReminder.Create();
        // The second manager finds the first one in place and destroys itself, which the frame
        // below carries out. The one that stays must still hold the reminder's messages.
        var second = MenuReminder.Create();
        Host.Step();
        Assert.Single(Objects.FindAll<Loom_NotificationManager>());
        Assert.True(second.IsDestroyed);
        Assert.Equal(MenuReminder.Messages(), Loom_NotificationManager.Instance!.Messages);
    }

    /// <summary>
    /// Takes the place of the desktop presenter, so that tests can read what would have been shown
    /// and no real notification appears.
    /// </summary>
    sealed class RecordingPresenter : INotificationPresenter
    {
        public List<(string Title, string Body)> Shown { get; } = [];

        public void Present(string title, string body) => Shown.Add((title, body));
    }
}
