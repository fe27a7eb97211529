using Trakka.Platform.Core;
using Trakka.Platform.Prompts;

namespace Trakka.Tests.Notifications;

/// <summary>The desktop presenter: notify-send with an argument list, or the in-window banner without it.</summary>
public sealed class DesktopNotificationTests : EngineTest
{
    readonly string bin;
    readonly string? path = Environment.GetEnvironmentVariable("PATH");

    public DesktopNotificationTests()
    {
        bin = Path.Combine(DataDir, "bin");
        Directory.CreateDirectory(bin);
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        base.Dispose();
    }

    [Fact]
    public void Notify_send_gets_the_title_and_text_as_plain_arguments()
    {
        if (OperatingSystem.IsWindows())
            return;
        var record = Path.Combine(DataDir, "arguments.txt");
        var script = Path.Combine(bin, "notify-send");
        // Writes each argument on a line of its own, so text that was split or expanded on its way
        // would change the record.
        File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '" + record + "'; done\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Environment.SetEnvironmentVariable("PATH", bin);

        var presenter = new DesktopNotificationPresenter();
        Assert.Equal(script, presenter.NotifySend);
        presenter.Present("-t 1 $(touch hacked)", "Race; rm -rf ~ `id`");

        // The script runs as its own process: up to 100 waits of 50 ms, 5 s in all, for the file
        // to appear. It exists from the first argument on, hence the further pause for the rest.
        for (var i = 0; i < 100 && !File.Exists(record); i++)
            Thread.Sleep(50);
        Thread.Sleep(100);
        Assert.Equal(["--app-name=" + Application.ProductName, "--", "-t 1 $(touch hacked)", "Race; rm -rf ~ `id`"], File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "hacked")));
        Assert.Null(NotificationBanner.Current);
    }

    [Fact]
    public void Without_notify_send_the_reminder_shows_in_the_window_for_a_few_seconds()
    {
        Environment.SetEnvironmentVariable("PATH", bin);
        var presenter = new DesktopNotificationPresenter();
        Assert.Null(presenter.NotifySend);

        presenter.Present("Trakka Racing", "Your daily reward is waiting.");
        Host.Step();
        var banner = NotificationBanner.Current!;
        Assert.Equal("Your daily reward is waiting.", banner.Body);
        Host.RunSeconds(NotificationBanner.ShowTime + 0.5f);
        Assert.True(banner.IsDestroyed);
    }
}
