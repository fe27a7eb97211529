using System.Diagnostics;
using System.Globalization;
using Trakka.Content.Scenes;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Desktop;

// The race engine's figures, from whole headless races.
internal static partial class Bench
{
    /// <summary>
    /// race_8racers_speedup, race_step_alloc_bytes and race_20racers_speedup (see
    /// <see cref="RaceSpeedup"/>), then race_startup_s and race_peak_mb (see <see cref="RaceProcess"/>).
    /// </summary>
    static void RaceFigures(TextWriter output)
    {
        Report(output, "race_8racers_speedup", RaceSpeedup(7, out var allocated), "x");
        Report(output, "race_step_alloc_bytes", allocated, "B");
        Report(output, "race_20racers_speedup", RaceSpeedup(19, out var allocated20), "x");
        Report(output, "race_20racers_step_alloc_bytes", allocated20, "B");
        if (RaceProcess(out var startup, out var peak))
        {
            Report(output, "race_startup_s", startup, "s");
            Report(output, "race_peak_mb", peak, "MB");
        }
        else
        {
            output.WriteLine("race_startup_s: skipped (the race command could not be run)");
            output.WriteLine("race_peak_mb: skipped (the race command could not be run)");
        }
    }

    /// <summary>
    /// The race command run as players run it, a fresh process each time, three times: the median
    /// of its whole run less the race itself (start-up, loading the race and exit) and the median
    /// of the peak memory it reports (its peak resident set, read from the process at the end).
    /// </summary>
    static bool RaceProcess(out double startupSeconds, out double peakMegabytes)
    {
        startupSeconds = peakMegabytes = 0;
        var executable = Environment.ProcessPath;
        if (executable == null)
            return false;
        var startups = new List<double>();
        var peaks = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // A host process (dotnet) runs the game's assembly: pass it on.
            if (!Path.GetFileNameWithoutExtension(executable).Equals("Trakka", StringComparison.OrdinalIgnoreCase) && Environment.GetCommandLineArgs() is [var assembly, ..])
                info.ArgumentList.Add(assembly);
            info.ArgumentList.Add("race");
            var start = Stopwatch.GetTimestamp();
            using var process = Process.Start(info);
            if (process == null)
                return false;
            process.StandardError.ReadToEndAsync();
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var whole = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (process.ExitCode != 0 || !TryTiming(text, "wall_seconds:", out var loop) || !TryTiming(text, "peak_mb:", out var peak))
                return false;
            startups.Add(whole - loop);
            peaks.Add(peak);
        }
        startups.Sort();
        peaks.Sort();
        startupSeconds = startups[1];
        peakMegabytes = peaks[1];
        return true;
    }

    /// <summary>The number after <paramref name="key"/> in the race command's timing line.</summary>
    static bool TryTiming(string text, string key, out double value)
    {
        value = 0;
        var at = text.LastIndexOf(key, StringComparison.Ordinal);
        if (at < 0)
            return false;
        var rest = text[(at + key.Length)..].TrimStart();
        var end = rest.IndexOfAny([' ', '\n', '\r']);
        return double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// A whole 3-lap race against <paramref name="opponents"/> AI racers on the first circuit,
    /// headless, presenting nothing, from loading the scene to the last racer's finish: simulated
    /// seconds per wall-clock second, in a process warmed by the first 20 seconds of the same race
    /// (as the other figures are taken warm). Allocation is the mean per physics step over the
    /// racing once under way (10 to 130 seconds after the start).
    /// </summary>
    static double RaceSpeedup(int opponents, out double allocatedPerStep)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trakka-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Storage.Configure(folder);
        try
        {
            var request = new RaceRequest(0, RaceType.Circuit, opponents, 3, "Hard", HeadlessRace.Vehicles[0], 1);
            using (var warmUp = new HeadlessHost(HeadlessRace.FrameTime, presents: false))
            {
                HeadlessRace.Load(request);
                warmUp.RunSeconds(20f);
            }
            using var host = new HeadlessHost(HeadlessRace.FrameTime, presents: false);
            var start = Stopwatch.GetTimestamp();
            HeadlessRace.Load(request);
            var manager = RaceManager.instance!;
            while (!manager.raceStarted)
                host.Step();
            host.RunSeconds(10f);
            const int steps = 6000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(steps);
            allocatedPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
            while (!HeadlessRace.IsOver(request) && Time.GameTime < 1200f)
                host.Step();
            return Time.GameTime / Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        finally
        {
            Storage.Configure(null);
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
