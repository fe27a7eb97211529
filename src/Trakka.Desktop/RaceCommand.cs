using System.Globalization;
using Trakka.Content.Scenes;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Services;

namespace Trakka.Desktop;

/// <summary>The race command: one race headless, every racer driven by the AI, then its standings.</summary>
internal static class RaceCommand
{
    public static int Run(RaceRequest request, string? dataDir, TextWriter output)
    {
        // Without a data folder of its own the race keeps its save in a fresh folder, so that a
        // race from the command line never touches the player's progress.
        var folder = dataDir ?? Path.Combine(Path.GetTempPath(), "trakka-race-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Storage.Configure(folder);
        try
        {
            using var host = new HeadlessHost(HeadlessRace.FrameTime);
            var outcome = HeadlessRace.Run(host, request);
            foreach (var line in Format(outcome))
                output.WriteLine(line);
            return outcome.Ended ? 0 : 1;
        }
        finally
        {
            if (dataDir == null)
                TryDelete(folder);
        }
    }

    /// <summary>One line per racer, then the timing line.</summary>
    public static IEnumerable<string> Format(RaceOutcome outcome)
    {
        foreach (var r in outcome.Racers)
        {
            var total = r.KnockedOut ? "Knocked Out" : r.Finished ? RaceManager.FormatTime(r.TotalTime) : "Running...";
            var best = r.BestLap > 0f ? RaceManager.FormatTime(r.BestLap) : "--:--:--";
            var name = r.IsPlayer ? r.Name + " (player)" : r.Name;
            yield return string.Create(CultureInfo.InvariantCulture, $"{r.Position} | {name} | {r.Vehicle} | {total} | {best} | {r.Respawns}");
        }
        var speedup = outcome.WallSeconds > 0 ? outcome.RaceSeconds / outcome.WallSeconds : 0;
        yield return string.Create(CultureInfo.InvariantCulture, $"race_seconds: {outcome.RaceSeconds:0.00} wall_seconds: {outcome.WallSeconds:0.00} speedup: {speedup:0.0}");
    }

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
