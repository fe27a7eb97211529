using System.Diagnostics;
using System.Globalization;
using Trakka.Platform.Core;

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
}
