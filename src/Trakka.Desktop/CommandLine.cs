using System.Globalization;

namespace Trakka.Desktop;

/// <summary>What the command line asks for.</summary>
internal enum Command
{
    Play,
    Bench,
    VehicleTest,
    Help,
}

/// <summary>The parsed command line.</summary>
internal sealed record Options
{
    public Command Command { get; init; } = Command.Play;
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Vehicle { get; init; }
}

/// <summary>Reads the command line; a wrong argument is an error with a message, never a crash.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: Trakka [command] [options]

        Commands:
          (none)              play the game
          bench               print the performance figures, one per line as "name: value unit"
          vehicle-test        drive every vehicle (or --vehicle NAME) through the tuning trials and print the figures
          help                show this text

        Options:
          --data-dir DIR      keep saves, preferences and logs in DIR (also TRAKKA_DATA_DIR)
          --scene NAME        start in the named scene instead of the splash screen
          --width W           window width in pixels (default 1280)
          --height H          window height in pixels (default 720)
          --fullscreen        start in full screen
          --frames N          run N frames, then exit
          --screenshot FILE   with --frames: write the last frame to FILE (PNG)
          --vehicle NAME      with vehicle-test: only this vehicle
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "bench" when i == 0:
                    options = options with { Command = Command.Bench };
                    break;
                case "vehicle-test" when i == 0:
                    options = options with { Command = Command.VehicleTest };
                    break;
                case "--vehicle":
                    if (!TryValue(args, ref i, out var vehicle, out error))
                        return false;
                    options = options with { Vehicle = vehicle };
                    break;
                case "help" or "--help" or "-h":
                    options = options with { Command = Command.Help };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir, out error))
                        return false;
                    options = options with { DataDir = dir };
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var scene, out error))
                        return false;
                    options = options with { Scene = scene };
                    break;
                case "--width":
                    if (!TryNumber(args, ref i, 320, 7680, out var width, out error))
                        return false;
                    options = options with { Width = width };
                    break;
                case "--height":
                    if (!TryNumber(args, ref i, 240, 4320, out var height, out error))
                        return false;
                    options = options with { Height = height };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--frames":
                    if (!TryNumber(args, ref i, 1, int.MaxValue, out var frames, out error))
                        return false;
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var file, out error))
                        return false;
                    options = options with { Screenshot = file };
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unknown command '{arg}'";
                    return false;
            }
        }
        if (options.Vehicle != null && options.Command != Command.VehicleTest)
        {
            error = "--vehicle goes with vehicle-test";
            return false;
        }
        if (options.Screenshot != null && options.Frames == null)
        {
            error = "--screenshot needs --frames N";
            return false;
        }
        return true;
    }

    static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{args[i]} needs a value";
            return false;
        }
        value = args[++i];
        error = "";
        return true;
    }

    static bool TryNumber(IReadOnlyList<string> args, ref int i, int min, int max, out int value, out string error)
    {
        var name = args[i];
        if (!TryValue(args, ref i, out var text, out error))
        {
            value = 0;
            return false;
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"{name} needs a whole number from {min} to {max}, not '{text}'";
            return false;
        }
        return true;
    }
}
