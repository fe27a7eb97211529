using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Content.Showcases;
using Trakka.Content.TestTracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Content.Tracks;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Window;
using Trakka.Platform.Mathematics;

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
        RenderFigures(output, []);
        Report(output, "physics_step_8cars_ms", PhysicsStepWithCars(8, out var stepAllocated), "ms");
        Report(output, "physics_step_8cars_alloc_bytes", stepAllocated, "B");
        RaceHudFigures(output);
        RaceFigures(output);
        return 0;
    }

    /// <summary>Only the render figures (see <see cref="RenderFigures"/>).</summary>
    public static int RunRender(TextWriter output, IReadOnlyList<int>? tracks = null)
    {
        RenderFigures(output, tracks ?? []);
        return 0;
    }

    /// <summary>
    /// Frames per second and the 95th-percentile frame time in one window on the current display,
    /// at the default quality level, with no frame cap and no sound device: the race scene with 8
    /// racers (the player's car driven by the AI, so the chase camera runs round the track), from
    /// the grid through the countdown into the race, at 1280×720 and at 1920×1080 (the display must
    /// be that large); the Harbour circuit's visuals alone seen from a camera running round the
    /// lap; and the small render test scene. The race at 1280×720 also gives the processor time
    /// of a frame, all threads of the process together (the software renderer's among them): a
    /// figure that other programs on a shared machine move far less than the frame rate. The race
    /// of two players on a split screen (8 racers: the two players' cars, driven by the AI, and 6
    /// opponents) is measured at 1280×720 right after the race of one, for their ratio.
    /// With <paramref name="tracks"/>, only the race at 1280×720, on each of those circuits
    /// (<c>render_fps_1280x720_NAME</c>, <c>render_frame_ms_p95_NAME</c>, <c>render_cpu_ms_per_frame_NAME</c>).
    /// </summary>
    static void RenderFigures(TextWriter output, IReadOnlyList<int> tracks)
    {
        (string scene, int width, int height, string fps, string p95, string? cpu, double seconds, int track)[] figures = tracks.Count > 0
            ? [.. tracks.Select(t => (RaceScene.SceneName, 1280, 720, $"render_fps_1280x720_{HeadlessRace.Tracks[t].Name}",
                $"render_frame_ms_p95_{HeadlessRace.Tracks[t].Name}", (string?)$"render_cpu_ms_per_frame_{HeadlessRace.Tracks[t].Name}", 15d, t))]
            :
            [
                (RaceScene.SceneName, 1280, 720, "render_fps_1280x720", "render_frame_ms_p95", "render_cpu_ms_per_frame", 20, 0),
                (SplitRace, 1280, 720, "render_fps_split_1280x720", "render_split_frame_ms_p95", "render_split_cpu_ms_per_frame", 20, 0),
                (RaceScene.SceneName, 1920, 1080, "render_fps_1920x1080", "render_frame_ms_p95_1920x1080", null, 15, 0),
                (TrackPreviewScene.Name, 1280, 720, "render_fps_track_1280x720", "render_track_frame_ms_p95", null, 8, 0),
                (RenderTestScene.Name, 1280, 720, "render_test_fps_1280x720", "render_test_frame_ms_p95", null, 0, 0),
            ];
        if (!WindowHost.HasDisplay)
        {
            foreach (var figure in figures)
                Skipped(output, figure.fps, figure.p95, "no display");
            return;
        }
        var targetBefore = Application.TargetFrameRate;
        var done = 0;
        var data = Path.Combine(Path.GetTempPath(), "trakka-bench-" + Environment.ProcessId);
        try
        {
            Application.TargetFrameRate = -1;
            // The race reads its set-up from a save record of its own, never the player's.
            Storage.Configure(data);
            Loom_SaveSystem.LoadProgress();
            SaveData.Instance!.RaceData = new RaceData("Circuit", "Hard", 7, 3, 100);
            RaceScene.Next = new RaceSetup(Seed: 1, PlayerAutoPilot: true);
            using var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Audio = false, Title = "Trakka Racing bench" });
            TrackPreviewScene.Track = TrackCatalog.Harbour.Name;
            TrackPreviewScene.View = "drive";
            foreach (var (scene, width, height, fps, p95, cpu, seconds, track) in figures)
            {
                SaveData.Instance!.CurrentTrackIndex = track;
                if (!host.Resize(width, height))
                {
                    Skipped(output, fps, p95, $"the display is smaller than {width}×{height}");
                    done++;
                    continue;
                }
                // The split race is the race scene with two players' race handed to it.
                RaceScene.Next = new RaceSetup(Seed: 1, PlayerAutoPilot: true, TwoPlayers: scene == SplitRace ? SplitRaceOfEight : null);
                var (rate, slowFrame, processor) = Measure(host, scene == SplitRace ? RaceScene.SceneName : scene, seconds);
                Report(output, fps, rate, "fps");
                Report(output, p95, slowFrame, "ms");
                if (cpu != null)
                    Report(output, cpu, processor, "ms");
                done++;
            }
        }
        catch (InvalidOperationException e)
        {
            foreach (var figure in figures.Skip(done))
                Skipped(output, figure.fps, figure.p95, e.Message);
        }
        finally
        {
            Application.TargetFrameRate = targetBefore;
            RaceScene.Next = new RaceSetup();
            Storage.Configure(null);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // The figure's name for the race scene raced by two players.
    const string SplitRace = "split race";

    static TwoPlayerRace SplitRaceOfEight => new(0, RaceType.Circuit, 3, 6, AiDifficulty.Hard, HeadlessRace.Vehicles[0], HeadlessRace.Vehicles[Math.Min(2, HeadlessRace.Vehicles.Count - 1)]);

    /// <summary>
    /// Frames per second, the 95th-percentile frame time and the processor time per frame (all
    /// threads) of <paramref name="scene"/> over 600 frames, or over <paramref name="seconds"/> when
    /// above 0, after a warm-up.
    /// </summary>
    static (double fps, double p95, double cpuPerFrame) Measure(WindowHost host, string scene, double seconds)
    {
        const int warmUp = 60;
        const int measured = 600;
        var samples = new List<double>(measured);
        SceneManager.LoadSceneNow(scene);
        host.Run(warmUp);
        host.FrameFinished += samples.Add;
        try
        {
            using var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var start = Stopwatch.GetTimestamp();
            if (seconds > 0)
            {
                while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
                    host.Run(10);
            }
            else
            {
                host.Run(measured);
            }
            var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            samples.Sort();
            return (samples.Count / elapsed, samples[(int)(samples.Count * 0.95)], cpu / samples.Count);
        }
        finally
        {
            host.FrameFinished -= samples.Add;
        }
    }

    static void Skipped(TextWriter output, string fps, string p95, string why)
    {
        output.WriteLine($"{fps}: skipped ({why})");
        output.WriteLine($"{p95}: skipped ({why})");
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
        // The plain vehicles, built here: registering the catalog would put them in place of the
        // race's racers under the same names, and the race figure taken after this one would run
        // with a player that is no racer.
        GameLayers.Define();
        var templates = VehicleDesigns.Cars.Select(VehicleCatalog.BuildCar).ToArray();
        using var host = new HeadlessHost(Time.DefaultFixedDeltaTime);
        TestGrounds.BuildTestSurface();
        var lanes = new[] { -7.5f, -2.5f, 2.5f, 7.5f, 25f, 45f, -25f, -45f };
        var cars = new Car_Controller[count];
        for (var i = 0; i < count; i++)
        {
            var template = templates[i % templates.Length];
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
