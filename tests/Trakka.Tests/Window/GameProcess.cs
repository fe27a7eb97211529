using System.Diagnostics;

namespace Trakka.Tests.Window;

/// <summary>Runs the built game as a child process and collects what it wrote.</summary>
public static class GameProcess
{
    /// <summary>
    /// Runs the game with <paramref name="args"/> and the sound device kept out of the picture, plus
    /// <paramref name="environment"/>; gives its exit code (−1 when it ran longer than two minutes) and its output.
    /// </summary>
    public static (int exitCode, string output) Run(IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Run(environment, TimeSpan.FromMinutes(2), args);

    /// <summary>As <see cref="Run(IReadOnlyDictionary{string, string}?, string[])"/>, with the game given <paramref name="limit"/> to finish.</summary>
    public static (int exitCode, string output) Run(IReadOnlyDictionary<string, string>? environment, TimeSpan limit, params string[] args)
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
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"The game did not exit within {limit.TotalSeconds:0} seconds.\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Removes a test's scratch folder, leaving it where a file is still held open.</summary>
    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
