using System.Text.RegularExpressions;
using Trakka.Tests.Server;

namespace Trakka.Tests.Window;

/// <summary>
/// The first start as a new player meets it, in the built game against the reference server with
/// its sample project (test ads on, cross-promotion on): the privacy form, the start-up ad, the
/// reminder's explanation and the notification prompt come one at a time, each answered with a
/// click at the place a player clicks (the coordinates of a 1280×720 window), and the game ends on
/// the main menu with nothing else opened: no mode started under a prompt, no banner clicked
/// under an ad. Answered at once, the start-up ad comes before the reminder; answered after the
/// menu has come up behind the form, the reminder waits for the form. On the main menu the
/// spotlight plays the campaign's video (decoded by ffmpeg) and the banner sits at the bottom.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class FirstStartWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));
    readonly ServerHarness server = ServerHarness.WithSample();

    public FirstStartWindowTests()
    {
        Directory.CreateDirectory(folder);
        // The sample's campaign videos are served by this server, on its own port.
        var record = File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"))
            .Replace("http://127.0.0.1:5080", server.BaseUrl, StringComparison.Ordinal);
        server.AddProject(4102, ServerHarness.SampleSignature, record);
    }

    // Answered at once: the start-up ad follows the form, and the reminder waits behind the ad.
    const string AnsweredAtOnce = """
        wait-modal "We value your privacy" 30
        wait 0.3
        shot 00-first-start.png
        click-at 472 445            # Reject all
        wait-modal "Full-screen ad" 20
        wait-scene MainMenu 30      # the splash leaves under the ad
        wait 1
        print-state
        shot 01-app-open.png
        click-at 640 688            # Continue to app >
        wait-modal "Stay in the race" 20
        print-state
        shot 02-reminder.png
        click-at 640 418            # Continue
        wait-modal "“Trakka Racing” would like" 10
        shot 03-permission.png
        click-at 472 410            # Don't Allow
        wait 2
        print-state
        shot 04-main-menu.png
        wait 3.5                    # past the end of the first campaign's video
        shot 05-main-menu-later.png
        quit
        """;

    // Answered late: the main menu comes up behind the form, and its reminder waits for the form.
    const string AnsweredLate = """
        wait-modal "We value your privacy" 30
        wait-scene MainMenu 30
        wait 1
        print-state
        shot 10-form-over-menu.png
        click-at 472 445            # Reject all
        wait-modal "Stay in the race" 20
        click-at 640 418            # Continue
        wait-modal "“Trakka Racing” would like" 10
        click-at 472 410            # Don't Allow
        wait 2
        print-state
        shot 11-late-main-menu.png
        quit
        """;

    [WindowFact(NeedsVideoDecoder = true)]
    public void A_first_start_asks_one_thing_at_a_time_and_ends_on_the_main_menu_with_nothing_else_opened()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var (exit, output) = Play("at-once", AnsweredAtOnce);
        Assert.True(exit == 0, $"The first start ended with {exit}:\n{output}");
        Assert.Equal(
        [
            "scene=MainMenu modal=Full-screen ad waiting=1 blocking=none",
            "scene=MainMenu modal=Stay in the race waiting=0 blocking=none",
            "scene=MainMenu modal=none waiting=0 blocking=none",
        ], States(output));
        AssertClean(output);

        var form = PngImage.Load(Path.Combine(folder, "00-first-start.png"));
        Assert.True(form.Count(280, 205, 1000, 515, (r, g, b) => r > 240 && g > 240 && b > 240) > 100_000, "No privacy form in the middle of the first start.");
        var menu = PngImage.Load(Path.Combine(folder, "04-main-menu.png"));
        var later = PngImage.Load(Path.Combine(folder, "05-main-menu-later.png"));
        // The campaign's video in the spotlight's video area: colours of its own (no title card), and
        // other frames a few seconds on (the video plays on, or the next campaign's follows it).
        Assert.True(menu.Count(912, 364, 1212, 533, Colourful) > 15_000, "The spotlight shows no video frames.");
        Assert.True(Changed(menu, later, 912, 364, 1212, 533) > 500, "The spotlight's video stands still.");
        // The test banner along the bottom edge, in its middle.
        Assert.True(menu.Count(460, 666, 820, 720, (r, g, b) => b > r + 40) > 3000, "No banner at the bottom.");

        var (lateExit, lateOutput) = Play("late", AnsweredLate);
        Assert.True(lateExit == 0, $"The late answer ended with {lateExit}:\n{lateOutput}");
        Assert.Equal(["scene=MainMenu modal=We value your privacy waiting=1 blocking=none", "scene=MainMenu modal=none waiting=0 blocking=none"], States(lateOutput));
        AssertClean(lateOutput);
        var behind = PngImage.Load(Path.Combine(folder, "10-form-over-menu.png"));
        Assert.True(behind.Count(280, 205, 1000, 515, (r, g, b) => r > 240 && g > 240 && b > 240) > 100_000, "No privacy form over the menu.");
        // The menu came up before the mediation started: its spotlight comes once the video is there.
        var late = PngImage.Load(Path.Combine(folder, "11-late-main-menu.png"));
        Assert.True(late.Count(912, 364, 1212, 533, Colourful) > 15_000, "No spotlight on the menu after a late answer.");
    }

    static bool Colourful(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 120;

    static void AssertClean(string output)
    {
        // Nothing under a prompt took the clicks: no mode started, no banner or spotlight clicked.
        Assert.DoesNotContain("Banner view was clicked", output, StringComparison.Ordinal);
        Assert.DoesNotContain("TamberAds Event -> App Name : Harbour Bike Sprint  Event : Clicked", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Script failed", output, StringComparison.Ordinal);
    }

    static int Changed(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        var changed = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60)
                    changed++;
            }
        }
        return changed;
    }

    (int Exit, string Output) Play(string name, string script)
    {
        var file = Path.Combine(folder, name + ".script");
        File.WriteAllText(file, script);
        var environment = new Dictionary<string, string>
        {
            ["TRAKKA_CORE_URL"] = server.BaseUrl,
            ["TRAKKA_SIGNATURE"] = ServerHarness.SampleSignature,
            // In the region where the privacy form is always asked for.
            ["TRAKKA_CONSENT_REGION"] = "eea",
        };
        return GameProcess.Run(environment, TimeSpan.FromMinutes(3), "--script", file, "--data-dir", Path.Combine(folder, "data-" + name));
    }

    static List<string> States(string output) => [.. State().Matches(output).Select(m => m.Groups[1].Value.Trim())];

    [GeneratedRegex(@"^state (.*)$", RegexOptions.Multiline)]
    private static partial Regex State();

    public void Dispose()
    {
        server.Dispose();
        // TRAKKA_WINDOW_SHOTS=DIR keeps the screenshots for a look (and for the README).
        if (Environment.GetEnvironmentVariable("TRAKKA_WINDOW_SHOTS") is { Length: > 0 } keep && Directory.Exists(folder))
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in Directory.GetFiles(folder, "*.png"))
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
        GameProcess.DeleteFolder(folder);
    }
}
