/*
 * Runs the game as a separate process and judges it by its exit code, its output and the picture
 * it saves. One test renders a known scene and checks colour variety, a blue top row and the sides
 * on which a red and a blue box appear, using Centroid to locate them. The other asks for a scene
 * that does not exist and expects a refusal. xUnit builds a new instance for each test, so each
 * works in its own temporary folder, removed by Dispose.
 */
namespace Trakka.Tests.Window;

/// <summary>Starts the built game in a window on "RenderTest" and looks at its screenshot.</summary>
[Trait("Category", "Window")]
public sealed class RenderTestWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public RenderTestWindowTests() => Directory.CreateDirectory(folder);

    [WindowFact]
    public void Render_test_scene_shows_sky_above_and_the_red_box_on_the_right()
    {
        // WindowFact skips the test when no display is present, unless one is required; in that
        // case the test gets this far and fails here.
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var shot = Path.Combine(folder, "shots", "render-test.png");

        var (exitCode, output) = GameProcess.Run(null, "--scene", "RenderTest", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        // Checked before the picture is loaded, so a crash is reported with the game's own output
        // and not as a missing file.
        Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Not one flat colour.
        var distinct = new HashSet<int>();
        // Sampling every 16th pixel both ways gives 80 * 45 = 3600 samples, enough to tell a
        // rendered scene from a flat fill.
        for (var y = 0; y < image.Height; y += 16)
        {
            for (var x = 0; x < image.Width; x += 16)
            {
                var (r, g, b) = image[x, y];
                // Packs the three bytes into one int, so equal colours collapse to one set entry.
                distinct.Add(r << 16 | g << 8 | b);
            }
        }
        Assert.True(distinct.Count > 50, $"Only {distinct.Count} colours in the picture.");

        // Sky along the top: blue above green and red.
        long topR = 0, topG = 0, topB = 0;
        // Sums are kept over the whole of row 4 and compared directly; dividing by the width is
        // needed only for the brightness limit and the message.
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b) = image[x, 4];
            topR += r;
            topG += g;
            topB += b;
        }
        Assert.True(topB > topR && topB > topG && topB / image.Width > 150, $"Top row averages ({topR / image.Width}, {topG / image.Width}, {topB / image.Width}), not sky blue.");

        // The red box at +X is on the right half; the blue box at −X on the left.
        var red = Centroid(image, (r, g, b) => r > 150 && g < 90 && b < 90);
        // The ratio to green keeps lighter, sky-like blues out: (40, 100, 200) passes since 200 >
        // 190, while (40, 120, 200) fails against 228.
        var blue = Centroid(image, (r, g, b) => b > 150 && r < 80 && b > 1.9 * g);
        // The counts come first because a centroid without matches is NaN, and a few stray pixels
        // would make its position meaningless.
        Assert.True(red.count > 1000, $"Only {red.count} red pixels.");
        Assert.True(blue.count > 1000, $"Only {blue.count} blue-box pixels.");
        Assert.True(red.x > image.Width / 2f, $"The red box is centred at x = {red.x:0}, left of the middle: the picture is mirrored.");
        Assert.True(blue.x < image.Width / 2f, $"The blue box is centred at x = {blue.x:0}, right of the middle.");
    }

    [WindowFact]
    public void Unknown_scene_is_refused_with_the_list_of_scenes()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");

        var (exitCode, output) = GameProcess.Run(null, "--scene", "NoSuchScene", "--frames", "5", "--data-dir", Path.Combine(folder, "data"));

        // A refusal must end with exit code 2 and still name a valid scene in the output.
        Assert.Equal(2, exitCode);
        Assert.Contains("RenderTest", output);
    }

    static (double x, int count) Centroid(PngImage image, Func<byte, byte, byte, bool> match)
    {
        double sum = 0;
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (match(r, g, b))
                {
                    sum += x;
                    count++;
                }
            }
        }
        // Mean x of the matching pixels. NaN makes either side comparison false, so an absent box
        // cannot pass as being on the right or left.
        return (count > 0 ? sum / count : double.NaN, count);
    }

    public void Dispose() => GameProcess.DeleteFolder(folder);
}
