using Npgsql;

namespace Trakka.ConfigServer;

/// <summary>
/// A schema of its own in a PostgreSQL database, for a bench or a test that must not touch the tables
/// of a server using the same database; dropped with everything in it when disposed.
/// </summary>
internal sealed class ScratchSchema : IAsyncDisposable
{
    readonly string adminConnection;
    readonly string name;

    ScratchSchema(string adminConnection, string name, string connectionString)
    {
        this.adminConnection = adminConnection;
        this.name = name;
        ConnectionString = connectionString;
    }

    /// <summary>The database's connection string with the scratch schema first on the search path.</summary>
    public string ConnectionString { get; }

    public static async Task<ScratchSchema> CreateAsync(string database, CancellationToken cancel = default)
    {
        var admin = ConfigStore.PostgresConnectionString(database);
        // The name is made here from hex digits only: it is safe to write into the statement.
        var name = "trakka_scratch_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {name}", connection);
            await create.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        var scoped = new NpgsqlConnectionStringBuilder(admin) { SearchPath = name }.ConnectionString;
        return new ScratchSchema(admin, name, scoped);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(adminConnection);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {name} CASCADE", connection);
        await drop.ExecuteNonQueryAsync().ConfigureAwait(false);
    }
}
