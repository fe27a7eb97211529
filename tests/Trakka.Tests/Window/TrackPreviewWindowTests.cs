/*
 * Opens the track preview on one circuit, has the game save a screenshot, and judges that picture
 * by its pixels. The sky is tested by averaging one row near the top and comparing it with the sky
 * and cloud colours the circuit's own look defines. Road and grass are tested by Count, which
 * totals the matching pixels in a region, against thresholds taken as a share of the whole
 * picture.
 */
using Trakka.Content.Showcases;
using Trakka.Content.Tracks;
using Trakka.Content.Tracks.Visuals;

namespace Trakka.Tests.Window;

/// <summary>Starts the built game on "TrackPreview" and looks at a circuit in its screenshot.</summary>
[Trait("Category", "Window")]
public sealed class TrackPreviewWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public TrackPreviewWindowTests() => Directory.CreateDirectory(folder);

    [WindowFact]
    public void Track_preview_shows_sky_above_road_below_and_green_ground()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var shot = Path.Combine(folder, "track.png");
        var environment = new Dictionary<string, string>
        {
            [TrackPreviewScene.TrackVariable] = TrackCatalog.SunsetOval.Name,
            [TrackPreviewScene.ViewVariable] = "grid",
        };

        var (exitCode, output) = GameProcess.Run(environment, "--scene", TrackPreviewScene.Name, "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{output}");
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The top row is the circuit's sky: blue, its colour straight up under a share of cloud.
        var look = TrackLook.For(TrackCatalog.SunsetOval.Scenery);
        var sky = look.SkyTop;
        var cloud = look.CloudColor;
        long r = 0, g = 0, b = 0;
        for (var x = 0; x < image.Width; x++)
        {
            var p = image[x, 2];
            (r, g, b) = (r + p.R, g + p.G, b + p.B);
        }
        (r, g, b) = (r / image.Width, g / image.Width, b / image.Width);
        Assert.True(b > r + 40 && b > g, $"The top row averages ({r}, {g}, {b}): not a blue sky.");
        // Solves the sky-to-cloud blend for its share, using red alone: with sky 40, cloud 240 and
        // an average of 90, it is 50 / 200 = 0.25. The two reds must differ for this to mean
        // anything.
        var clouded = Math.Clamp((r - sky.R) / (float)(cloud.R - sky.R), 0f, 1f);
        Assert.True(clouded < 0.8f, $"The top row averages ({r}, {g}, {b}): cloud all along it.");
        // Predicts another channel from the share found in red: sky 120 and cloud 240 at 0.25 give
        // 150, and the average must lie within 35 of that.
        int Mixed(byte s, byte c) => (int)(s + (c - s) * clouded);
        Assert.True(Math.Abs(g - Mixed(sky.G, cloud.G)) < 35 && Math.Abs(b - Mixed(sky.B, cloud.B)) < 35,
            $"The top row averages ({r}, {g}, {b}), far from the sky's ({sky.R}, {sky.G}, {sky.B}) under {clouded:P0} of cloud ({cloud.R}, {cloud.G}, {cloud.B}).");

        // Grey tarmac in the lower half, in the middle of the picture where the grid looks down the road.
        var road = Count(image, image.Width / 3, image.Height / 2, image.Width * 2 / 3, image.Height,
            (pr, pg, pb) => Math.Max(pr, Math.Max(pg, pb)) - Math.Min(pr, Math.Min(pg, pb)) < 24 && pr is > 35 and < 140);
        // At 1280 by 720 this asks for more than 46,080 pixels, about 30% of the 427 by 360 region
        // counted.
        Assert.True(road > image.Width * image.Height / 20, $"Only {road} grey road pixels in the lower middle.");

        // Green grass on both sides.
        var grass = Count(image, 0, image.Height / 3, image.Width, image.Height, (pr, pg, pb) => pg > pr + 25 && pg > pb + 25);
        // More than 92,160 pixels, or 15% of the lower two thirds that were counted.
        Assert.True(grass > image.Width * image.Height / 10, $"Only {grass} green pixels.");
    }

    /// <summary>
    /// The right and bottom bounds are exclusive, so the image's width and height can be passed as
    /// they are.
    /// </summary>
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
        // A folder that cannot be removed, for instance because a file in it is still open, must
        // not fail a test that passed; exceptions other than IOException still surface.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
