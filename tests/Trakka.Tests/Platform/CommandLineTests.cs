/*
 * Pins down how command-line words become an Options value, and the exact sentence given when they
 * are refused. Refusal tests split one line at its spaces, expect TryParse to return false and
 * compare the whole error, so rewording a message or changing a list of valid names means changing
 * the rows here too. Acceptance tests pass an array of words and compare the parsed options or
 * race request by value. No game or window is started; everything happens inside the one TryParse
 * call.
 */
using Trakka.Desktop;
using Trakka.Content.Scenes;
using Trakka.Game.Race;

namespace Trakka.Tests.Platform;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("race-all", "unknown command 'race-all'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames ten", "--frames needs a whole number from 1 to 2147483647, not 'ten'")]
    [InlineData("--width 10", "--width needs a whole number from 320 to 7680, not '10'")]
    [InlineData("--screenshot out.png", "--screenshot needs --frames N")]
    [InlineData("--render", "unknown option '--render'")]
    [InlineData("--data-dir ", "--data-dir needs a folder, not an empty name")]
    public void Wrong_arguments_are_refused_with_a_reason(string line, string reason)
    {
        // Split keeps empty entries, so the row ending in a space yields an empty second word.
        // That is how the empty folder name reaches the parser, as opposed to a missing value.
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Options_are_read_in_any_order()
    {
        Assert.True(CommandLine.TryParse(["--frames", "30", "--data-dir", "/tmp/x", "--screenshot", "a.png", "--width", "1920"], out var options, out _));
        // Comparing the whole value also checks that the options not named on the line keep their
        // defaults.
        Assert.Equal(new Options { Frames = 30, DataDir = "/tmp/x", Screenshot = "a.png", Width = 1920 }, options);
        Assert.True(CommandLine.TryParse(["bench"], out var bench, out _));
        Assert.Equal(Command.Bench, bench.Command);
        Assert.False(bench.RenderOnly);
        // The same --render that is an unknown option on its own in the rows above is accepted
        // after bench: options are judged against the command.
        Assert.True(CommandLine.TryParse(["bench", "--render"], out var render, out _));
        Assert.True(render.RenderOnly);
    }

    /// <summary>
    /// The rows cover three kinds of refusal: a value outside its range or list, an option given
    /// with a command it does not belong to, and options that conflict or need another. A race type
    /// must be given by name, so 3 is refused although a track may be a number. A seed too large
    /// for an int gets the same message as one that is no number.
    /// </summary>
    [Theory]
    [InlineData("race --track 9", "there is no track '9'; choose one of 0 (Harbour), 1 (PineRidge), 2 (SunsetOval), 3 (Canyon), 4 (OldTown), 5 (GlacierPass), 6 (Mirage), 7 (Midnight)")]
    [InlineData("race --type Sprint", "there is no race type 'Sprint'; choose one of Circuit, LapKnockout, TimeTrial, SpeedTrap, Checkpoints, Elimination, Drift")]
    [InlineData("race --type 3", "there is no race type '3'; choose one of Circuit, LapKnockout, TimeTrial, SpeedTrap, Checkpoints, Elimination, Drift")]
    [InlineData("race --difficulty Insane", "there is no difficulty 'Insane'; choose one of Easy, Medium, Hard")]
    [InlineData("race --opponents 20", "--opponents needs a whole number from 0 to 19, not '20'")]
    [InlineData("race --laps 0", "--laps needs a whole number from 1 to 100, not '0'")]
    [InlineData("race --seed x", "--seed needs a whole number from -2147483648 to 2147483647, not 'x'")]
    [InlineData("race --seed 99999999999", "--seed needs a whole number from -2147483648 to 2147483647, not '99999999999'")]
    [InlineData("race --track", "--track needs a value")]
    [InlineData("--seed 3", "--seed goes with race")]
    [InlineData("bench --vehicle Hatchback", "--vehicle goes with race or vehicle-test")]
    [InlineData("race --level 11", "--level needs a whole number from 1 to 10 on Harbour, not '11'")]
    [InlineData("race --level 2 --laps 4", "--laps does not go with --level (the level sets it)")]
    [InlineData("race --player-difficulty Wild", "there is no difficulty 'Wild'; choose one of Easy, Medium, Hard")]
    [InlineData("sweep --seeds 0", "--seeds needs a whole number from 1 to 20, not '0'")]
    [InlineData("bench --json", "unknown option '--json'")]
    [InlineData("race --save-replay", "--save-replay needs --data-dir DIR")]
    [InlineData("bench --save-replay --data-dir x", "unknown option '--save-replay'")]
    public void Wrong_race_options_are_refused_with_the_valid_values(string line, string reason)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void An_unknown_vehicle_lists_the_vehicles()
    {
        Assert.False(CommandLine.TryParse(["race", "--vehicle", "Tank"], out _, out var error));
        // The expected list is built from HeadlessRace.Vehicles, so adding a vehicle does not
        // break this test.
        Assert.Equal("there is no vehicle 'Tank'; choose one of " + string.Join(", ", HeadlessRace.Vehicles), error);
    }

    [Fact]
    public void Race_options_are_read_by_number_or_by_name_in_any_case()
    {
        Assert.True(CommandLine.TryParse(["race", "--seed", "-5", "--track", "canyon", "--type", "elimination", "--difficulty", "easy", "--opponents", "3", "--laps", "2", "--vehicle", "streetbike"], out var options, out _));
        Assert.Equal(Command.Race, options.Command);
        // Names are matched in any case but stored in their proper spelling: canyon becomes track
        // 3, easy becomes Easy and streetbike becomes Streetbike. The -5 after --seed is taken as
        // its value, not as another option.
        Assert.Equal(new RaceRequest(3, RaceType.Elimination, 3, 2, "Easy", "Streetbike", -5), options.Race);
        Assert.True(CommandLine.TryParse(["race", "--track", "1"], out var numbered, out _));
        // Naming one option changes that field alone; the rest comes from DefaultRace.
        Assert.Equal(CommandLine.DefaultRace with { Track = 1 }, numbered.Race);
        // A career level takes the level's race, on the track named before or after it.
        Assert.True(CommandLine.TryParse(["race", "--level", "3", "--track", "canyon", "--player-difficulty", "hard", "--json"], out var level, out _));
        // Levels are counted from 1 on the command line but from 0 in ForLevel, so level 3 is
        // passed as 2, while canyon is track 3 as above.
        Assert.Equal(RaceRequest.ForLevel(3, 2, HeadlessRace.Vehicles[0], 1, "Hard"), level.Race);
        // Literal values are checked as well, because the line above would still pass if ForLevel
        // itself began to return a different race.
        Assert.Equal((RaceType.SpeedTrap, 5, 3, 700), (level.Race.Type, level.Race.Opponents, level.Race.Laps, level.Race.Reward));
        Assert.True(level.Json);
    }
}
