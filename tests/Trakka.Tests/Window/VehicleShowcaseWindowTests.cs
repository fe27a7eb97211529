/*
 * Renders the vehicle showroom in a separate game process and checks that the picture holds vivid
 * paint in several colours. A coarse sample first rules out a nearly flat image. Every pixel of
 * the middle third is then filtered by brightness and saturation, and Hue sorts the survivors into
 * colour families whose totals are asserted. Files go to a temporary folder that Dispose removes
 * after the test.
 */
namespace Trakka.Tests.Window;

/// <summary>Starts the built game in a window on "VehicleShowcase" and looks at its screenshot.</summary>
[Trait("Category", "Window")]
public sealed class VehicleShowcaseWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public VehicleShowcaseWindowTests() => Directory.CreateDirectory(folder);

    [WindowFact]
    public void The_showroom_shows_brightly_painted_vehicles_across_the_middle_of_the_picture()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var shot = Path.Combine(folder, "shots", "showcase.png");

        var (exitCode, output) = GameProcess.Run(null, "--scene", "VehicleShowcase", "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
        var image = PngImage.Load(shot);

        var distinct = new HashSet<int>();
        // Every 8th pixel both ways is enough for a variety check and keeps the set small.
        for (var y = 0; y < image.Height; y += 8)
        {
            for (var x = 0; x < image.Width; x += 8)
            {
                var (r, g, b) = image[x, y];
                distinct.Add(r << 16 | g << 8 | b);
            }
        }
        Assert.True(distinct.Count > 200, $"Only {distinct.Count} colours in the picture.");

        // The middle third holds the cars: strong paint colours, of more than one kind.
        var hues = new Dictionary<string, int> { ["red"] = 0, ["yellow"] = 0, ["green"] = 0, ["blue"] = 0 };
        var saturated = 0;
        for (var y = image.Height / 3; y < image.Height * 2 / 3; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                // Drops dark and greyish pixels: (200, 150, 120) has a spread of 80 and is
                // skipped. It also guarantees a non-zero max - min, by which Hue divides.
                if (max < 120 || max - min < 100)
                    continue;
                saturated++;
                var hue = Hue(r, g, b, max, min);
                // Red wraps around 0 degrees, so it takes both ends of the circle. Hues from 260
                // up to 330 belong to no family, yet still count as saturated.
                var family = hue is < 20 or >= 330 ? "red" : hue < 75 ? "yellow" : hue < 170 ? "green" : hue < 260 ? "blue" : null;
                if (family != null)
                    hues[family]++;
            }
        }
        var summary = string.Join(", ", hues.Select(h => $"{h.Key} {h.Value}"));
        Assert.True(saturated > 6000, $"Only {saturated} strongly coloured pixels in the middle band ({summary}).");
        // Requiring over 300 pixels in each of two families keeps small details from passing as a
        // second paint colour.
        Assert.True(hues.Count(h => h.Value > 300) >= 2, $"Fewer than two paint colours in the middle band: {summary}.");
    }

    static float Hue(int r, int g, int b, int max, int min)
    {
        // Needs max > min. Kept as a float so the divisions below are not integer divisions.
        float d = max - min;
        // The largest channel picks the sector: red around 0, green around 2, blue around 4, each
        // unit being 60 degrees.
        var hue = max == r ? (g - b) / d : max == g ? 2f + (b - r) / d : 4f + (r - g) / d;
        // Adding 360 before the remainder lifts negative hues: (200, 50, 100) gives -50 / 150, or
        // -20 degrees, which becomes 340 and counts as red.
        return (hue * 60f + 360f) % 360f;
    }

    public void Dispose()
    {
        // A failed clean-up with an IOException is ignored, so it cannot turn a passing test into
        // a failing one.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
