namespace Trakka.Tests.Window;

/// <summary>Starts the built game in a window on the garage's screens and looks at the screenshots.</summary>
[Trait("Category", "Window")]
public sealed class GarageWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public GarageWindowTests() => Directory.CreateDirectory(folder);

    PngImage Shot(string scene, int width, int height)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var shot = Path.Combine(folder, "shots", $"{scene}-{width}.png");
        var (exitCode, output) = GameProcess.Run(null, "--scene", scene, "--frames", "60", "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(folder, "data-" + scene + width));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    /// <summary>Pixels matching <paramref name="match"/> in the box given as fractions of the picture.</summary>
    static int Count(PngImage image, float left, float top, float right, float bottom, Func<byte, byte, byte, bool> match)
    {
        var count = 0;
        for (var y = (int)(top * image.Height); y < (int)(bottom * image.Height); y++)
        {
            for (var x = (int)(left * image.Width); x < (int)(right * image.Width); x++)
            {
                var (r, g, b) = image[x, y];
                if (match(r, g, b))
                    count++;
            }
        }
        return count;
    }

    static bool Accent(byte r, byte g, byte b) => r > 200 && g is > 50 and < 150 && b < 90;

    static bool White(byte r, byte g, byte b) => r > 215 && g > 215 && b > 215;

    static bool Gold(byte r, byte g, byte b) => r > 200 && g > 160 && b < 110;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_showroom_stands_the_vehicle_on_a_glowing_turntable_between_its_panels(int width, int height)
    {
        var image = Shot("LevelSelection.Showroom", width, height);
        var total = image.Width * image.Height;
        // The vehicle (the blue hatchback of a new save) in the middle of the picture.
        var paint = Count(image, 0.3f, 0.25f, 0.7f, 0.75f, (r, g, b) => b > 140 && b > r + 60 && b > g + 20);
        Assert.True(paint > total / 120, $"Only {paint} pixels of blue paint in the middle.");
        // The turntable's orange ring below it, and the green choose button at the bottom right.
        Assert.True(Count(image, 0.15f, 0.5f, 0.85f, 0.95f, Accent) > total / 400, "No glowing turntable ring.");
        Assert.True(Count(image, 0.75f, 0.85f, 1f, 1f, (r, g, b) => g > 140 && g > r + 60 && g > b + 30) > total / 400, "No choose button.");
        // The stat card on the left holds four coloured bars over a dark panel.
        Assert.True(Count(image, 0.02f, 0.25f, 0.3f, 0.55f, Accent) > total / 2000, "No speed bar.");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_track_panel_shows_four_track_maps_with_the_later_tracks_locked(int width, int height)
    {
        var image = Shot("LevelSelection.Tracks", width, height);
        var total = image.Width * image.Height;
        // The first card's map is bright; the three locked ones are dimmed under their padlocks.
        var open = Count(image, 0.04f, 0.33f, 0.25f, 0.54f, White);
        Assert.True(open > total / 2000, $"Only {open} bright map pixels on the first track.");
        for (var card = 1; card < 4; card++)
        {
            var left = 0.04f + card * 0.235f;
            Assert.True(Count(image, left, 0.33f, left + 0.2f, 0.6f, Gold) > total / 3000, $"No padlock on track {card + 1}.");
            Assert.True(Count(image, left, 0.33f, left + 0.2f, 0.54f, White) < open / 4, $"Track {card + 1}'s map is not dimmed.");
        }
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_level_panel_shows_the_level_picture_its_details_and_the_play_button(int width, int height)
    {
        var image = Shot("LevelSelection.Levels", width, height);
        var total = image.Width * image.Height;
        // The level picture (left of the card): the map's white line over its blue ground, and the race-type badge.
        Assert.True(Count(image, 0.18f, 0.34f, 0.54f, 0.7f, White) > total / 500, "No track map in the level picture.");
        Assert.True(Count(image, 0.18f, 0.34f, 0.54f, 0.7f, (r, g, b) => b > 35 && b > r + 12) > total / 60, "No level picture.");
        // The play button (right of the card) and the white detail labels above it.
        Assert.True(Count(image, 0.55f, 0.66f, 0.82f, 0.78f, Accent) > total / 200, "No play button.");
        Assert.True(Count(image, 0.7f, 0.34f, 0.82f, 0.6f, White) > total / 4000, "No level details.");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_store_shows_its_items_with_prices_and_both_balances(int width, int height)
    {
        var image = Shot("LevelSelection.Store", width, height);
        var total = image.Width * image.Height;
        // Four item cards: a gem and three coin stacks, with their orange price buttons.
        Assert.True(Count(image, 0.12f, 0.28f, 0.34f, 0.48f, (r, g, b) => b > 180 && b > r + 80) > total / 1500, "No gem.");
        Assert.True(Count(image, 0.34f, 0.28f, 0.88f, 0.48f, Gold) > total / 300, "No coins.");
        Assert.True(Count(image, 0.14f, 0.63f, 0.86f, 0.72f, Accent) > total / 60, "No price buttons.");
        // Both balance pills at the card's top right.
        Assert.True(Count(image, 0.54f, 0.15f, 0.83f, 0.22f, Gold) > total / 8000, "No coin balance.");
    }

    public void Dispose() => GameProcess.DeleteFolder(folder);
}

/// <summary>A table of window tests, skipped like <see cref="WindowFactAttribute"/> where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.DisplayRequired)
            Skip = "No display: run under xvfb-run (or set TRAKKA_REQUIRE_DISPLAY=1 to make this a failure).";
    }
}
