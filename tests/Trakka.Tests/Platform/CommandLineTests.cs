using Trakka.Desktop;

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
    public void Wrong_arguments_are_refused_with_a_reason(string line, string reason)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Options_are_read_in_any_order()
    {
        Assert.True(CommandLine.TryParse(["--frames", "30", "--data-dir", "/tmp/x", "--screenshot", "a.png", "--width", "1920"], out var options, out _));
        Assert.Equal(new Options { Frames = 30, DataDir = "/tmp/x", Screenshot = "a.png", Width = 1920 }, options);
        Assert.True(CommandLine.TryParse(["bench"], out var bench, out _));
        Assert.Equal(Command.Bench, bench.Command);
    }
}
