using Trakka.Tests.Server;

namespace Trakka.Tests.Window;

/// <summary>
/// Starts the built game from launch (no scene named: the splash screen) against the reference
/// server, with a project whose ads are off so that no start-up ad covers the screens, and looks at
/// a screenshot of the splash and one of the main menu after it.
/// </summary>
[Trait("Category", "Window")]
public sealed class BootWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));
    readonly ServerHarness server = ServerHarness.Empty();

    public BootWindowTests()
    {
        Directory.CreateDirectory(folder);
        var record = File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"))
            .Replace("\"IsShowAdsEnabled\": true", "\"IsShowAdsEnabled\": false", StringComparison.Ordinal);
        server.AddProject(4102, ServerHarness.SampleSignature, record);
    }

    (int ExitCode, string Output, PngImage? Image) Shot(string name, int frames)
    {
        var shot = Path.Combine(folder, name + ".png");
        var environment = new Dictionary<string, string>
        {
            ["TRAKKA_CORE_URL"] = server.BaseUrl,
            ["TRAKKA_SIGNATURE"] = ServerHarness.SampleSignature,
            ["TRAKKA_CONSENT_REGION"] = "other",
        };
        var (exitCode, output) = GameProcess.Run(environment, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(folder, "data-" + name));
        return (exitCode, output, File.Exists(shot) ? PngImage.Load(shot) : null);
    }

    [WindowFact]
    public void From_launch_the_splash_shows_the_brand_logo_and_then_gives_way_to_the_main_menu()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");

        var (splashExit, splashOutput, splash) = Shot("splash", 90);
        Assert.True(splashExit == 0 && splash != null, $"The game exited with {splashExit}:\n{splashOutput}");
        Assert.Equal((1280, 720), (splash.Width, splash.Height));

        // A dark screen with the logo in the middle: its orange emblem and its white lettering.
        var orange = splash.Count(380, 120, 900, 560, (r, g, b) => r > 200 && g is > 90 and < 200 && b < 90);
        var white = splash.Count(380, 360, 900, 560, (r, g, b) => r > 220 && g > 220 && b > 220);
        var dark = splash.Count(0, 0, 1280, 720, (r, g, b) => r + g + b < 90);
        Assert.True(orange > 3000, $"Only {orange} pixels of the logo's orange.");
        Assert.True(white > 3000, $"Only {white} pixels of the logo's lettering.");
        Assert.True(dark > 1280 * 720 / 2, $"Only {dark} dark pixels: the splash backdrop is missing.");
        Assert.Contains("Project record fetched from server for Project ID: 4102", splashOutput);

        var (nextExit, nextOutput, next) = Shot("next", 480);
        Assert.True(nextExit == 0 && next != null, $"The game exited with {nextExit}:\n{nextOutput}");
        // The main menu: its orange career card in the column on the left, and on a first start the
        // reminder's permission prompt (a light card in the middle) over it.
        var career = next.Count(60, 200, 280, 296, (r, g, b) => r > 70 && r > 2 * g && r > 2 * b);
        var prompt = next.Count(300, 240, 980, 480, (r, g, b) => r > 230 && g > 230 && b > 230);
        Assert.True(career > 5000, $"Only {career} pixels of the career card's orange: the main menu is not there.");
        Assert.True(prompt > 50000, $"Only {prompt} light pixels in the middle: the first start asks nothing about reminders.");
        // Not caught in the middle of a fade: the menu is lit, not covered (the prompt dims it a little).
        var lit = next.Count(0, 0, 1280, 720, (r, g, b) => r + g + b > 60);
        Assert.True(lit > 1280 * 720 / 4, $"Only {lit} lit pixels: the screen is still covered.");
        Assert.DoesNotContain("[error] Loom", nextOutput);
    }

    public void Dispose()
    {
        server.Dispose();
        GameProcess.DeleteFolder(folder);
    }
}
