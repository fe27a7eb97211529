/*
 * Runs the game twice on one data folder: a headless race leaves a replay file, then a scripted
 * window session plays that replay and deletes it. The constructor prepares the temporary folder
 * and a server holding one project record, which the window session reaches through its
 * environment. The checks come after the second process has ended, and rest on the screenshots in
 * the folder, the "text" lines in its output and the absence of the replay file. Printed picks out
 * those lines, while AssertShot judges a picture by counting pixels of one colour inside fixed
 * rectangles.
 */
using System.Text.RegularExpressions;
using Trakka.Tests.Server;

namespace Trakka.Tests.Window;

/// <summary>
/// Kept replays in the window: a headless race keeps its replay (the race command's --save-replay),
/// then the game opens on the Replays screen, plays it on its track with the replay bar (pause,
/// back 10 s, the camera), goes back, deletes it after the confirmation, and quits from the main menu.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class ReplaysWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));
    readonly ServerHarness server = ServerHarness.Empty();

    public ReplaysWindowTests()
    {
        Directory.CreateDirectory(folder);
        // The replacement matches the exact text, spacing included: a sample record written
        // differently would pass through unchanged, with the flag still true.
        var record = File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"))
            .Replace("\"IsShowAdsEnabled\": true", "\"IsShowAdsEnabled\": false", StringComparison.Ordinal);
        server.AddProject(4102, ServerHarness.SampleSignature, record);
    }

    /// <summary>
    /// The names after "shot" and "print-text" are the ones the test looks up afterwards, so change
    /// both together. PAUSE has to come before Speed is printed, and Ok before Message, because the
    /// expected texts are the results of those clicks.
    /// </summary>
    const string Script = """
        wait-scene Replays 40
        wait 1
        shot 01-replays.png
        click "Play Button"
        wait-scene ReplayViewer 90
        wait 4
        shot 02-viewer.png
        click PAUSE
        wait 0.5
        print-text Speed
        click "–10 S"
        click CAMERA
        wait 0.5
        shot 03-viewer-paused.png
        print-text Clock
        click EXIT
        wait-scene Replays 40
        wait 0.5
        click "Delete Button"
        wait 0.5
        shot 04-delete.png
        click Ok
        wait 0.5
        print-text Message
        click "Back Button"
        wait-scene MainMenu 40
        wait 1
        click "Quit Button"
        wait 0.5
        click Quit
        """;

    [WindowFact]
    public void A_kept_replay_is_listed_played_with_the_replay_bar_and_deleted()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        // Both runs must get this same folder, since the replay that the window lists and deletes
        // is the one the race saved here.
        var data = Path.Combine(folder, "data");
        var (raced, raceOutput) = GameProcess.Run(null, "race", "--laps", "1", "--opponents", "3", "--data-dir", data, "--save-replay");
        Assert.True(raced == 0, $"The race ended with {raced}:\n{raceOutput}");
        // Assert.Single fails on no file as well as on two, and returns the path that the last
        // assertion expects to be gone.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));
        Assert.Contains("replay: " + kept, raceOutput, StringComparison.Ordinal);
        // Asked before: the main menu opens without the reminder's prompt.
        File.WriteAllText(Path.Combine(data, "notifications.json"), """{"authorization": "Denied", "options": 0, "pending": []}""");

        var file = Path.Combine(folder, "replays.script");
        File.WriteAllText(file, Script);
        var environment = new Dictionary<string, string>
        {
            ["TRAKKA_CORE_URL"] = server.BaseUrl,
            ["TRAKKA_SIGNATURE"] = ServerHarness.SampleSignature,
            ["TRAKKA_CONSENT_REGION"] = "other",
        };
        var (exit, output) = GameProcess.Run(environment, TimeSpan.FromMinutes(4), "--scene", "Replays", "--script", file, "--data-dir", data);
        Assert.True(exit == 0, $"The game ended with {exit}:\n{output}");

        // Thresholds are pixel counts: the play button's rectangle is 124 by 52, about 6,448
        // pixels, so more than 60% of it must be orange.
        AssertShot("01-replays", s => Orange(s, 934, 176, 1058, 228) > 4000 && Light(s, 150, 170, 400, 200) > 300, "a row with the track's name and its play button");
        AssertShot("02-viewer", s => Orange(s, 976, 634, 1166, 686) > 6000 && Light(s, 60, 36, 400, 64) > 600 && s.Count(0, 200, 1280, 600, (r, g, b) => g > r + 30) > 20000, "the replay's badge and bar over the track");
        AssertShot("04-delete", s => Orange(s, 648, 392, 908, 448) > 8000 && Light(s, 372, 275, 640, 300) > 400, "the delete confirmation");
        Assert.Equal(["Paused"], Printed(output, "Speed"));
        // The prefix accepts 0:00 to 0:09, so the check does not depend on the exact moment at
        // which the script paused and jumped back.
        Assert.StartsWith("0:0", Printed(output, "Clock")[0], StringComparison.Ordinal);
        Assert.Contains("No replays kept yet", Printed(output, "Message")[0], StringComparison.Ordinal);
        Assert.False(File.Exists(kept));
    }

    void AssertShot(string name, Func<PngImage, bool> check, string what)
    {
        var path = Path.Combine(folder, name + ".png");
        Assert.True(File.Exists(path), $"No screenshot {name}.");
        var shot = PngImage.Load(path);
        if (check(shot))
            return;
        // Copied out of the test's folder because Dispose deletes that; the fixed name means a
        // later failure of the same shot overwrites it.
        var kept = Path.Combine(Path.GetTempPath(), "trakka-failed-" + name + ".png");
        File.Copy(path, kept, overwrite: true);
        Assert.Fail($"The screenshot {name} does not show {what} (kept at {kept}).");
    }

    static int Orange(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g is > 60 and < 140 && b < 80);

    static int Light(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 220 && g > 220 && b > 220);

    /// <summary>
    /// Values come back in the order printed, and Trim also drops the carriage return that "."
    /// would capture from a Windows line end.
    /// </summary>
    static List<string> Printed(string output, string name) =>
        [.. PrintedText().Matches(output).Where(m => m.Groups[1].Value == name).Select(m => m.Groups[2].Value.Trim())];

    /// <summary>
    /// "text Speed: Paused" gives the groups "Speed" and "Paused"; a name containing a space would
    /// not match.
    /// </summary>
    [GeneratedRegex(@"^text (\S+): (.*)$", RegexOptions.Multiline)]
    private static partial Regex PrintedText();

    public void Dispose()
    {
        server.Dispose();
        // The screenshots must be copied before the folder is deleted; an unset or empty variable
        // skips the copy.
        if (Environment.GetEnvironmentVariable("TRAKKA_WINDOW_SHOTS") is { Length: > 0 } keep && Directory.Exists(folder))
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in Directory.GetFiles(folder, "*.png"))
                File.Copy(shot, Path.Combine(keep, "replays-" + Path.GetFileName(shot)), overwrite: true);
        }
        GameProcess.DeleteFolder(folder);
    }
}
