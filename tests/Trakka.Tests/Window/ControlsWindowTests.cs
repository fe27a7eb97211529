/*
 * Each test runs the built game in a process of its own on a script of player input, and asserts
 * nothing until that process has ended. Play writes the script, points the game at the test's
 * server and hands back the exit code and output. The verdict then rests on three kinds of
 * evidence: text the script printed, read through Printed; pixels of the screenshots, judged in
 * AssertShot; and preferences.json in the data folder. xUnit builds a new instance for each test,
 * so the tests share neither folder nor server.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Trakka.Tests.Server;

namespace Trakka.Tests.Window;

/// <summary>
/// The controls screen and the display settings in the window, worked as a player works them: in a
/// race, the pause card's CONTROLS binds the throttle to K, and the car then drives on K and no longer
/// on W; on the main menu, the settings' DISPLAY tab caps the frame rate at 30 at once, and the cap
/// is kept for the next start.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class ControlsWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));
    readonly ServerHarness server = ServerHarness.Empty();

    public ControlsWindowTests()
    {
        Directory.CreateDirectory(folder);
        // The replacement matches the sample's text to the letter, spacing included; without a
        // match the record would pass through unchanged, with ads still on.
        var record = File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"))
            .Replace("\"IsShowAdsEnabled\": true", "\"IsShowAdsEnabled\": false", StringComparison.Ordinal);
        server.AddProject(4102, ServerHarness.SampleSignature, record);
        // Asked before: the main menu opens without the reminder's prompt.
        Directory.CreateDirectory(Data);
        // This has to be in place before Play starts the game on the same data folder.
        File.WriteAllText(Path.Combine(Data, "notifications.json"), """{"authorization": "Denied", "options": 0, "pending": []}""");
    }

    /// <summary>
    /// The seeded file, the game's --data-dir and the checks of preferences.json must all use this
    /// one path.
    /// </summary>
    string Data => Path.Combine(folder, "data");

    /// <summary>
    /// CurrentSpeed is printed three times, and the test reads the values by position: before any
    /// key is held, after W, after K. Another print-text of that name in between would shift them.
    /// Save comes before RESUME so that the race goes on with the new binding.
    /// </summary>
    const string RebindAndDrive = """
        wait-scene GamePlay 90
        wait 1.5
        key Escape
        wait 0.5
        click CONTROLS
        wait 1
        shot 01-controls.png
        click "Throttle 1"
        wait 0.3
        shot 02-waiting.png
        key K
        wait 0.3
        print-text Message
        click Save
        wait 0.3
        click RESUME
        wait 7
        print-text CurrentSpeed
        hold W 2
        print-text CurrentSpeed
        hold K 3
        print-text CurrentSpeed
        shot 03-driving-on-k.png
        key Escape
        wait 0.5
        click EXIT
        wait-scene LevelSelection 60
        wait 1
        click "MAIN MENU Button"
        wait-scene MainMenu 40
        wait 1
        click "Quit Button"
        wait 0.5
        click Quit
        """;

    /// <summary>
    /// The frame rate is printed before Save is clicked, which is what shows that the cap acts at
    /// once; Save must still follow, as the test then looks for the cap in preferences.json.
    /// </summary>
    const string Display = """
        wait-scene MainMenu 40
        wait 1
        click "Settings Button"
        wait 0.5
        click "Display Tab"
        wait 1
        shot 04-display.png
        click "Frame Cap Dropdown"
        wait 0.5
        click "30 fps"
        wait 2.5
        print-text "Frame Rate"
        click Save
        wait 0.5
        click "Quit Button"
        wait 0.5
        click Quit
        """;

    (int Exit, string Output) Play(string name, string script, string scene)
    {
        var file = Path.Combine(folder, name + ".script");
        File.WriteAllText(file, script);
        var environment = new Dictionary<string, string>
        {
            ["TRAKKA_CORE_URL"] = server.BaseUrl,
            ["TRAKKA_SIGNATURE"] = ServerHarness.SampleSignature,
            ["TRAKKA_CONSENT_REGION"] = "other",
        };
        return GameProcess.Run(environment, TimeSpan.FromMinutes(4), "--scene", scene, "--script", file, "--data-dir", Data);
    }

    [WindowFact]
    public void Throttle_bound_to_K_on_the_pause_cards_controls_screen_drives_the_car_and_W_no_longer_does()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var (exit, output) = Play("rebind", RebindAndDrive, "GamePlay");
        Assert.True(exit == 0, $"The game ended with {exit}:\n{output}");

        AssertShot("01-controls", s => Orange(s, 620, 640, 1000, 690) > 8000 && Light(s, 240, 40, 460, 80) > 800, "the controls card with its title and its save button");
        // The save button's place is checked again: Orange needs red above 200, so a dimmed button
        // drops out of the count and must leave fewer than 500 pixels.
        AssertShot("02-waiting", s => Light(s, 500, 300, 780, 350) > 400 && Orange(s, 786, 627, 1038, 679) < 500, "the prompt waiting for a key over the dimmed card");
        Assert.Contains("Throttle: K.", Printed(output, "Message")[0], StringComparison.Ordinal);
        // The grid's racers may nudge the car as they leave: W must add next to nothing, K a lot.
        var speeds = Printed(output, "CurrentSpeed").Select(Speed).ToList();
        Assert.True(speeds[1] - speeds[0] < 12, $"W still drives the car: {speeds[0]} then {speeds[1]} km/h.");
        // Both limits are needed: speeds of 35, 45 and 60 pass the W check and exceed 40, yet fail
        // here because 60 is not above 45 + 25.
        Assert.True(speeds[2] > 40 && speeds[2] > speeds[1] + 25, $"K does not drive the car: {speeds[1]} then {speeds[2]} km/h.");
        Assert.Contains("Throttle=K,Up", File.ReadAllText(Path.Combine(Data, "preferences.json")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_display_tab_caps_the_frame_rate_at_once_and_keeps_it()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var (exit, output) = Play("display", Display, "MainMenu");
        Assert.True(exit == 0, $"The game ended with {exit}:\n{output}");

        AssertShot("04-display", s => Light(s, 356, 225, 460, 260) > 150 && Light(s, 540, 225, 760, 260) > 300 && Light(s, 356, 480, 450, 515) > 150, "the display tab's rows, from the window's size to the graphics");
        // The text must open with a whole number and a space: "30 fps" splits into "30" and "fps".
        var fps = int.Parse(Printed(output, "Frame Rate")[0].Split(' ')[0], CultureInfo.InvariantCulture);
        // Both ends are included: 32 leaves a little room above the cap for an uneven reading, and
        // 0 fails.
        Assert.InRange(fps, 1, 32);
        Assert.Matches("\"Display.FrameCap\": 30", File.ReadAllText(Path.Combine(Data, "preferences.json")));
    }

    /// <summary>
    /// Takes the first run of digits, so "87 km/h" gives 87; a text without digits makes Parse
    /// throw and the test fail.
    /// </summary>
    static float Speed(string text) => float.Parse(Regex.Match(text, @"\d+").Value, CultureInfo.InvariantCulture);

    void AssertShot(string name, Func<PngImage, bool> check, string what)
    {
        var path = Path.Combine(folder, name + ".png");
        Assert.True(File.Exists(path), $"No screenshot {name}.");
        var shot = PngImage.Load(path);
        if (check(shot))
            return;
        // The copy goes outside the test's folder, because Dispose deletes that folder after a
        // failed test too.
        var kept = Path.Combine(Path.GetTempPath(), "trakka-failed-" + name + ".png");
        File.Copy(path, kept, overwrite: true);
        Assert.Fail($"The screenshot {name} does not show {what} (kept at {kept}).");
    }

    /// <summary>
    /// Counts bright orange: (255, 120, 30) passes, while the same colour at half brightness, (127,
    /// 60, 15), fails on red.
    /// </summary>
    static int Orange(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g is > 60 and < 140 && b < 80);

    static int Light(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 220 && g > 220 && b > 220);

    /// <summary>
    /// Values come back in the order they were printed, and the list is empty if the name never
    /// was. Trim also removes a carriage return, which the pattern's dot would capture.
    /// </summary>
    static List<string> Printed(string output, string name) =>
        [.. PrintedText().Matches(output).Where(m => m.Groups[1].Value == name).Select(m => m.Groups[2].Value.Trim())];

    /// <summary>
    /// The lazy name group stops at the first colon and space, so "text Message: Throttle: K."
    /// gives "Message" and "Throttle: K.". It allows spaces, as "Frame Rate" needs.
    /// </summary>
    [GeneratedRegex(@"^text (.+?): (.*)$", RegexOptions.Multiline)]
    private static partial Regex PrintedText();

    public void Dispose()
    {
        server.Dispose();
        if (Environment.GetEnvironmentVariable("TRAKKA_WINDOW_SHOTS") is { Length: > 0 } keep && Directory.Exists(folder))
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in Directory.GetFiles(folder, "*.png"))
                File.Copy(shot, Path.Combine(keep, "controls-" + Path.GetFileName(shot)), overwrite: true);
        }
        // Deletion comes last, since the screenshots are copied out of this folder just above.
        GameProcess.DeleteFolder(folder);
    }
}
