using System.Diagnostics;
using System.Globalization;
using Trakka.Content.Scenes;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Services;

namespace Trakka.Desktop;

// The race engine's figures, from whole headless races.
internal static partial class Bench
{
    /// <summary>race_8racers_speedup and race_step_alloc_bytes (see <see cref="RaceSpeedup"/>).</summary>
    static void RaceFigures(TextWriter output)
    {
        Report(output, "race_8racers_speedup", RaceSpeedup(out var allocated), "x");
        Report(output, "race_step_alloc_bytes", allocated, "B");
    }

    /// <summary>
    /// A whole 8-racer, 3-lap race on the first circuit, headless, from loading the scene to the
    /// last racer's finish: simulated seconds per wall-clock second, in a process warmed by the
    /// first 20 seconds of the same race (as the other figures are taken warm). Allocation is the
    /// mean per physics step over the racing once under way (10 to 130 seconds after the start).
    /// </summary>
    static double RaceSpeedup(out double allocatedPerStep)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trakka-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Storage.Configure(folder);
        try
        {
            var request = new RaceRequest(0, RaceType.Circuit, 7, 3, "Hard", HeadlessRace.Vehicles[0], 1);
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
