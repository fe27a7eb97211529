using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Content.TestTracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Services;

namespace Trakka.Desktop;

/// <summary>The performance figures of the budgets, measured headless, one per line as "name: value unit".</summary>
internal static class Bench
{
    sealed class Trivial : Component
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    public static int Run(TextWriter output)
    {
        Report(output, "frame_10k_components_ms", FrameWithComponents(10_000, out var allocated), "ms");
        Report(output, "frame_10k_components_alloc_bytes", allocated, "B");
        Report(output, "physics_step_8cars_ms", PhysicsStepWithCars(8, out var stepAllocated), "ms");
        Report(output, "physics_step_8cars_alloc_bytes", stepAllocated, "B");
        Report(output, "race_8racers_speedup", RaceSpeedup(out var raceAllocated), "x");
        Report(output, "race_step_alloc_bytes", raceAllocated, "B");
        return 0;
    }

    static void Report(TextWriter output, string name, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    /// <summary>Median time of one headless frame with <paramref name="count"/> trivial components, after a warm-up.</summary>
    static double FrameWithComponents(int count, out double allocatedPerFrame)
    {
        using var host = new HeadlessHost(1f / 60f);
        for (var i = 0; i < count; i++)
            new GameObject("c" + i).AddComponent<Trivial>();
        host.Run(120);

        const int frames = 600;
        var samples = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Array.Sort(samples);
        return samples[frames / 2];
    }

    /// <summary>
    /// Median time of one 0.02 s frame (one physics step with the wheels, controllers and surface
    /// effects) with <paramref name="count"/> vehicles driving on the test surface: four lanes on
    /// the road, two on grass, two on sand. Allocation is measured over the same frames.
    /// </summary>
    static double PhysicsStepWithCars(int count, out double allocatedPerStep)
    {
        VehicleCatalog.Register();
        using var host = new HeadlessHost(Time.DefaultFixedDeltaTime);
        TestGrounds.BuildTestSurface();
        var lanes = new[] { -7.5f, -2.5f, 2.5f, 7.5f, 25f, 45f, -25f, -45f };
        var cars = new Car_Controller[count];
        for (var i = 0; i < count; i++)
        {
            var design = VehicleDesigns.Cars[i % VehicleDesigns.Cars.Length];
            var template = Resources.Load<GameObject>(VehicleCatalog.PathOf(design.Name))!;
            cars[i] = Objects.Instantiate(template, new Vector3(lanes[i % lanes.Length], 0f, 20f + 12f * (i / lanes.Length)), Quaternion.Identity).GetComponent<Car_Controller>()!;
        }
        host.Step();
        foreach (var car in cars)
            car.controllable = true;

        void Drive()
        {
            for (var i = 0; i < cars.Length; i++)
            {
                var car = cars[i];
                var t = car.Transform;
                var headingError = GameMath.DeltaAngle(0f, t.EulerAngles.Y);
                car.steerInput = Math.Clamp(-headingError * 0.08f - (t.Position.X - lanes[i % lanes.Length]) * 0.03f, -1f, 1f);
                // Throttle up to about 120 km/h, so that the cars stay on the surface while measured.
                car.motorInput = car.currentSpeed < 120f ? 1f : 0.2f;
            }
            host.Step();
        }

        // Long enough a warm-up for the runtime to finish compiling the step's code.
        for (var i = 0; i < 400; i++)
            Drive();
        const int steps = 500;
        var samples = new double[steps];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Drive();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocatedPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;

        Array.Sort(samples);
        return samples[steps / 2];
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
            using (var warmUp = new HeadlessHost(HeadlessRace.FrameTime))
            {
                HeadlessRace.Load(request);
                warmUp.RunSeconds(20f);
            }
            using var host = new HeadlessHost(HeadlessRace.FrameTime);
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
