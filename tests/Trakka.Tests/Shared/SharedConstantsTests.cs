/*
 * Checks how SharedConstants chooses its server addresses: from environment variables, from the
 * setters, or from built-in defaults. The addresses are static and the variables belong to the
 * whole process, so the constructor resets the constants before each test, and Dispose removes
 * both variables and resets again. A test has to set its variable before the first read, because
 * that read fixes the value. One test runs the game as a child process to see a refused address
 * stop it from outside.
 */
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Shared;

public sealed class SharedConstantsTests : SharedTest
{
    public SharedConstantsTests() => SharedConstants.ResetForTests();

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(SharedConstants.CoreUrlVariable, null);
        Environment.SetEnvironmentVariable(SharedConstants.ApiUrlVariable, null);
        SharedConstants.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// An empty expected address marks a refused value. The whole host has to match for plain http:
    /// 127.0.0.1.example.org merely begins like the loopback address and is refused. A trailing
    /// slash is dropped, and null, meaning no variable, gives the default.
    /// </summary>
    [Theory]
    [InlineData(null, SharedConstants.DefaultCoreUrl)]
    [InlineData("https://staging.example.org/", "https://staging.example.org")]
    [InlineData("http://staging.example.org", "")]
    [InlineData("staging", "")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080", "http://localhost:5080")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080")]
    [InlineData("http://127.0.0.1.example.org", "")]
    [InlineData("http://localhost.example.org", "")]
    [InlineData("ftp://127.0.0.1", "")]
    public void Core_url_comes_from_the_environment_when_it_is_https_or_on_this_machine_and_is_refused_otherwise(string? variable, string expected)
    {
        Environment.SetEnvironmentVariable(SharedConstants.CoreUrlVariable, variable);

        var refused = expected.Length == 0;
        Assert.Equal(refused ? 1 : 0, SharedConstants.EnvironmentProblems().Count);
        // EnvironmentProblems and CORE_URL have both looked at the variable by the time the log is
        // counted, yet a refused value may leave only one error.
        Assert.Equal(expected, SharedConstants.CORE_URL);
        // Refused, never replaced by the live server's address.
        Assert.Equal(refused, Messages(LogLevel.Error).Count == 1);
        if (refused)
            Assert.Contains($"{SharedConstants.CoreUrlVariable} must be an absolute https address", Messages(LogLevel.Error)[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_refuses_to_start_on_a_refused_server_address()
    {
        var (exitCode, output) = Window.GameProcess.Run(
            new Dictionary<string, string> { [SharedConstants.CoreUrlVariable] = "http://staging.example.org" },
            "--data-dir", DataDir, "--frames", "1");

        Assert.Equal(2, exitCode);
        Assert.Contains("Trakka: TRAKKA_CORE_URL must be an absolute https address or an http address on this machine", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Environment_is_read_once_and_the_setter_takes_secure_addresses_only()
    {
        Assert.Equal(SharedConstants.DefaultApiUrl, SharedConstants.API_URL);
        // The read above has already fixed the default, so a variable set now must change nothing
        // until a reset.
        Environment.SetEnvironmentVariable(SharedConstants.ApiUrlVariable, "https://later.example.org");
        Assert.Equal(SharedConstants.DefaultApiUrl, SharedConstants.API_URL);

        SharedConstants.API_URL = "https://set.example.org/";
        Assert.Equal("https://set.example.org", SharedConstants.API_URL);
        Assert.Throws<ArgumentException>(() => SharedConstants.CORE_URL = "http://plain.example.org");
        Assert.Throws<ArgumentException>(() => SharedConstants.CORE_URL = "http://10.0.0.5:5080");
        SharedConstants.CORE_URL = "http://127.0.0.1:5080";
        Assert.Equal("http://127.0.0.1:5080", SharedConstants.CORE_URL);
        Assert.Throws<ArgumentException>(() => SharedConstants.GET_SKADNETWORK_IDS = "file:///etc/passwd");
        // The rejected file address must not have been stored: the property still holds an https
        // one.
        Assert.StartsWith("https://", SharedConstants.GET_SKADNETWORK_IDS, StringComparison.Ordinal);
        Assert.Equal("/loom/project", SharedConstants.GET_PROJECT);
    }
}
