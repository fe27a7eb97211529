using System.Diagnostics;
using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;

namespace Trakka.Desktop;

// The race HUD's and the replay's figures, from one headless race of 8 racers.
internal static partial class Bench
{
    /// <summary>Race seconds the replay figure records.</summary>
    const float ReplaySeconds = 180f;

    /// <summary>
    /// replay_3min_8racers_mb: the memory the replay holds (its blocks, reserved ones included) after
    /// recording 3 minutes of an 8-racer race
    /// (a circuit of 3 laps, everybody on the AI). replay_record_step_alloc_bytes: bytes one
    /// recording step of the 8 racers allocates. hud_frame_ms: median time of one HUD frame during
    /// that race: the HUD's own update (racing texts, standings, speedometer) plus laying out and
    /// drawing every screen layer (HUD, name labels, fade) onto a canvas that discards the drawing.
    /// </summary>
    static void RaceHudFigures(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trakka-bench-" + Environment.ProcessId);
        Storage.Configure(folder);
        try
        {
            using var host = new HeadlessHost(HeadlessRace.FrameTime);
            HeadlessRace.Load(new RaceRequest(0, RaceType.Circuit, 7, 3, "Medium", "Hatchback", Seed: 1));
            var started = 0;
            while (RaceManager.instance is not { raceStarted: true } && started++ < 2000)
                host.Step();
            var replay = ReplayManager.instance!;
            var hud = RaceUI.instance!;
            var canvas = new DiscardingCanvas(new Vector2(1280f, 720f));
            var frames = (int)(ReplaySeconds / HeadlessRace.FrameTime);
            var hudSamples = new List<double>(frames / 10);
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                if (i % 10 != 0 || i < 500)
                    continue;
                var start = Stopwatch.GetTimestamp();
                hud.InvokeUpdate();
                ScreenLayers.DrawAll(canvas);
                hudSamples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            var bytes = replay.RecordingBytes();
            Report(output, "replay_3min_8racers_mb", bytes / (1024.0 * 1024.0), "MB");

            // The recording steps themselves, apart from the rest of the frame.
            const int steps = 1000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steps; i++)
                replay.InvokeFixedUpdate();
            Report(output, "replay_record_step_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps, "B");

            hudSamples.Sort();
            Report(output, "hud_frame_ms", hudSamples.Count > 0 ? hudSamples[hudSamples.Count / 2] : double.NaN, "ms");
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

    /// <summary>A screen canvas that measures text roughly and draws nothing.</summary>
    sealed class DiscardingCanvas(Vector2 size) : IScreenCanvas
    {
        public Vector2 Size { get; } = size;

        public void FillRect(Rect rect, Color color, float cornerRadius = 0f) { }

        public void DrawRectOutline(Rect rect, float thickness, Color color, float cornerRadius = 0f) { }

        public void FillGradient(Rect rect, Color top, Color bottom) { }

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }

        public void FillCircle(Vector2 center, float radius, Color color) { }

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }

        public void DrawTexture(Texture texture, Rect destination, Rect? source, Color tint, float rotationDegrees = 0f, Vector2 pivot = default) { }

        public void DrawText(string text, Vector2 position, float size, Color color, Font? font = null, float rotationDegrees = 0f) { }

        public Vector2 MeasureText(string text, float size, Font? font = null) => new(text.Length * size * 0.55f, size);

        public void PushClip(Rect rect) { }

        public void PopClip() { }
    }
}
