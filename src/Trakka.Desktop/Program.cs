using Trakka.Platform.Core;
using Trakka.Platform.Services;

namespace Trakka.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Trakka: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        switch (options.Command)
        {
            case Command.Help:
                Console.WriteLine(CommandLine.Usage);
                return 0;
            case Command.Bench:
                Log.ConsoleLevel = LogLevel.Warning;
                return Bench.Run(Console.Out);
            case Command.Race:
                Log.ConsoleLevel = LogLevel.Warning;
                return RaceCommand.Run(options.Race, options.DataDir, Console.Out);
            case Command.VehicleTest:
                Log.ConsoleLevel = LogLevel.Warning;
                return VehicleTestCommand.Run(options.Vehicle, Console.Out, Console.Error);
        }

        Storage.Configure(options.DataDir);
        if (Storage.IsWritable)
            Log.OpenFile(Storage.PathOf("trakka.log"));
        Log.Info($"Trakka Racing {Application.Version}, data folder {Storage.PersistentDataPath}");

        if (options.Frames is { } frames)
        {
            using var host = new HeadlessHost(1f / 60f);
            host.Run(frames);
            Log.Info($"Ran {frames} frames headless.");
            return 0;
        }

        // The window host is not built yet: only headless runs exist in this version.
        Console.Error.WriteLine("Trakka Racing: the game window is not available in this build yet; run with --frames N or bench.");
        return 0;
    }
}
