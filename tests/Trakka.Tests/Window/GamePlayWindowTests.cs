namespace Trakka.Tests.Window;

/// <summary>Starts the built game in a window straight into the race scene and looks at its screenshots.</summary>
[Trait("Category", "Window")]
public sealed class GamePlayWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public GamePlayWindowTests() => Directory.CreateDirectory(folder);

    PngImage Shoot(string name, int frames, params string[] more)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var shot = Path.Combine(folder, "shots", name + ".png");
        string[] args = ["--scene", "GamePlay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"), .. more];
        var (exitCode, output) = GameProcess.Run(null, args);
        Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
        Assert.DoesNotContain("[error]", output);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return image;
    }

    [WindowFact]
    public void The_race_opens_behind_the_players_car_on_the_road_under_the_sky()
    {
        var image = Shoot("race", 240);

        var distinct = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 8)
        {
            for (var x = 0; x < image.Width; x += 8)
            {
                var (r, g, b) = image[x, y];
                distinct.Add(r << 16 | g << 8 | b);
            }
        }
        Assert.True(distinct.Count > 300, $"Only {distinct.Count} colours in the picture.");

        // Sky along the top (left of the minimap): bright, and bluer than it is red.
        var (topR, topG, topB) = Average(image, 0, 0, image.Width - 260, 6);
        Assert.True(topB > topR + 15 && topB > 150, $"The top of the picture averages ({topR:0}, {topG:0}, {topB:0}), not sky.");

        // The road under the car: grey tarmac (the channels close together, neither bright nor black)
        // fills much of the lower middle of the picture.
        var tarmac = Count(image, 300, 560, 980, 720, (r, g, b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 22 && r is > 45 and < 150);
        Assert.True(tarmac > 0.35 * 680 * 160, $"Only {tarmac} tarmac pixels below the car.");

        // The player's car in the middle: its blue paint, centred left to right.
        var (paint, centre) = Blue(image);
        Assert.True(paint > 4000, $"Only {paint} pixels of the car's blue paint in the middle of the picture.");
        Assert.InRange(centre, image.Width / 2f - 120f, image.Width / 2f + 120f);
    }

    [WindowFact]
    public void The_touch_controls_show_when_the_race_is_driven_by_touch()
    {
        var image = Shoot("touch", 90, "--input", "Mobile");
        // The pedals' pale panels at the bottom right lighten the picture there against the same spot without them.
        var withPanels = Average(image, image.Width - 180, image.Height - 240, image.Width - 40, image.Height - 40);
        var desktop = Shoot("desktop", 90);
        var without = Average(desktop, desktop.Width - 180, desktop.Height - 240, desktop.Width - 40, desktop.Height - 40);
        Assert.True(withPanels.r + withPanels.g + withPanels.b > without.r + without.g + without.b + 60,
            $"The gas pedal's corner reads {withPanels} with the touch controls and {without} without them.");
    }

    static (double r, double g, double b) Average(PngImage image, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = image[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                if (match(r, g, b))
                    n++;
            }
        }
        return n;
    }

    /// <summary>Pixels of the player car's blue paint (lit or in shade) in the middle of the picture, and their mean x.</summary>
    static (int count, float x) Blue(PngImage image)
    {
        var count = 0;
        double sum = 0;
        for (var y = image.Height / 3; y < image.Height * 5 / 6; y++)
        {
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                var (r, g, b) = image[x, y];
                if (b > 70 && b > 1.8 * g && g > 1.5 * r)
                {
                    count++;
                    sum += x;
                }
            }
        }
        return (count, count == 0 ? 0f : (float)(sum / count));
    }

    public void Dispose() => GameProcess.DeleteFolder(folder);
}
