using Trakka.Tests.Server;

namespace Trakka.Tests.Window;

/// <summary>
/// Starts the built game from launch (no scene named: the splash screen) against the reference
/// server, with a project whose ads are off so that no start-up ad covers the screens, and looks at
/// a screenshot of the splash and one of the scene after it.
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
    public void From_launch_the_splash_shows_the_brand_logo_and_then_gives_way_to_the_next_scene()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");

        var (splashExit, splashOutput, splash) = Shot("splash", 90);
        Assert.True(splashExit == 0 && splash != null, $"The game exited with {splashExit}:\n{splashOutput}");
        Assert.Equal((1280, 720), (splash.Width, splash.Height));

        // A dark screen with the logo in the middle: its orange emblem and its white lettering.
        var orange = Count(splash, 380, 120, 900, 560, (r, g, b) => r > 200 && g is > 90 and < 200 && b < 90);
        var white = Count(splash, 380, 360, 900, 560, (r, g, b) => r > 220 && g > 220 && b > 220);
        var dark = Count(splash, 0, 0, 1280, 720, (r, g, b) => r + g + b < 90);
        Assert.True(orange > 3000, $"Only {orange} pixels of the logo's orange.");
        Assert.True(white > 3000, $"Only {white} pixels of the logo's lettering.");
        Assert.True(dark > 1280 * 720 / 2, $"Only {dark} dark pixels: the splash backdrop is missing.");
        Assert.Contains("Project record fetched from server for Project ID: 4102", splashOutput);

        var (nextExit, nextOutput, next) = Shot("next", 480);
        Assert.True(nextExit == 0 && next != null, $"The game exited with {nextExit}:\n{nextOutput}");
        var changed = 0;
        for (var y = 0; y < 720; y += 8)
        {
            for (var x = 0; x < 1280; x += 8)
            {
                var (r1, g1, b1) = splash[x, y];
                var (r2, g2, b2) = next[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60)
                    changed++;
            }
        }
        // A third of the picture at least: the garage after the splash is, like it, mostly dark.
        Assert.True(changed > 160 * 90 / 3, $"Only {changed} of {160 * 90} sampled pixels changed: the splash did not give way.");
        // Not caught in the middle of a fade: the scene after the splash is lit, not covered.
        var lit = Count(next, 0, 0, 1280, 720, (r, g, b) => r + g + b > 60);
        Assert.True(lit > 1280 * 720 / 3, $"Only {lit} lit pixels: the screen is still covered.");
        Assert.DoesNotContain("[error] Loom", nextOutput);
    }

    static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                if (match(r, g, b))
                    count++;
            }
        }
        return count;
    }

    public void Dispose()
    {
        server.Dispose();
        GameProcess.DeleteFolder(folder);
    }
}
