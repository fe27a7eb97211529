/*
 * Drives the built game through two scripted starts and checks afterwards what each left behind.
 * Play runs one script and returns the exit code and printed text; the screenshots land in the
 * test's folder, where AssertShot counts pixels of expected colours in fixed rectangles. Both
 * starts use the same data folder, so the second depends on the first having ended properly. The
 * coin balance ties them together: Printed pulls it from the first output, and the second start
 * must show the same text on the main menu and in the garage.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Trakka.Tests.Server;

namespace Trakka.Tests.Window;

/// <summary>
/// The game as a player meets it: the built game starts on a fresh data folder against the
/// reference server (a project with ads off), and a script of player input walks splash → main
/// menu (the reminder prompt, the daily reward) → garage (its first-run tutorial, the showroom,
/// choosing the vehicle) → track → level → loading screen → race (the AI drives the player's
/// vehicle) → result → garage → main menu → quit, with a screenshot of every screen checked for
/// that screen's main elements. A second start on the same data folder finds the progress.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class EndToEndWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));
    readonly ServerHarness server = ServerHarness.Empty();

    public EndToEndWindowTests()
    {
        Directory.CreateDirectory(folder);
        // An exact text match turns the ads off, so the sample's spacing matters; an ad would
        // cover the screens and take the script's clicks.
        var record = File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"))
            .Replace("\"IsShowAdsEnabled\": true", "\"IsShowAdsEnabled\": false", StringComparison.Ordinal);
        server.AddProject(4102, ServerHarness.SampleSignature, record);
    }

    /// <summary>
    /// The order carries the test. Coins is printed after the claim and again after the race, and
    /// the assertions read the two by position. The four Escapes clear the tutorial before
    /// 04-garage.png is taken, autopilot is switched on before the race is chosen, and timescale 3
    /// comes after the race's screenshot, to shorten the wait for the result.
    /// </summary>
    const string FirstStart = """
        wait 1.6
        shot 00-splash.png
        wait-scene MainMenu 40
        wait 1.5
        shot 01-main-menu.png
        key Enter                   # the reminder's explanation: Continue
        wait 0.5
        key Enter                   # the permission prompt: Allow
        wait 0.5
        click "DAILY REWARD Button"
        wait 1
        shot 02-daily-reward.png
        click CLAIM
        wait 0.5
        click CLOSE
        wait 0.5
        print-text Coins
        click "CAREER Button"
        wait-scene LevelSelection 40
        wait 1.5
        shot 03-garage-tutorial.png
        key Escape
        wait 1
        key Escape
        wait 1
        key Escape
        wait 1
        key Escape
        wait 1
        shot 04-garage.png
        click "SHOWROOM Button"
        wait 1.5
        shot 05-showroom.png
        click "CHOOSE Button"
        wait 1
        autopilot
        click "RACE Button"
        wait 1
        shot 06-tracks.png
        click Harbour
        wait 1
        shot 07-level.png
        click PLAY
        wait-scene LoadingScreen 20
        wait 0.3
        shot 08-loading.png
        wait-scene GamePlay 90
        wait-for GO 30
        wait 0.5
        click GO
        wait 3
        shot 09-race.png
        timescale 3
        wait-for GARAGE 240
        wait 1.5
        shot 10-result.png
        click GARAGE
        wait-scene LevelSelection 60
        wait 1.5
        shot 11-garage-again.png
        print-text Amount
        click "MAIN MENU Button"
        wait-scene MainMenu 40
        wait 1.5
        shot 12-main-menu-again.png
        print-text Coins
        click "Quit Button"
        wait 0.5
        shot 13-quit.png
        click Quit
        """;

    /// <summary>
    /// No reward is claimed and no race driven here, so the balance must be the one the first start
    /// ended with. Coins and Amount are printed once each and read at index 0. This start leaves
    /// through Escape instead of the quit button.
    /// </summary>
    const string SecondStart = """
        wait-scene MainMenu 40
        wait 1.5
        shot 20-main-menu.png
        print-text Coins
        click "CAREER Button"
        wait-scene LevelSelection 40
        wait 2
        shot 21-garage.png
        print-text Amount
        click "MAIN MENU Button"
        wait-scene MainMenu 40
        wait 1
        key Escape                  # on the main menu: the quit confirmation
        wait 0.5
        click Quit
        """;

    [WindowFact]
    public void A_player_goes_from_the_splash_through_a_race_and_back_and_the_next_start_finds_the_progress()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var (exit, output) = Play("first", FirstStart);
        Assert.True(exit == 0, $"The first start ended with {exit}:\n{output}");

        AssertShot("00-splash", s => s.Count(380, 120, 900, 560, (r, g, b) => r > 200 && g is > 90 and < 200 && b < 90) > 3000, "the publisher's logo");
        // The prompt dims the menu, so the career card is looked for with DimOrange; the bright
        // Orange test could miss it.
        AssertShot("01-main-menu", s => DimOrange(s, 60, 200, 280, 296) > 5000 && Light(s, 300, 240, 980, 480) > 50000, "the menu under the reminder's prompt");
        AssertShot("02-daily-reward", s => Orange(s, 648, 508, 1124, 564) > 10000 && s.Count(152, 300, 1124, 370, (r, g, b) => r > 200 && g > 150 && b < 80) > 2000, "the calendar's prizes and its claim button");
        // The same rectangle must be nearly free of orange in 04-garage and 21-garage, which is
        // how the tutorial card's absence is proved there.
        AssertShot("03-garage-tutorial", s => Orange(s, 600, 322, 786, 370) > 4000, "the tutorial's first card beside the showroom button");
        AssertShot("04-garage", s => Orange(s, 32, 180, 332, 248) > 10000 && Orange(s, 600, 322, 786, 370) < 500, "the garage's race button, no tutorial card left");
        AssertShot("05-showroom", s => s.Count(1008, 628, 1248, 688, (r, g, b) => g > 150 && r < 100) > 8000, "the showroom's choose button");
        AssertShot("06-tracks", s => s.Count(112, 172, 292, 273, (r, g, b) => b > r + 30) > 8000 && s.Count(474, 198, 512, 245, (r, g, b) => r > 200 && g > 150 && b < 80) > 300, "the first track's map and the locks of the others");
        AssertShot("07-level", s => Orange(s, 716, 460, 1042, 519) > 12000, "the level card's play button");
        AssertShot("08-loading", s => Light(s, 374, 80, 906, 135) > 8000, "the loading screen's title");
        // The first rectangle is a strip of 8 by 28 pixels, 224 in all, hence the low limit of 60;
        // the sky is sought in 256,000 pixels, of which over 20,000 must be clearly blue.
        AssertShot("09-race", s => Orange(s, 34, 636, 42, 664) > 60 && s.Count(616, 24, 664, 72, (r, g, b) => r + g + b > 120) > 800 && s.Count(0, 0, 1280, 200, (r, g, b) => b > r + 40 && b > 150) > 20000, "the race's objective card and pause button under the sky");
        AssertShot("10-result", s => Orange(s, 746, 496, 926, 552) > 6000 && Light(s, 551, 495, 733, 552) > 300, "the result card with its buttons");
        AssertShot("11-garage-again", s => Orange(s, 32, 180, 332, 248) > 10000, "the garage again");
        // The middle that needed over 50,000 light pixels under the prompt may now hold fewer than
        // 5,000, and the career card must show in full, undimmed orange.
        AssertShot("12-main-menu-again", s => Orange(s, 60, 200, 480, 296) > 20000 && Light(s, 300, 240, 980, 480) < 5000, "the menu, this time without a prompt");
        AssertShot("13-quit", s => s.Count(648, 411, 884, 467, (r, g, b) => r > 200 && g < 100 && b < 100) > 8000, "the quit confirmation");

        var coins = Printed(output, "Coins");
        // The balance after the first claim on a fresh data folder, so the figure is exact.
        Assert.Equal("100", coins[0]);
        // AllowThousands lets a grouped figure such as "1,250" parse as 1250.
        Assert.True(int.Parse(coins[1], NumberStyles.AllowThousands, CultureInfo.InvariantCulture) >= 100, $"The race paid nothing back: {coins[1]} coins.");
        // The garage writes the balance as the main menu does.
        Assert.Equal(coins[1], Printed(output, "Amount")[0]);

        // Must run after the first start has ended, as it reads the data folder which that start
        // wrote.
        var (again, secondOutput) = Play("second", SecondStart);
        Assert.True(again == 0, $"The second start ended with {again}:\n{secondOutput}");
        // Compared as text, so the way the number is written has to agree as well as its value.
        Assert.Equal(coins[1], Printed(secondOutput, "Coins")[0]);
        Assert.Equal(coins[1], Printed(secondOutput, "Amount")[0]);
        AssertShot("20-main-menu", s => Orange(s, 60, 200, 480, 296) > 20000 && Light(s, 300, 240, 980, 480) < 5000, "the menu without the reminder's prompt");
        AssertShot("21-garage", s => Orange(s, 32, 180, 332, 248) > 10000 && Orange(s, 600, 322, 786, 370) < 500, "the garage without its tutorial");
    }

    (int Exit, string Output) Play(string name, string script)
    {
        // The script file is named after the start, so the second start does not overwrite the
        // first one's script.
        var file = Path.Combine(folder, name + ".script");
        File.WriteAllText(file, script);
        var environment = new Dictionary<string, string>
        {
            ["TRAKKA_CORE_URL"] = server.BaseUrl,
            ["TRAKKA_SIGNATURE"] = ServerHarness.SampleSignature,
            ["TRAKKA_CONSENT_REGION"] = "other",
        };
        // The data folder does not depend on name; this is what lets the second start find the
        // first one's progress. No scene is passed, so the game begins at the splash.
        return GameProcess.Run(environment, TimeSpan.FromMinutes(5), "--script", file, "--data-dir", Path.Combine(folder, "data"));
    }

    void AssertShot(string name, Func<PngImage, bool> check, string what)
    {
        var path = Path.Combine(folder, name + ".png");
        Assert.True(File.Exists(path), $"No screenshot {name}.");
        var shot = PngImage.Load(path);
        // The rectangles are fixed coordinates for a 1280×720 window; at another size they would
        // cover other parts of the screen.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        if (check(shot))
            return;
        // Kept for a look when the check fails.
        var kept = Path.Combine(Path.GetTempPath(), "trakka-failed-" + name + ".png");
        // Saved outside the test's folder, which Dispose removes; a later failure of the same
        // screenshot replaces it.
        File.Copy(path, kept, overwrite: true);
        Assert.Fail($"The screenshot {name} does not show {what} (kept at {kept}).");
    }

    static int Orange(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g is > 60 and < 140 && b < 80);

    /// <summary>
    /// Compares channels by ratio so that a darkened orange still counts: (100, 45, 10) passes
    /// because 100 exceeds both 90 and 20. White and grey fail, since their red is not twice their
    /// green.
    /// </summary>
    static int DimOrange(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 70 && r > 2 * g && r > 2 * b);

    /// <summary>
    /// All three channels must be above 220, so near-white cards and lettering count and saturated
    /// colours do not.
    /// </summary>
    static int Light(PngImage s, int x0, int y0, int x1, int y1) => s.Count(x0, y0, x1, y1, (r, g, b) => r > 220 && g > 220 && b > 220);

    /// <summary>
    /// Keeps the order of printing, which the indexes into coins rely on; a name that was never
    /// printed gives an empty list, and indexing it fails the test.
    /// </summary>
    static List<string> Printed(string output, string name) =>
        [.. PrintedText().Matches(output).Where(m => m.Groups[1].Value == name).Select(m => m.Groups[2].Value.Trim())];

    /// <summary>
    /// The name may hold no spaces, which suits Coins and Amount: "text Coins: 1,250" gives "Coins"
    /// and "1,250". A name such as "Frame Rate" would not match.
    /// </summary>
    [GeneratedRegex(@"^text (\S+): (.*)$", RegexOptions.Multiline)]
    private static partial Regex PrintedText();

    /// <summary>
    /// xUnit calls this whether the test passed or failed, so the screenshots of a failed run can
    /// be kept as well.
    /// </summary>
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
        // Has to stay after the copying, which reads from this folder.
        GameProcess.DeleteFolder(folder);
    }
}
