/*
 * Checks how the shared service addresses are chosen: read once from an environment variable,
 * replaced by a built-in default when the variable is missing or refused, or set through a
 * property that throws on a refused address. The chosen addresses are static and kept after the
 * first read, so the constructor and Dispose both clear them, and a test must set its variable
 * before it first reads the property.
 */
using Trakka.Game.Shared;
using Trakka.Platform.Services;

namespace Trakka.Tests.Shared;

public sealed class SharedConstantsTests : SharedTest
{
    public SharedConstantsTests() => SharedConstants.ResetForTests();

    public override void Dispose()
    {
        // Environment variables belong to the whole process, so they are removed before the kept
        // addresses are cleared; otherwise a later test could read this test's address.
        Environment.SetEnvironmentVariable(SharedConstants.CoreUrlVariable, null);
        Environment.SetEnvironmentVariable(SharedConstants.ApiUrlVariable, null);
        SharedConstants.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData(null, SharedConstants.DefaultCoreUrl, false)]
    [InlineData("https://staging.example.org/", "https://staging.example.org", false)]
    [InlineData("http://staging.example.org", SharedConstants.DefaultCoreUrl, true)]
    [InlineData("staging", SharedConstants.DefaultCoreUrl, true)]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080", false)]
    [InlineData("http://localhost:5080", "http://localhost:5080", false)]
    [InlineData("http://[::1]:5080", "http://[::1]:5080", false)]
    [InlineData("http://127.0.0.1.example.org", SharedConstants.DefaultCoreUrl, true)]
    [InlineData("http://localhost.example.org", SharedConstants.DefaultCoreUrl, true)]
    [InlineData("ftp://127.0.0.1", SharedConstants.DefaultCoreUrl, true)]
    public void Core_url_comes_from_the_environment_when_it_is_https_or_on_this_machine(string? variable, string expected, bool warned)
    {
        Environment.SetEnvironmentVariable(SharedConstants.CoreUrlVariable, variable);

        // This read is what makes the choice and logs a warning for a refused variable, so it has
        // to come before the warnings are counted.
        Assert.Equal(expected, SharedConstants.CORE_URL);
        Assert.Equal(warned, Messages(LogLevel.Warning).Count == 1);
    }

    [Fact]
    public void Environment_is_read_once_and_the_setter_takes_secure_addresses_only()
    {
        Assert.Equal(SharedConstants.DefaultApiUrl, SharedConstants.API_URL);
        Environment.SetEnvironmentVariable(SharedConstants.ApiUrlVariable, "https://later.example.org");
        Assert.Equal(SharedConstants.DefaultApiUrl, SharedConstants.API_URL);

        SharedConstants.API_URL = "https://set.example.org/";
        Assert.Equal("https://set.example.org", SharedConstants.API_URL);
        Assert.Throws<ArgumentException>(() => SharedConstants.CORE_URL = "http://plain.example.org");
        Assert.Throws<ArgumentException>(() => SharedConstants.CORE_URL = "http://10.0.0.5:5080");
        SharedConstants.CORE_URL = "http://127.0.0.1:5080";
        Assert.Equal("http://127.0.0.1:5080", SharedConstants.CORE_URL);
        Assert.Throws<ArgumentException>(() => SharedConstants.GET_SKADNETWORK_IDS = "file:///etc/passwd");
        Assert.StartsWith("https://", SharedConstants.GET_SKADNETWORK_IDS, StringComparison.Ordinal);
        Assert.Equal("/loom/project", SharedConstants.GET_PROJECT);
    }
}
