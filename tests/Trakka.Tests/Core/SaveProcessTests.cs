using System.Diagnostics;
using System.Globalization;
using Trakka.Content.Race;
using Trakka.Content.Settings;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;
using Trakka.Tests.Window;

namespace Trakka.Tests.Core;

/// <summary>The save as separate runs of the built program see it: one save for every command, and no save lost to a kill.</summary>
public sealed class SaveProcessTests : SaveFileTest
{
    const int Kills = 20;

    // The game without a window: the same start-up, headless.
    static readonly Dictionary<string, string> headless = new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

    readonly Xunit.Abstractions.ITestOutputHelper output;

    public SaveProcessTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        SharedUtils.ProjectID = GameSettings.ProjectId;
    }

    [Fact]
    public void The_game_and_the_race_command_read_and_write_the_same_save()
    {
        SaveData.Instance = new SaveData { Coins = 5000, PlayerName = "Ana" };
        Loom_SaveSystem.SaveProgress();
        var data = new[] { "--data-dir", DataDir };

        var game = GameProcess.Run(headless, [.. data, "--frames", "5"]);
        Assert.True(game.exitCode == 0, game.output);
        var race = GameProcess.Run(headless, ["race", .. data, "--track", "2", "--laps", "1", "--opponents", "0"]);
        Assert.True(race.exitCode == 0, race.output);
        var again = GameProcess.Run(headless, [.. data, "--frames", "5"]);
        Assert.True(again.exitCode == 0, again.output);

        foreach (var output in new[] { game.output, race.output, again.output })
            Assert.DoesNotContain("invalid or has been modified", output, StringComparison.Ordinal);
        Assert.Contains("Game save file successfully loaded from: " + SavePath, again.output, StringComparison.Ordinal);
        var record = Load();
        // The race's win is paid on top of what the game had, and the game kept both.
        Assert.Equal((5000 + (int)(RaceContent.RewardShares[0] * 100), "Ana"), (record.Coins, record.PlayerName));
        Assert.Empty(Directory.GetFiles(DataDir, "*" + StoredFile.DamagedSuffix + "*"));
    }

    [Fact]
    public void A_run_killed_in_the_middle_of_saving_leaves_a_save_that_loads_with_every_finished_save()
    {
        var random = new Random(16);
        var leftovers = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var saved = RunAndKill(TimeSpan.FromMilliseconds(random.Next(5, 60)));
            if (Directory.GetFiles(DataDir, ".*.tmp").Length > 0)
                leftovers++;

            Loom_SaveSystem.ResetForTests();
            var coins = Load().Coins;
            Assert.Empty(Errors);
            // Every save the run finished is there; at most the one it was in the middle of went further.
            Assert.InRange(coins, saved, saved + 1);
            Preferences.Unload();
            Assert.InRange(Preferences.GetInt(SaveWriter.PreferenceKey), saved, saved + 1);
        }

        // The next start clears what the killed runs left half written.
        Storage.Configure(DataDir);
        Assert.True(Storage.IsWritable);
        Assert.Empty(Directory.GetFiles(DataDir, ".*"));
        output.WriteLine($"{leftovers} of {Kills} kills left a save half written.");
    }

    // Starts the writer, lets it save for a while, kills it outright; answers the last coin count it
    // reported as saved.
    int RunAndKill(TimeSpan saving)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(SaveWriter).Assembly.Location);
        start.ArgumentList.Add(SaveWriter.Command);
        start.ArgumentList.Add(DataDir);
        using var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        var first = process.StandardOutput.ReadLine();
        Assert.True(first != null && first.StartsWith("ready ", StringComparison.Ordinal), "the writer did not start: " + first);
        var saved = int.Parse(first["ready ".Length..], CultureInfo.InvariantCulture);
        Thread.Sleep(saving);
        process.Kill();
        process.WaitForExit();
        // What it printed before the kill: every line is a save it finished.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var coins))
                saved = coins;
        }
        return saved;
    }
}
