/*
 * Runs the game as a separate process with a scene name or script path that does not exist, then
 * checks its exit status, its output and the data folder.
 */
using Trakka.Tests.Window;

namespace Trakka.Tests.Platform;

/// <summary>The built program refusing what it cannot run, before it writes anything to the data folder.</summary>
public sealed class RefusedRunTests : EngineTest
{
    [Theory]
    [InlineData("there is no scene 'NoSuchScene'", "--scene", "NoSuchScene")]
    [InlineData("the script /nonexistent/walk.txt cannot be read", "--script", "/nonexistent/walk.txt", "--frames", "3")]
    public void A_run_that_cannot_start_exits_with_status_2_and_leaves_the_last_log_alone(string reason, params string[] args)
    {
        var log = Path.Combine(DataDir, "trakka.log");
        File.WriteAllText(log, "the last run");

        var (exitCode, output) = GameProcess.Run(new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, [.. args, "--data-dir", DataDir]);

        Assert.Equal(2, exitCode);
        Assert.Contains("Trakka: " + reason, output, StringComparison.Ordinal);
        // The log written above must be the only file, so a refused run may not leave preferences,
        // probe or temporary files either.
        Assert.Equal([log], Directory.GetFiles(DataDir));
        Assert.Equal("the last run", File.ReadAllText(log));
    }
}
