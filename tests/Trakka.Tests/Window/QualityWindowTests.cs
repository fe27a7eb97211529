namespace Trakka.Tests.Window;

/// <summary>
/// One race in a window, switched through every graphics quality level while the grid waits for
/// the start (nothing moves yet): each level draws a real picture, and a change of level shows in
/// the next frames, with no restart.
/// </summary>
[Trait("Category", "Window")]
public sealed class QualityWindowTests : IDisposable
{
    static readonly string[] levels = ["Very Low", "Low", "Medium", "High"];

    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public QualityWindowTests() => Directory.CreateDirectory(folder);

    [WindowFact]
    public void Every_quality_level_draws_the_race_and_a_change_of_level_shows_at_once()
    {
        var script = string.Join('\n', [
            "wait-scene GamePlay",
            "wait 2.5",
            .. levels.SelectMany((level, i) => new[] { $"quality \"{level}\"", "wait 0.3", $"shot q{i}.png" }),
            "quit"]);
        var file = Path.Combine(folder, "quality.script");
        File.WriteAllText(file, script);
        var (exit, output) = GameProcess.Run(null, "--scene", "GamePlay", "--script", file, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.DoesNotContain("[error]", output);
        var shots = levels.Select((_, i) => PngImage.Load(Path.Combine(folder, $"q{i}.png"))).ToArray();

        for (var i = 0; i < shots.Length; i++)
        {
            var colours = new HashSet<int>();
            for (var y = 0; y < shots[i].Height; y += 8)
            {
                for (var x = 0; x < shots[i].Width; x += 8)
                {
                    var (r, g, b) = shots[i][x, y];
                    colours.Add(r << 16 | g << 8 | b);
                }
            }
            Assert.True(colours.Count > 300, $"{levels[i]}: only {colours.Count} colours in the picture.");
        }

        // Medium turns the sun's shadows on: the road round the player's car darkens where they fall.
        var shadowed = Darker(shots[1], shots[2], 300, 420, 980, 700);
        Assert.True(shadowed > 3000, $"Only {shadowed} pixels darkened from Low to Medium.");
        // High's larger shadow map and reach, and Very Low's shorter view, change the picture too.
        var changes = new[] { (0, 1), (2, 3) }.Select(p => (p.Item1, p.Item2, Changed(shots[p.Item1], shots[p.Item2]))).ToArray();
        Assert.True(changes.All(c => c.Item3 > 400), string.Join(", ", changes.Select(c => $"{c.Item3} pixels differ between {levels[c.Item1]} and {levels[c.Item2]}")));
    }

    /// <summary>Pixels in the box clearly darker in <paramref name="after"/> than in <paramref name="before"/>.</summary>
    static int Darker(PngImage before, PngImage after, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Brightness(after[x, y]) < Brightness(before[x, y]) - 12f)
                    count++;
            }
        }
        return count;
    }

    /// <summary>Pixels of the 3D view (above the frame-rate line) whose colour changed.</summary>
    static int Changed(PngImage a, PngImage b)
    {
        var count = 0;
        for (var y = 0; y < a.Height - 40; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 12)
                    count++;
            }
        }
        return count;
    }

    static float Brightness((byte R, byte G, byte B) c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public void Dispose() => GameProcess.DeleteFolder(folder);
}
