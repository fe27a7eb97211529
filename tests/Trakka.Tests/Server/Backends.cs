using System.Reflection;
using Xunit.Sdk;

namespace Trakka.Tests.Server;

/// <summary>The databases the server's storage tests run on.</summary>
public enum Backend
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A test row on PostgreSQL, whose connection string is in <see cref="Variable"/> (.ci/run starts a
/// server and sets it). Without it the row is skipped, except under CI (CI=true): there a missing
/// database must fail the test, not hide it.
/// </summary>
public sealed class PostgresDataAttribute : DataAttribute
{
    public const string Variable = "TRAKKA_TEST_POSTGRES";

    public PostgresDataAttribute()
    {
        if (ConnectionString == null && !Required)
            Skip = $"No PostgreSQL: set {Variable} to a connection string (or run .ci/run) to run this row.";
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    public static bool Required => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The connection string, or a failure that says why there is none.</summary>
    public static string Require() =>
        ConnectionString ?? throw new InvalidOperationException($"PostgreSQL is required under CI, but {Variable} is not set.");

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Postgres]];
}
