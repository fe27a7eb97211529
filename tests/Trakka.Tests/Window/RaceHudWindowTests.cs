using Trakka.Content.Showcases;

namespace Trakka.Tests.Window;

/// <summary>
/// Starts the built game on "RaceHudShowcase" (a race with every racer on the AI, taken to one
/// moment) and looks at the HUD in the screenshot: its cards, the speedometer, the player's
/// yellow, the accent of buttons and bars. Places are given in the 1280×720 layout and scaled.
/// </summary>
[Trait("Category", "Window")]
public sealed class RaceHudWindowTests : IDisposable
{
    /// <summary>Where a copy of every screenshot is left for people to look at.</summary>
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "hud-shots");

    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public RaceHudWindowTests() => Directory.CreateDirectory(folder);

    [WindowFact]
    public void The_racing_hud_shows_position_times_standings_and_the_speedometer_at_both_window_sizes()
    {
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            var shot = Showcase("racing", width, height, out var s);
            var name = $"racing {width}x{height}";
            // Position card at the top left with its accent stripe, times card at the top right.
            Assert.True(Count(shot, Box(s, 22, 24, 240, 98), IsCard) > Area(s, 240, 98) / 2, $"{name}: no position card.");
            Assert.True(Count(shot, Box(s, 26, 32, 6, 80), IsAccent) > Area(s, 6, 80) / 2, $"{name}: no accent stripe on the position card.");
            Assert.True(Count(shot, Box(s, 934, 24, 320, 136), IsCard) > Area(s, 320, 136) / 2, $"{name}: no times card.");
            Assert.True(Count(shot, Box(s, 22, 24, 240, 98), IsWhite) > Area(s, 1, 1) * 150, $"{name}: no position text.");
            // Eight standings rows, the player's in yellow.
            Assert.True(Count(shot, Box(s, 20, 138, 290, 240), IsYellow) > Area(s, 1, 1) * 40, $"{name}: the player is not yellow in the standings.");
            // The dial at the bottom right, its orange needle, and the nitro bar below.
            Assert.True(Count(shot, Box(s, 1040, 450, 180, 180), IsCard) > Area(s, 180, 180) / 3, $"{name}: no speedometer dial.");
            Assert.True(Count(shot, Box(s, 1006, 418, 250, 250), IsAccent) > Area(s, 1, 1) * 150, $"{name}: no needle.");
            Assert.True(Count(shot, Box(s, 1060, 680, 200, 14), IsNitro) > Area(s, 150, 8), $"{name}: no nitro bar.");
        }
    }

    [WindowFact]
    public void The_pause_panel_dims_the_race_and_offers_resume_settings_controls_restart_and_exit()
    {
        var shot = Showcase("pause", 1280, 720, out var s);

        // The card at the left edge, the player's car in view beside it.
        Assert.True(Count(shot, Box(s, 66, 104, 420, 512), IsCard) > Area(s, 420, 512) / 2, "No pause card.");
        var resume = BoundingBox(shot, Box(s, 56, 160, 440, 400), IsAccent);
        Assert.True(resume.Count > Area(s, 250, 40), $"Only {resume.Count} pixels of the resume button.");
        Assert.InRange(resume.CenterX, 266 * s, 286 * s);
        // The race behind is dimmed: the sky at the top left is dark.
        Assert.True(Count(shot, Box(s, 0, 0, 300, 100), p => p.R < 90 && p.G < 100 && p.B < 120) > Area(s, 300, 100) * 9 / 10, "The race behind the panel is not dimmed.");
        // Five buttons stacked: white labels in five bands.
        foreach (var y in new[] { 206, 280, 354, 428, 502 })
            Assert.True(Count(shot, Box(s, 176, y, 200, 40), IsWhite) > Area(s, 1, 1) * 80, $"No button label at y {y}.");
    }

    [WindowFact]
    public void The_result_screen_lists_the_racers_with_the_player_in_yellow_and_its_buttons()
    {
        var shot = Showcase("results", 1280, 720, out var s);

        Assert.True(Count(shot, Box(s, 130, 50, 1020, 620), IsCard) > Area(s, 1020, 620) / 2, "No result card.");
        Assert.True(Count(shot, Box(s, 600, 100, 80, 8), IsAccent) > Area(s, 60, 3), "No accent rule under the title.");
        // Eight filled rows, the player's in yellow, with white texts in the others.
        Assert.True(Count(shot, Box(s, 144, 140, 992, 300), IsYellow) > Area(s, 1, 1) * 150, "The player's row is not yellow.");
        Assert.True(Count(shot, Box(s, 144, 176, 992, 260), IsWhite) > Area(s, 1, 1) * 1500, "The other rows have no texts.");
        // The buttons along the bottom: replay, restart, menu and (after a win) next or the hint.
        Assert.True(Count(shot, Box(s, 148, 596, 980, 56), p => p.R is > 35 and < 70 && p.G is > 40 && p.B is > 55 and < 90) > Area(s, 600, 40), "No buttons along the bottom.");
        Assert.True(Count(shot, Box(s, 140, 546, 400, 34), IsWin) > Area(s, 1, 1) * 100, "No reward text.");
    }

    [WindowFact]
    public void A_replay_shows_the_replay_badge_the_progress_and_its_controls()
    {
        var shot = Showcase("replay", 1280, 720, out var s);

        Assert.True(Count(shot, Box(s, 34, 40, 28, 16), IsRed) > Area(s, 10, 10), "No red replay dot.");
        Assert.True(Count(shot, Box(s, 60, 30, 150, 36), IsWhite) > Area(s, 1, 1) * 150, "No REPLAY title.");
        // The bar stands above the banner's place along the bottom edge.
        var progress = BoundingBox(shot, Box(s, 110, 570, 1060, 20), IsAccent);
        Assert.True(progress.Count > Area(s, 20, 6), "No progress on the replay bar.");
        Assert.True(progress.Width < 1050 * s, "The progress bar is full at the start of the replay.");
        Assert.True(Count(shot, Box(s, 976, 592, 190, 52), IsAccent) > Area(s, 150, 40), "No exit-replay button.");
        // The racing panel is gone: no position card at the top left beyond the badge.
        Assert.True(Count(shot, Box(s, 22, 138, 240, 98), IsCard) < Area(s, 240, 98) / 10, "The standings still show during the replay.");
    }

    // ---- pixels ---------------------------------------------------------------------------------------

    static bool IsCard((byte R, byte G, byte B) p) => p.R < 50 && p.G < 55 && p.B < 65;

    static bool IsWhite((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;

    static bool IsAccent((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 60 and < 130 && p.B < 80;

    static bool IsYellow((byte R, byte G, byte B) p) => p.R > 220 && p.G > 200 && p.B < 80;

    static bool IsNitro((byte R, byte G, byte B) p) => p.R < 110 && p.G > 170 && p.B > 220;

    static bool IsRed((byte R, byte G, byte B) p) => p.R > 220 && p.G < 100 && p.B < 110 && p.B > 40;

    static bool IsWin((byte R, byte G, byte B) p) => p.G > 180 && p.R < 120 && p.B is > 80 and < 170;

    readonly record struct Region(int X, int Y, int Width, int Height);

    readonly record struct Found(int Left, int Right, int Count)
    {
        public int Width => Right - Left;

        public double CenterX => (Left + Right) / 2.0;
    }

    static Region Box(double s, int x, int y, int width, int height) => new((int)(x * s), (int)(y * s), (int)(width * s), (int)(height * s));

    static int Area(double s, int width, int height) => (int)(width * height * s * s);

    static int Count(PngImage image, Region box, Func<(byte R, byte G, byte B), bool> match) => BoundingBox(image, box, match).Count;

    static Found BoundingBox(PngImage image, Region box, Func<(byte R, byte G, byte B), bool> match)
    {
        int left = int.MaxValue, right = int.MinValue, count = 0;
        for (var y = Math.Max(0, box.Y); y < Math.Min(image.Height, box.Y + box.Height); y++)
        {
            for (var x = Math.Max(0, box.X); x < Math.Min(image.Width, box.X + box.Width); x++)
            {
                if (!match(image[x, y]))
                    continue;
                count++;
                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
            }
        }
        return count == 0 ? new Found(0, 0, 0) : new Found(left, right, count);
    }

    // ---- running the game -----------------------------------------------------------------------------

    /// <summary>Runs the showcase at <paramref name="stage"/> in a fresh data folder and loads its last frame (copied to <see cref="ShotFolder"/>).</summary>
    PngImage Showcase(string stage, int width, int height, out double scale)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var name = $"{stage}-{width}x{height}";
        var shot = Path.Combine(folder, name + ".png");
        var (exitCode, output) = GameProcess.Run(new Dictionary<string, string> { [RaceHudShowcase.StageVariable] = stage },
            "--scene", RaceHudShowcase.Name, "--frames", "420", "--width", width.ToString(), "--height", height.ToString(),
            "--screenshot", shot, "--data-dir", Path.Combine(folder, "data-" + name));

        Assert.True(exitCode == 0, $"{name}: the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        Assert.Contains(RaceHudShowcase.ReadyLine(RaceHudShowcase.ParseStage(stage)), output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), $"{name}: no screenshot at {shot}:\n{output}");
        Directory.CreateDirectory(ShotFolder);
        File.Copy(shot, Path.Combine(ShotFolder, name + ".png"), overwrite: true);
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        scale = height / 720.0;
        return image;
    }

    public void Dispose() => GameProcess.DeleteFolder(folder);
}
