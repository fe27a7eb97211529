using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trakka.Content.TestTracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Services;

namespace Trakka.Desktop;

/// <summary>The performance figures of the budgets, measured headless, one per line as "name: value unit".</summary>
internal static partial class Bench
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
        RaceFigures(output);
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
}
