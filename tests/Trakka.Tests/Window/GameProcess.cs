using System.Diagnostics;

namespace Trakka.Tests.Window;

/// <summary>Starts the built game as its own process and collects what it printed.</summary>
internal static class GameProcess
{
    /// <summary>Runs the game with <paramref name="args"/> and extra environment variables; answers its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var game = typeof(Trakka.Desktop.CommandLine).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // The picture is what is tested: keep the sound device out of it.
        start.Environment["TRAKKA_NO_AUDIO"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "The game did not exit within two minutes.\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
