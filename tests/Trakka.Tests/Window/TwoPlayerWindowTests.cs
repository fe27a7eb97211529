using System.Text.RegularExpressions;
using Trakka.Tests.Server;

namespace Trakka.Tests.Window;

/// <summary>
/// Two players in the window, as they would play: TWO PLAYERS on the main menu, the second player
/// joins with an arrow key, START RACE; the split screen at the grid and in the race (both players'
/// racers driven by the AI), a pause by the second player's key, whose card says who paused, EXIT
/// back to the two-player screen and on to the main menu.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class TwoPlayerWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));
    readonly ServerHarness server = ServerHarness.Empty();

    public TwoPlayerWindowTests()
    {
        Directory.CreateDirectory(folder);
        var record = File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"))
            .Replace("\"IsShowAdsEnabled\": true", "\"IsShowAdsEnabled\": false", StringComparison.Ordinal);
        server.AddProject(4102, ServerHarness.SampleSignature, record);
    }

    const string Script = """
        wait-scene MainMenu 40
        wait 1
        click "TWO PLAYERS Button"
        wait-scene TwoPlayers 40
        wait 0.5
        click "Start Button"
        wait 0.3
        print-text Message
        key Right
        wait 0.5
        shot 01-setup.png
        print-text "Status 2"
        print-text "Vehicle Name 2"
        autopilot
        click "Start Button"
        wait-scene GamePlay 90
        wait 1.5
        shot 02-grid.png
        wait 16
        shot 03-race.png
        key Backspace
        wait 0.5
        shot 04-paused.png
        print-text PausedBy
        click EXIT
        wait-scene TwoPlayers 60
        wait 0.5
        click "Back Button"
        wait-scene MainMenu 40
        wait 0.5
        click "Quit Button"
        wait 0.5
        click Quit
        """;

    [WindowFact]
    public void Two_players_set_up_a_race_race_it_on_a_split_screen_and_pause_it()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Asked before: the main menu opens without the reminder's prompt.
        File.WriteAllText(Path.Combine(data, "notifications.json"), """{"authorization": "Denied", "options": 0, "pending": []}""");
        var file = Path.Combine(folder, "two.script");
        File.WriteAllText(file, Script);
        var environment = new Dictionary<string, string>
        {
            ["TRAKKA_CORE_URL"] = server.BaseUrl,
            ["TRAKKA_SIGNATURE"] = ServerHarness.SampleSignature,
            ["TRAKKA_CONSENT_REGION"] = "other",
        };
        var (exit, output) = GameProcess.Run(environment, TimeSpan.FromMinutes(5), "--scene", "MainMenu", "--script", file, "--data-dir", data);
        Assert.True(exit == 0, $"The game ended with {exit}:\n{output}");

        // START before the second player joined says so; an arrow key joins and picks the next vehicle.
        Assert.Contains("Player 2", Printed(output, "Message")[0], StringComparison.Ordinal);
        Assert.Equal(["READY"], Printed(output, "Status 2"));
        Assert.Equal(["Hatchback"], Printed(output, "Vehicle Name 2"));
        Assert.Equal(["Player 2 paused the race"], Printed(output, "PausedBy"));

        AssertShot("01-setup", s => Blue(s, 664, 162, 728, 202) > 1200 && Yellow(s, 76, 162, 140, 202) > 1200, "both players' cards");
        // Each half shows its own road and its own position card, with the line between them.
        AssertShot("02-grid", s => Halves(s) && Dark(s, 0, 356, 1280, 364) > 4000, "the two halves at the grid");
        AssertShot("03-race", Halves, "the two halves in the race");
        AssertShot("04-paused", s => Orange(s, 126, 241, 426, 298) > 8000, "the pause card");
    }

    // Road (grey) in each half and a light position card at the top left of each.
    static bool Halves(PngImage s) =>
        Grey(s, 0, 180, 1280, 350) > 20000 && Grey(s, 0, 540, 1280, 710) > 20000
        && Light(s, 20, 20, 190, 60) > 300 && Light(s, 20, 380, 190, 420) > 300;

    void AssertShot(string name, Func<PngImage, bool> check, string what)
    {
        var path = Path.Combine(folder, name + ".png");
        Assert.True(File.Exists(path), $"No screenshot {name}.");
        var shot = PngImage.Load(path);
        if (check(shot))
            return;
        var kept = Path.Combine(Path.GetTempPath(), "trakka-failed-" + name + ".png");
        File.Copy(path, kept, overwrite: true);
        Assert.Fail($"The screenshot {name} does not show {what} (kept at {kept}).");
    }

    static int Orange(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g is > 60 and < 140 && b < 80);

    static int Yellow(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g > 170 && b < 60);

    static int Blue(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => b > 200 && g > 150 && r < 110);

    static int Light(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 220 && g > 220 && b > 220);

    static int Dark(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r < 30 && g < 30 && b < 40);

    static int Grey(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => Math.Abs(r - g) < 12 && Math.Abs(g - b) < 14 && r is > 50 and < 140);

    static List<string> Printed(string output, string name) =>
        [.. PrintedText().Matches(output).Where(m => m.Groups[1].Value == name).Select(m => m.Groups[2].Value.Trim())];

    [GeneratedRegex(@"^text (.+?): (.*)$", RegexOptions.Multiline)]
    private static partial Regex PrintedText();

    public void Dispose()
    {
        server.Dispose();
        if (Environment.GetEnvironmentVariable("TRAKKA_WINDOW_SHOTS") is { Length: > 0 } keep && Directory.Exists(folder))
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in Directory.GetFiles(folder, "*.png"))
                File.Copy(shot, Path.Combine(keep, "two-players-" + Path.GetFileName(shot)), overwrite: true);
        }
        GameProcess.DeleteFolder(folder);
    }
}
