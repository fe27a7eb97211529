namespace Trakka.Tests.Window;

/// <summary>
/// The race command run headless (presenting nothing: no poses, particles, labels, widgets or
/// sound) and in a window that draws every frame: the same seed gives the same race.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowRaceTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => GameProcess.DeleteFolder(folder);

    [WindowFact]
    public void A_race_drawn_in_a_window_gives_the_headless_standings_and_times_for_its_seed()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        // A motorbike among the cars, so that the rider's figure and the fork are drawn too; a small
        // window keeps the software renderer quick.
        string[] race = ["race", "--track", "2", "--opponents", "3", "--laps", "1", "--seed", "5", "--vehicle", "Streetbike"];
        var (headlessExit, headless) = GameProcess.Run(null, [.. race, "--data-dir", Path.Combine(folder, "headless")]);
        var (windowExit, window) = GameProcess.Run(null, TimeSpan.FromMinutes(4),
            [.. race, "--window", "--width", "320", "--height", "240", "--data-dir", Path.Combine(folder, "window")]);

        Assert.True(headlessExit == 0, $"The headless race exited with {headlessExit}:\n{headless}");
        Assert.True(windowExit == 0, $"The race in the window exited with {windowExit}:\n{window}");
        var standings = Standings(headless);
        Assert.Equal(4, standings.Count);
        Assert.Contains(standings, line => line.Contains("(player) | Streetbike", StringComparison.Ordinal));
        Assert.Equal(standings, Standings(window));
    }

    // One line per racer: place, name, vehicle, total time, best lap, laps, respawns, contacts and the laps.
    static List<string> Standings(string output) =>
        [.. output.Split('\n').Select(line => line.Trim()).Where(line => line.Length > 0 && char.IsAsciiDigit(line[0]) && line.Contains(" | ", StringComparison.Ordinal))];
}
