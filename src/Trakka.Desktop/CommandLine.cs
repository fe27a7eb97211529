/*
 * Turns the argument list into one immutable Options record, or into a single error message.
 * TryParse walks the arguments once from left to right and replaces the record with a changed copy
 * at each option. The index is shared by reference: TryValue, and TryNumber and TryRaceOption
 * through it, move it onto the value they read, and the loop then steps past it. Race settings
 * gather in a nested RaceRequest, which TryRaceOption copies with one field changed. Rules that
 * join several options wait until the loop has ended, and ApplyLevel comes last because a career
 * level depends on the circuit chosen.
 */
using System.Globalization;
using Trakka.Content.Career;
using Trakka.Content.Scenes;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Content.Tracks;

namespace Trakka.Desktop;

/// <summary>What the command line asks for.</summary>
internal enum Command
{
    Play,
    Bench,
    Race,
    Sweep,
    VehicleTest,
    Help,
}

/// <summary>The parsed command line.</summary>
internal sealed record Options
{
    /// <summary>
    /// Stays Play when no command word is given, so options alone, such as `--fullscreen`, apply to
    /// the game.
    /// </summary>
    public Command Command { get; init; } = Command.Play;
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Null means the option was not given; a value that is present has passed the range check in
    /// TryParse.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public RaceRequest Race { get; init; } = CommandLine.DefaultRace;
    /// <summary>
    /// Holds the text given to vehicle-test as typed, not checked against the known vehicles here.
    /// The race command's vehicle goes into Race.Vehicle instead, after a lookup.
    /// </summary>
    public string? Vehicle { get; init; }
    public InputTypes? Input { get; init; }
    public string? Script { get; init; }
    public bool RenderOnly { get; init; }
    public bool Json { get; init; }
    public bool SaveReplay { get; init; }
    /// <summary>
    /// Usage repeats this default, and the one for Jobs, as plain text, so change them together.
    /// </summary>
    public int Seeds { get; init; } = 3;
    public int Jobs { get; init; } = 4;
    public bool RaceInWindow { get; init; }
    public bool TwoPlayers { get; init; }

    /// <summary>The circuits a sweep runs on (empty: every circuit), or a render bench races on (empty: its usual figures).</summary>
    public IReadOnlyList<int> SweepTracks { get; init; } = [];
}

/// <summary>Reads the command line; a wrong argument is an error with a message, never a crash.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Ranges and defaults are written out here by hand and must follow the parsing code. For
    /// example, "0 to 19" opponents holds only while TrackGeometry.GridSize is 20, because the
    /// check uses GridSize - 1, and the bracketed race defaults mirror DefaultRace.
    /// </summary>
    public const string Usage = """
        Usage: Trakka [command] [options]

        Commands:
          (none)              play the game
          bench               print the performance figures, one per line as "name: value unit"
          race                run one race headless, every racer (the player too) driven by the AI,
                              and print the standings, times and contacts
          sweep               run every race type on every track at every difficulty, and every
                              career level, a few seeds each (races in parallel), and print the
                              race-quality tables and checks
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
          --script FILE       play the player's input from FILE (window tests; see InputScript)
          --vehicle NAME      with vehicle-test: only this vehicle
          --render            with bench: only the render figures; with --track N (more than once
                              for more circuits), the race at 1280×720 on each circuit given
          --window            with race: run it in a window (--width, --height), drawing every frame,
                              one physics step a frame as headless: the standings come out the same;
                              with --frames N --screenshot FILE, stop after N frames and write the last
          --input TYPE        the race's controls: Desktop (keyboard and game pad, the default),
                              Mobile (the on-screen touch controls, worked with the mouse)
                              or Automatic (the same as Mobile)
          --two-players       the race scene (--scene GamePlay) races two players on a split screen:
                              a circuit race of 3 laps against 4 Medium opponents, the first player
                              in the first vehicle, the second in the next one

        Race options (defaults in brackets):
          --track N           circuit number from 0, or its name [0]
          --type T            Circuit, LapKnockout, TimeTrial, SpeedTrap, Checkpoints, Elimination or Drift [Circuit]
          --opponents K       AI opponents, 0 to 19 [7]
          --laps L            laps, 1 to 100 [3]
          --difficulty D      Easy, Medium or Hard [Hard]
          --vehicle V         the player's vehicle [the first]
          --seed S            seed of the race's chance, a whole number from -2147483648 to
                              2147483647; the same seed repeats the race [1]
          --level N           race the track's career level N (from 1): its type, laps, opponents,
                              difficulty and rewards (not with --type, --laps, --opponents, --difficulty)
          --player-difficulty D  the difficulty the AI drives the player's vehicle at [--difficulty]
          --json              print the race's outcome as JSON
          --save-replay       keep the race's replay in the data folder's replays (needs --data-dir)

        Sweep options:
          --seeds N           seeds per race, 1 to 20 [3]
          --jobs N            races run at once, 1 to 32 [4]
          --track N           only this circuit (number from 0, or name); may be given more than once [all]
        """;

    /// <summary>The race of two players that --two-players starts.</summary>
    public static TwoPlayerRace DefaultTwoPlayers => new(0, RaceType.Circuit, 3, 4, AiDifficulty.Meduim, HeadlessRace.Vehicles[0], HeadlessRace.Vehicles[Math.Min(1, HeadlessRace.Vehicles.Count - 1)]);

    /// <summary>The race the race command runs when no option changes it.</summary>
    public static readonly RaceRequest DefaultRace = new(0, RaceType.Circuit, 7, 3, "Hard", HeadlessRace.Vehicles[0], 1);

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        // Both out values are set before the first argument is read. On failure options holds
        // whatever had been read until then, so it means something to a caller only when the
        // result is true.
        options = new Options();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                // A command word counts only as the first argument. In `--fullscreen race` the
                // word stands at index 1, fails this guard and ends in the default case as an
                // unknown command. Later guards rely on this, since they test the command already
                // set.
                case "bench" when i == 0:
                    options = options with { Command = Command.Bench };
                    break;
                case "race" when i == 0:
                    options = options with { Command = Command.Race };
                    break;
                case "sweep" when i == 0:
                    options = options with { Command = Command.Sweep };
                    break;
                // Under another command the guard fails and no other case takes the name, so `race
                // --seeds 2` is reported as an unknown option.
                case "--seeds" when options.Command == Command.Sweep:
                    if (!TryNumber(args, ref i, 1, 20, out var seeds, out error))
                        return false;
                    options = options with { Seeds = seeds };
                    break;
                case "--jobs" when options.Command == Command.Sweep:
                    if (!TryNumber(args, ref i, 1, 32, out var jobs, out error))
                        return false;
                    options = options with { Jobs = jobs };
                    break;
                case "--json" when options.Command == Command.Race:
                    options = options with { Json = true };
                    break;
                case "--save-replay" when options.Command == Command.Race:
                    options = options with { SaveReplay = true };
                    break;
                case "vehicle-test" when i == 0:
                    options = options with { Command = Command.VehicleTest };
                    break;
                // The unguarded race case further down also lists --vehicle, so this case has to
                // stand before it; otherwise vehicle-test could not take the option.
                case "--vehicle" when options.Command == Command.VehicleTest:
                    if (!TryValue(args, ref i, out var vehicle, out error))
                        return false;
                    options = options with { Vehicle = vehicle };
                    break;
                case "--render" when options.Command == Command.Bench:
                    options = options with { RenderOnly = true };
                    break;
                case "--window" when options.Command == Command.Race:
                    options = options with { RaceInWindow = true };
                    break;
                // Stands before the race case for the same reason as --vehicle above: there
                // --track would be refused for any command but race.
                case "--track" when options.Command is Command.Sweep or Command.Bench:
                    // Borrows the race parser just to turn a number or name into a circuit index.
                    // Only swept.Track is used; options.Race stays as it was.
                    if (!TryRaceOption(args, ref i, options.Race, out var swept, out error))
                        return false;
                    // Repeats are dropped and the order of first mention is kept: `--track 2
                    // --track 0 --track 2` gives 2, 0.
                    if (!options.SweepTracks.Contains(swept.Track))
                        options = options with { SweepTracks = [.. options.SweepTracks, swept.Track] };
                    break;
                case "--track" or "--type" or "--opponents" or "--laps" or "--difficulty" or "--vehicle" or "--seed" or "--level" or "--player-difficulty":
                    // These names are known whatever the command is, so the error can say where
                    // they belong instead of calling them unknown.
                    if (options.Command != Command.Race)
                    {
                        error = arg == "--vehicle" ? "--vehicle goes with race or vehicle-test" : $"{arg} goes with race";
                        return false;
                    }
                    if (!TryRaceOption(args, ref i, options.Race, out var race, out error))
                        return false;
                    options = options with { Race = race };
                    break;
                // Not tied to the first position: `race --laps 5 --help` ends as Help. The loop
                // goes on reading, so a bad argument after it still makes the parse fail.
                case "help" or "--help" or "-h":
                    options = options with { Command = Command.Help };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir, out error))
                        return false;
                    // TryValue lets an empty or blank argument through, as it refuses only a
                    // missing value or one that starts with two dashes, so blank folder names are
                    // caught here.
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder, not an empty name";
                        return false;
                    }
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
                case "--input":
                    if (!TryValue(args, ref i, out var input, out error))
                        return false;
                    // Enum.TryParse also accepts numeric text, so the second test turns numbers
                    // away: `mobile` is taken in any letter case, while `1` is reported as
                    // unknown.
                    if (!Enum.TryParse<InputTypes>(input, ignoreCase: true, out var inputType) || int.TryParse(input, out _))
                        return Unknown("input type", input, Enum.GetNames<InputTypes>(), out error);
                    options = options with { Input = inputType };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--two-players":
                    options = options with { TwoPlayers = true };
                    break;
                case "--frames":
                    if (!TryNumber(args, ref i, 1, int.MaxValue, out var frames, out error))
                        return false;
                    options = options with { Frames = frames };
                    break;
                case "--script":
                    if (!TryValue(args, ref i, out var script, out error))
                        return false;
                    options = options with { Script = script };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var file, out error))
                        return false;
                    options = options with { Screenshot = file };
                    break;
                default:
                    // A word without a leading dash is called a command, even when it is a stray
                    // value: `race --json 5` gives "unknown command '5'".
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unknown command '{arg}'";
                    return false;
            }
        }
        // Checked after the loop so that the order does not matter: `--screenshot a.png --frames
        // 10` is as good as the reverse.
        if (options.Screenshot != null && options.Frames == null)
        {
            error = "--screenshot needs --frames N";
            return false;
        }
        if (options.SaveReplay && options.DataDir == null)
        {
            // Without a data folder of its own the race runs in a scratch folder that goes afterwards.
            error = "--save-replay needs --data-dir DIR";
            return false;
        }
        // The same variable can be both input and output: the callee receives its own reference to
        // the record before it writes the out parameter, and the record is never changed in place.
        return ApplyLevel(args, options, out options, out error);
    }

    /// <summary>A race option <c>--level</c> stands for the career level's race, on the track chosen (in any order).</summary>
    static bool ApplyLevel(IReadOnlyList<string> args, Options parsed, out Options options, out string error)
    {
        options = parsed;
        error = "";
        var race = parsed.Race;
        // Level counts from 0 and a negative value means that no level was asked for, so the
        // request passes through untouched. This is also the way out for commands that take no
        // race options.
        if (race.Level < 0)
            return true;
        // Looks at the raw arguments because the request cannot show whether a field was set:
        // `--laps 3` leaves the same value as the default. An option's value cannot be mistaken
        // for one of these names, since TryValue refuses values that start with two dashes.
        var set = args.FirstOrDefault(a => a is "--type" or "--laps" or "--opponents" or "--difficulty");
        if (set != null)
        {
            error = $"{set} does not go with --level (the level sets it)";
            return false;
        }
        // The track index was checked against HeadlessRace.Tracks, yet it is used here on
        // CareerLevels.Tracks, so the two lists must keep the same order and length.
        var levels = CareerLevels.Tracks[race.Track].Count;
        if (race.Level >= levels)
        {
            // Adds 1 to get back the number the user typed: on a track with 3 levels, `--level 4`
            // is stored as 3, fails 3 >= 3 and is shown as '4'.
            error = $"--level needs a whole number from 1 to {levels} on {HeadlessRace.Tracks[race.Track].Name}, not '{race.Level + 1}'";
            return false;
        }
        // Builds a new request from these five values alone. Any other field that an option can
        // set must be passed on here or refused above, or it would be lost without a word.
        options = parsed with { Race = RaceRequest.ForLevel(race.Track, race.Level, race.Vehicle, race.Seed, race.PlayerDifficulty) };
        return true;
    }

    /// <summary>
    /// Reads the option at args[i] and returns a copy of the race with that one field changed; on
    /// failure result is the race passed in. The first switch handles options that parse their own
    /// number, and the second shares one TryValue call among those that take text. Callers must
    /// pass only the race option names, because the last default treats whatever remains as
    /// --vehicle.
    /// </summary>
    static bool TryRaceOption(IReadOnlyList<string> args, ref int i, RaceRequest race, out RaceRequest result, out string error)
    {
        result = race;
        var name = args[i];
        switch (name)
        {
            case "--opponents":
                // One grid place is kept back for the player, hence GridSize - 1; zero opponents
                // is allowed.
                if (!TryNumber(args, ref i, 0, TrackGeometry.GridSize - 1, out var opponents, out error))
                    return false;
                result = race with { Opponents = opponents };
                return true;
            case "--laps":
                if (!TryNumber(args, ref i, 1, 100, out var laps, out error))
                    return false;
                result = race with { Laps = laps };
                return true;
            case "--level":
                // Checked against the track's levels once every option is read.
                if (!TryNumber(args, ref i, 1, 100, out var level, out error))
                    return false;
                // Users count levels from 1 and the request from 0, so `--level 1` becomes 0. The
                // lower bound of 1 keeps the result from going negative, which would read as no
                // level at all.
                result = race with { Level = level - 1 };
                return true;
            case "--seed":
                // TryNumber accepts digits only, so the seed has its own parsing to allow a sign.
                // `--seed -5` gets through TryValue because that refuses two leading dashes, not
                // one; 2147483648 overflows and is refused.
                if (!TryValue(args, ref i, out var seedText, out error))
                    return false;
                if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    // Formatted with the invariant culture so that the minus sign of the lower
                    // limit does not vary with the system's language.
                    error = string.Create(CultureInfo.InvariantCulture, $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{seedText}'");
                    return false;
                }
                result = race with { Seed = seed };
                return true;
        }
        if (!TryValue(args, ref i, out var text, out error))
            return false;
        switch (name)
        {
            case "--track":
                var tracks = HeadlessRace.Tracks.Select(t => t.Name).ToList();
                // An index is tried first, then a name in any letter case. A number past the end
                // of the list is not refused at once but looked up as a name, and gives -1 when no
                // circuit is called that.
                var track = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number < tracks.Count
                    ? number
                    : tracks.FindIndex(t => string.Equals(t, text, StringComparison.OrdinalIgnoreCase));
                if (track < 0)
                    return Unknown("track", text, tracks.Select((t, k) => $"{k} ({t})"), out error);
                result = race with { Track = track };
                return true;
            case "--type":
                // IsDefined refuses a value that is no member of the enum, and the last test
                // refuses digits even when they match a member, so race types are chosen by name.
                if (!Enum.TryParse<RaceType>(text, ignoreCase: true, out var type) || !Enum.IsDefined(type) || int.TryParse(text, out _))
                    return Unknown("race type", text, Enum.GetNames<RaceType>(), out error);
                result = race with { Type = type };
                return true;
            case "--difficulty" or "--player-difficulty":
                // Keeps the list's own spelling rather than the typed one, so `HARD` and `hard`
                // store the same string.
                var difficulty = HeadlessRace.Difficulties.FirstOrDefault(d => string.Equals(d, text, StringComparison.OrdinalIgnoreCase));
                if (difficulty == null)
                    return Unknown("difficulty", text, HeadlessRace.Difficulties, out error);
                result = name == "--difficulty" ? race with { Difficulty = difficulty } : race with { PlayerDifficulty = difficulty };
                return true;
            // Only --vehicle is left of the names that TryParse sends here. A new text option
            // needs its own case above, or its value would be looked up as a vehicle.
            default:
                var vehicle = HeadlessRace.Vehicles.FirstOrDefault(v => string.Equals(v, text, StringComparison.OrdinalIgnoreCase));
                if (vehicle == null)
                    return Unknown("vehicle", text, HeadlessRace.Vehicles, out error);
                result = race with { Vehicle = vehicle };
                return true;
        }
    }

    /// <summary>
    /// Returns false in every case, so a caller can set the message and fail in a single return
    /// statement.
    /// </summary>
    static bool Unknown(string what, string text, IEnumerable<string> valid, out string error)
    {
        error = $"there is no {what} '{text}'; choose one of {string.Join(", ", valid)}";
        return false;
    }

    /// <summary>
    /// On success i rests on the value, and the loop's own increment then moves to the next option.
    /// On failure i stays on the option, which the message names.
    /// </summary>
    static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        // An argument that starts with two dashes is taken for the next option, so `--data-dir
        // --fullscreen` reports a missing value instead of using "--fullscreen" as the folder.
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

    /// <summary>
    /// Both limits are inclusive. When the number is out of range, value still holds it, so callers
    /// must use it only after a true result.
    /// </summary>
    static bool TryNumber(IReadOnlyList<string> args, ref int i, int min, int max, out int value, out string error)
    {
        // Kept before TryValue moves i, since args[i] is the value afterwards and the range
        // message has to name the option.
        var name = args[i];
        if (!TryValue(args, ref i, out var text, out error))
        {
            value = 0;
            return false;
        }
        // NumberStyles.None allows digits alone, so "+5", "-1", " 5" and "1,000" fail, as does a
        // number too large for an int. Limits passed in must therefore not be negative if they are
        // to be reachable.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"{name} needs a whole number from {min} to {max}, not '{text}'";
            return false;
        }
        return true;
    }
}
