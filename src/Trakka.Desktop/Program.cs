using Trakka.Content;
using Trakka.Content.Scenes;
using Trakka.Content.Settings;
using Trakka.Content.Showcases;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Window;

namespace Trakka.Desktop;

static class Program
{
    /// <summary>The scene the game starts in.</summary>
    const string FirstScene = "SplashScreen";

    static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
            return Refuse(error, withUsage: true);
        if (options.Command == Command.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Every command starts from the game's own settings: the kit settings hold the project id,
        // from which the save key is derived, so the game and the race command read one save.
        SettingsCatalog.Register();
        switch (options.Command)
        {
            case Command.Bench:
                Log.ConsoleLevel = LogLevel.Warning;
                GameContent.RegisterScenes();
                Showcases.Register();
                return options.RenderOnly ? Bench.RunRender(Console.Out, options.SweepTracks) : Bench.Run(Console.Out);
            case Command.Race:
                Log.ConsoleLevel = LogLevel.Warning;
                return options.RaceInWindow
                    ? RaceCommand.RunInWindow(options.Race, options.DataDir, options.Width ?? 1280, options.Height ?? 720, Console.Out, Console.Error, options.Json, options.SaveReplay,
                        options is { Frames: { } frames, Screenshot: { } shot } ? (frames, shot) : null)
                    : RaceCommand.Run(options.Race, options.DataDir, Console.Out, options.Json, options.SaveReplay);
            case Command.Sweep:
                Log.ConsoleLevel = LogLevel.Warning;
                return SweepCommand.Run(options.Seeds, options.Jobs, options.SweepTracks, Console.Out, Console.Error);
            case Command.VehicleTest:
                Log.ConsoleLevel = LogLevel.Warning;
                return VehicleTestCommand.Run(options.Vehicle, Console.Out, Console.Error);
        }

        // Everything that can be refused is checked before anything is written: the log of the
        // last run is only rotated once this run is going to start.
        InputScript? script = null;
        if (options.Script != null)
        {
            script = InputScript.Load(options.Script, out var scriptError);
            if (script == null)
                return Refuse(scriptError);
        }
        // A server address the game would refuse is refused here too, rather than leaving the game to
        // run without its configuration server.
        var addressProblems = Trakka.Game.Shared.SharedConstants.EnvironmentProblems();
        if (addressProblems.Count > 0)
            return Refuse(string.Join(Environment.NewLine + "Trakka: ", addressProblems));

        Storage.Configure(options.DataDir);
        GameContent.RegisterScenes();
        var scene = options.Scene ?? FirstScene;
        // A showcase is not part of the game: its scenes are there only when the command line asks for one.
        if (!SceneManager.IsRegistered(scene))
            Showcases.Register();
        if (!SceneManager.IsRegistered(scene))
            return Refuse($"there is no scene '{scene}'. Scenes: {string.Join(", ", SceneManager.RegisteredNames)}");

        if (Storage.IsWritable)
            Log.OpenFile(Storage.PathOf("trakka.log"));
        Log.Info($"Trakka Racing {Application.Version}, data folder {Storage.PersistentDataPath}");
        if (options.Input is { } input)
            RaceScene.Next = RaceScene.Next with { PlayerInput = input };
        if (options.TwoPlayers)
            RaceScene.Next = RaceScene.Next with { TwoPlayers = CommandLine.DefaultTwoPlayers };

        if (!WindowHost.HasDisplay)
        {
            if (options.Frames is { } headlessFrames && options.Screenshot == null)
            {
                // Without a display a frame count still runs the game, headless, for smoke checks.
                if (script != null)
                    Log.Warning("The script is played only in a window: it is left out of this headless run.");
                using var headless = new HeadlessHost(1f / 60f);
                SceneManager.LoadSceneNow(scene);
                headless.Run(headlessFrames);
                Log.Info($"Ran {headlessFrames} frames of '{scene}' headless (no display).");
                return 0;
            }
            Console.Error.WriteLine("Trakka: no display to open the game window on (DISPLAY is not set).");
            return 1;
        }

        // The stored quality level is in force from the first frame, and the window opens as the
        // display settings say (a size or full screen on the command line goes first).
        Loom_GameSettings.ApplyStoredQualityBeforeStart();
        var display = GameSettingsModel.StoredDisplay();
        var sized = options.Width != null || options.Height != null;
        if (display.FrameCap is { } cap)
            Application.TargetFrameRate = cap > 0 ? cap : -1;
        try
        {
            using var host = new WindowHost(new WindowOptions
            {
                Width = options.Width ?? (sized ? 1280 : display.Size?.Width ?? 1280),
                Height = options.Height ?? (sized ? 720 : display.Size?.Height ?? 720),
                Fullscreen = options.Fullscreen || (!sized && display.FullScreen == true),
                VSync = display.VSync == true,
                Audio = Environment.GetEnvironmentVariable("TRAKKA_NO_AUDIO") != "1",
            });
            script?.Attach(host);
            SceneManager.LoadSceneNow(scene);
            var written = host.Run(options.Frames, options.Screenshot);
            if (script?.Failure is { } failure)
            {
                Console.Error.WriteLine($"Trakka: the script failed: {failure}");
                return 3;
            }
            if (!written)
            {
                Console.Error.WriteLine($"Trakka: the screenshot could not be written to {options.Screenshot}.");
                return 1;
            }
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            Console.Error.WriteLine($"Trakka: {e.Message}");
            return 1;
        }
    }

    // A wrong argument: what is wrong (and the usage for a wrong command line), status 2.
    static int Refuse(string reason, bool withUsage = false)
    {
        Console.Error.WriteLine($"Trakka: {reason}");
        if (withUsage)
        {
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
        }
        return 2;
    }
}
