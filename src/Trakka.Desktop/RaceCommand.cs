using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Trakka.Content.Scenes;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Window;

namespace Trakka.Desktop;

/// <summary>The race command: one race headless (or in a window), every racer driven by the AI, then its standings.</summary>
internal static class RaceCommand
{
    public static int Run(RaceRequest request, string? dataDir, TextWriter output, bool json = false, bool saveReplay = false) =>
        InDataFolder(dataDir, () =>
        {
            using var host = new HeadlessHost(HeadlessRace.FrameTime, presents: false);
            var outcome = HeadlessRace.Run(host, request);
            return saveReplay && !SaveReplay(output) ? 1 : Report(outcome, output, json);
        });

    /// <summary>
    /// The same race in a window of <paramref name="width"/> × <paramref name="height"/>, silent,
    /// everything drawn every frame, one physics step a frame (the frame clock is not the wall
    /// clock): it gives the standings and times of the headless race. With <paramref name="shot"/>
    /// it stops after <c>Frames</c> frames and writes the last to the shot's file: a picture of any
    /// circuit, vehicle and race at a given moment.
    /// </summary>
    public static int RunInWindow(RaceRequest request, string? dataDir, int width, int height, TextWriter output, TextWriter errors, bool json = false, bool saveReplay = false,
        (int Frames, string File)? shot = null) =>
        InDataFolder(dataDir, () =>
        {
            var targetBefore = Application.TargetFrameRate;
            Application.TargetFrameRate = -1;
            try
            {
                using var host = new WindowHost(new WindowOptions { Width = width, Height = height, Audio = false, Title = "Trakka Racing race" });
                if (shot is { } picture)
                    return Picture(host, request, picture.Frames, picture.File, output, errors);
                var outcome = HeadlessRace.Run(host, request);
                return saveReplay && !SaveReplay(output) ? 1 : Report(outcome, output, json);
            }
            catch (InvalidOperationException e)
            {
                errors.WriteLine($"Trakka: {e.Message}");
                return 1;
            }
            finally
            {
                Application.TargetFrameRate = targetBefore;
            }
        });

    static int Picture(WindowHost host, RaceRequest request, int frames, string file, TextWriter output, TextWriter errors)
    {
        HeadlessRace.Run(host, request, MathF.Max(1, frames - 1) * HeadlessRace.FrameTime);
        var written = false;
        host.ScreenshotTaken += (_, ok) => written = ok;
        host.CaptureNextFrame(file);
        host.RunFrame(HeadlessRace.FrameTime);
        if (!written)
        {
            errors.WriteLine($"Trakka: the screenshot could not be written to {file}.");
            return 1;
        }
        output.WriteLine($"Screenshot of frame {frames} written to {file}.");
        return 0;
    }

    // Without a data folder of its own the race keeps its save in a fresh folder, so that a race
    // from the command line never touches the player's progress.
    static int InDataFolder(string? dataDir, Func<int> race)
    {
        var folder = dataDir ?? Path.Combine(Path.GetTempPath(), "trakka-race-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Storage.Configure(folder);
        try
        {
            return race();
        }
        finally
        {
            if (dataDir == null)
                TryDelete(folder);
        }
    }

    static int Report(RaceOutcome outcome, TextWriter output, bool json)
    {
        if (json)
        {
            output.WriteLine(JsonSerializer.Serialize(outcome, JsonOptions));
        }
        else
        {
            foreach (var line in Format(outcome, PeakMegabytes()))
                output.WriteLine(line);
        }
        return outcome.Ended ? 0 : 1;
    }

    /// <summary>The most memory the process has held so far (its peak resident set), in megabytes.</summary>
    public static double PeakMegabytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Keeps the race's replay as the result card's button would; prints "replay: PATH" or why it could not.</summary>
    static bool SaveReplay(TextWriter output)
    {
        if (ReplayManager.instance is not { } replay || (replay.replayState == ReplayState.Recording ? replay.GetTotalFrames() : replay.TotalFrames) < 1)
        {
            Console.Error.WriteLine("error: the race recorded no replay (a time trial has none).");
            return false;
        }
        if (replay.replayState == ReplayState.Recording)
            replay.StopRecording();
        try
        {
            output.WriteLine("replay: " + replay.SaveReplay().GetAwaiter().GetResult());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: the replay could not be saved: " + e.Message);
            return false;
        }
    }

    /// <summary>How outcomes are written and read as JSON (lap figures may be NaN).</summary>
    public static readonly JsonSerializerOptions JsonOptions = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>
    /// A header, one line per racer (place, name, vehicle, total, best lap, laps, respawns, barrier
    /// contacts, then lap by lap: time, barrier and racer contacts, seconds the barrier contacts
    /// cost), the first laps against the flying laps, and the timing line (with the process's
    /// peak memory when given).
    /// </summary>
    public static IEnumerable<string> Format(RaceOutcome outcome, double peakMegabytes = 0)
    {
        yield return "pos | racer | vehicle | total | best lap | laps | respawns | barrier contacts | laps: time [barrier/racer contacts, seconds lost to barriers]";
        foreach (var r in outcome.Racers)
        {
            var total = r.KnockedOut ? "Knocked Out" : r.Finished ? RaceManager.FormatTime(r.TotalTime) : "Running...";
            var best = r.BestLap > 0f ? RaceManager.FormatTime(r.BestLap) : "--:--:--";
            var name = r.IsPlayer ? r.Name + " (player)" : r.Name;
            yield return string.Create(CultureInfo.InvariantCulture, $"{r.Position} | {name} | {r.Vehicle} | {total} | {best} | {r.Laps} | {r.Respawns} | {r.BarrierContacts} | {Laps(r)}");
        }
        yield return Spread(outcome);
        if (outcome.Racers.FirstOrDefault(r => r.IsPlayer) is { } player)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"player: {(player.Finished ? "finished " + player.Position : player.KnockedOut ? "knocked out" : "not finished")} of {outcome.Racers.Count} | coins won: {outcome.CoinsWon} | next level unlocked: {(outcome.LevelUnlocked ? "yes" : "no")}");
        var speedup = outcome.WallSeconds > 0 ? outcome.RaceSeconds / outcome.WallSeconds : 0;
        var timing = string.Create(CultureInfo.InvariantCulture, $"race_seconds: {outcome.RaceSeconds:0.00} wall_seconds: {outcome.WallSeconds:0.00} speedup: {speedup:0.0}");
        yield return peakMegabytes > 0 ? timing + string.Create(CultureInfo.InvariantCulture, $" peak_mb: {peakMegabytes:0.0}") : timing;
    }

    static string Laps(RacerResult racer) => string.Join("  ", racer.LapRecords.Select((lap, i) => string.Create(CultureInfo.InvariantCulture,
        $"{i + 1}: {(float.IsNaN(lap.Time) ? "--" : lap.Time.ToString("0.00", CultureInfo.InvariantCulture))} [{lap.BarrierContacts}/{lap.RacerContacts}, {(float.IsNaN(lap.ContactLoss) ? "?" : lap.ContactLoss.ToString("0.0", CultureInfo.InvariantCulture))}]")));

    /// <summary>"lap 1: fastest–slowest (spread s) | flying laps: fastest–slowest best (spread s)".</summary>
    static string Spread(RaceOutcome outcome)
    {
        static string Range(List<float> times) => times.Count == 0
            ? "none"
            : string.Create(CultureInfo.InvariantCulture, $"{times.Min():0.00}-{times.Max():0.00} s (spread {times.Max() - times.Min():0.00} s)");
        return "lap 1: " + Range([.. outcome.FirstLaps]) + " | flying laps: " + Range([.. outcome.BestFlyingLaps]);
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
