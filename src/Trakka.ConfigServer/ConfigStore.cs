using System.Data;
using System.Data.Common;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Trakka.ConfigServer;

/// <summary>The database engines the server runs on.</summary>
internal enum StoreKind
{
    /// <summary>An SQLite file in the data folder: the default, nothing to install.</summary>
    Sqlite,

    /// <summary>A PostgreSQL server, shared by any number of server copies.</summary>
    Postgres,
}

/// <summary>A project as stored: its record, its signature hash, and the keys that go with it.</summary>
/// <param name="ProjectId">The project's id.</param>
/// <param name="Record">The project record, served as it is.</param>
/// <param name="Signature">The salted hash of the project's signature.</param>
/// <param name="AnalyticsSecret">The key analytics batches are signed with; null keeps the stored one.</param>
/// <param name="PublisherKey">The hash of the key that opens the project's analytics to its publisher; null keeps the stored one.</param>
internal sealed record StoredProject(int ProjectId, byte[] Record, SignatureHash Signature, string? AnalyticsSecret = null, SignatureHash? PublisherKey = null);

/// <summary>A campaign the project runs, as its record lists it.</summary>
internal sealed record StoredCampaign(int CampaignProjectId, string Name, string DownloadUrl, string VideoUrl);

/// <summary>A project's record and hashes, as a request needs them.</summary>
internal sealed record ProjectAccess(byte[] Record, SignatureHash? Signature, SignatureHash? PublisherKey);

/// <summary>One accepted analytics event, ready to store.</summary>
internal sealed record StoredEvent(string Uuid, long ClientTs, string Category, string Name, string UserId, string SessionId, string Body);

/// <summary>How many events of one kind arrived on one day (UTC, by the event's own time).</summary>
internal sealed record DailyCount(DateOnly Day, string Category, string Name, long Events);

/// <summary>
/// The server's database: projects with their signature hashes and keys, the campaigns their records
/// list, the analytics game keys that lead to them, and every analytics event received. One schema and
/// one set of statements serve SQLite and PostgreSQL (only the binary column's type is named
/// differently); the schema is created and brought up to date when the store opens. Every value a
/// client sends reaches a statement as a parameter, never as SQL text.
/// </summary>
internal sealed class ConfigStore
{
    /// <summary>The SQLite file in the data folder.</summary>
    public const string SqliteFileName = "trakka.db";

    /// <summary>The schema this code reads and writes.</summary>
    public const int SchemaVersion = 1;

    readonly string connectionString;

    // SQLite takes one writer at a time, and a writer that finds the file busy backs off for a long
    // moment: this process's writers queue here instead. PostgreSQL needs no such turn.
    readonly SemaphoreSlim sqliteWriter = new(1, 1);

    ConfigStore(StoreKind kind, string connectionString, string description)
    {
        Kind = kind;
        this.connectionString = connectionString;
        Description = description;
    }

    public StoreKind Kind { get; }

    /// <summary>Where the data is, for a person: the file, or the PostgreSQL host and database (never the password).</summary>
    public string Description { get; }

    /// <summary>Raised (with the project id) once a project saved through this store is committed.</summary>
    public event Action<int>? ProjectSaved;

    /// <summary>Whether opening created the schema (a new, empty database).</summary>
    public bool Created { get; private set; }

    /// <summary>
    /// Opens the store: PostgreSQL when <paramref name="postgres"/> is a connection string (key=value
    /// pairs, or a postgresql:// address), else the SQLite file in <paramref name="dataDir"/>, created
    /// readable by its owner only. Creates or migrates the schema.
    /// </summary>
    public static async Task<ConfigStore> OpenAsync(string dataDir, string? postgres, CancellationToken cancel = default)
    {
        ConfigStore store;
        if (!string.IsNullOrWhiteSpace(postgres))
        {
            var builder = new NpgsqlConnectionStringBuilder(PostgresConnectionString(postgres));
            store = new ConfigStore(StoreKind.Postgres, builder.ConnectionString, $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}");
        }
        else
        {
            var path = Path.Combine(Path.GetFullPath(dataDir), SqliteFileName);
            OwnerOnly.CreateOrTighten(path);
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 };
            store = new ConfigStore(StoreKind.Sqlite, builder.ConnectionString, "SQLite file " + path);
        }
        await store.MigrateAsync(cancel).ConfigureAwait(false);
        return store;
    }

    /// <summary>A connection string from a key=value string or a postgresql:// (postgres://) address.</summary>
    internal static string PostgresConnectionString(string text)
    {
        text = text.Trim();
        if (!text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase) && !text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase))
            return new NpgsqlConnectionStringBuilder(text).ConnectionString;
        var uri = new Uri(text);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length == 2)
                builder.Password = Uri.UnescapeDataString(parts[1]);
        }
        return builder.ConnectionString;
    }

    async Task<DbConnection> OpenConnectionAsync(CancellationToken cancel)
    {
        DbConnection connection = Kind == StoreKind.Postgres ? new NpgsqlConnection(connectionString) : new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
            if (Kind == StoreKind.Sqlite)
            {
                // Per connection: write-ahead logging lets readers go on while a batch is written;
                // NORMAL is durable in that mode except for the last moments before a power cut.
                await using var pragma = connection.CreateCommand();
                pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
                await pragma.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The turn of this process's SQLite writers (nothing to wait for on PostgreSQL); dispose it to pass it on.</summary>
    async Task<IDisposable?> WriterTurnAsync(CancellationToken cancel)
    {
        if (Kind != StoreKind.Sqlite)
            return null;
        await sqliteWriter.WaitAsync(cancel).ConfigureAwait(false);
        return new Turn(sqliteWriter);
    }

    sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
                gate.Release();
        }
    }

    static DbCommand Command(DbConnection connection, string sql, DbTransaction? transaction = null, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
            Add(command, name, value);
        return command;
    }

    static void Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        if (value is null)
            parameter.DbType = DbType.String;
        command.Parameters.Add(parameter);
    }

    // ---- schema -------------------------------------------------------------------------------------

    string Schema()
    {
        var blob = Kind == StoreKind.Postgres ? "BYTEA" : "BLOB";
        return $"""
            CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS projects (
                project_id INTEGER PRIMARY KEY,
                record {blob} NOT NULL,
                signature_salt {blob} NOT NULL,
                signature_hash {blob} NOT NULL,
                signature_iterations INTEGER NOT NULL,
                analytics_secret TEXT NULL,
                publisher_salt {blob} NULL,
                publisher_hash {blob} NULL,
                publisher_iterations INTEGER NULL,
                updated_at BIGINT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS game_keys (
                game_key TEXT PRIMARY KEY,
                project_id INTEGER NOT NULL REFERENCES projects (project_id) ON DELETE CASCADE
            );
            CREATE TABLE IF NOT EXISTS campaigns (
                project_id INTEGER NOT NULL REFERENCES projects (project_id) ON DELETE CASCADE,
                position INTEGER NOT NULL,
                campaign_project_id INTEGER NOT NULL,
                name TEXT NOT NULL,
                download_url TEXT NOT NULL,
                video_url TEXT NOT NULL,
                PRIMARY KEY (project_id, position)
            );
            CREATE TABLE IF NOT EXISTS events (
                event_uuid TEXT PRIMARY KEY,
                project_id INTEGER NOT NULL,
                received_at BIGINT NOT NULL,
                client_ts BIGINT NOT NULL,
                day INTEGER NOT NULL,
                category TEXT NOT NULL,
                name TEXT NOT NULL,
                user_id TEXT NOT NULL,
                session_id TEXT NOT NULL,
                body TEXT NOT NULL
            );
            CREATE INDEX IF NOT EXISTS events_by_day ON events (project_id, day, category, name);
            CREATE INDEX IF NOT EXISTS events_by_user ON events (project_id, user_id, client_ts);
            CREATE INDEX IF NOT EXISTS events_by_arrival ON events (received_at);
            """;
    }

    async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        if (Kind == StoreKind.Sqlite)
        {
            await using var wal = Command(connection, "PRAGMA journal_mode = WAL;");
            await wal.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        if (Kind == StoreKind.Postgres)
        {
            // Copies starting together over one database take turns at the schema.
            await using var turn = Command(connection, "SELECT pg_advisory_xact_lock(7311022)", transaction);
            await turn.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await using (var create = Command(connection, Schema(), transaction))
            await create.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        long? version;
        await using (var read = Command(connection, "SELECT MAX(version) FROM schema_version", transaction))
            version = await read.ExecuteScalarAsync(cancel).ConfigureAwait(false) is { } value and not DBNull ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : null;
        if (version > SchemaVersion)
            throw new InvalidDataException($"The database has schema version {version}; this server knows version {SchemaVersion} at most. Run a newer server.");
        if (version is null)
        {
            // Later versions bring their own steps here, each from the version before.
            await using var mark = Command(connection, "INSERT INTO schema_version (version) VALUES (@version)", transaction, ("@version", SchemaVersion));
            await mark.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            Created = true;
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    // ---- projects -----------------------------------------------------------------------------------

    /// <summary>Adds or replaces a project with the campaigns and game keys its record lists, in one transaction.</summary>
    public async Task SaveProjectAsync(StoredProject project, IReadOnlyList<StoredCampaign> campaigns, IReadOnlyList<string> gameKeys, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        var publisher = project.PublisherKey;
        await using (var upsert = Command(connection, """
            INSERT INTO projects (project_id, record, signature_salt, signature_hash, signature_iterations, analytics_secret,
                                  publisher_salt, publisher_hash, publisher_iterations, updated_at)
            VALUES (@id, @record, @salt, @hash, @iterations, @secret, @publisherSalt, @publisherHash, @publisherIterations, @now)
            ON CONFLICT (project_id) DO UPDATE SET
                record = excluded.record,
                signature_salt = excluded.signature_salt,
                signature_hash = excluded.signature_hash,
                signature_iterations = excluded.signature_iterations,
                analytics_secret = COALESCE(excluded.analytics_secret, projects.analytics_secret),
                publisher_salt = COALESCE(excluded.publisher_salt, projects.publisher_salt),
                publisher_hash = COALESCE(excluded.publisher_hash, projects.publisher_hash),
                publisher_iterations = COALESCE(excluded.publisher_iterations, projects.publisher_iterations),
                updated_at = excluded.updated_at
            """, transaction,
            ("@id", project.ProjectId), ("@record", project.Record),
            ("@salt", project.Signature.Salt), ("@hash", project.Signature.Hash), ("@iterations", project.Signature.Iterations),
            ("@secret", project.AnalyticsSecret),
            ("@publisherSalt", publisher?.Salt), ("@publisherHash", publisher?.Hash), ("@publisherIterations", publisher?.Iterations),
            ("@now", DateTimeOffset.UtcNow.ToUnixTimeSeconds())))
        {
            FixNullBlobs(upsert, "@publisherSalt", "@publisherHash");
            FixNullInt(upsert, "@publisherIterations");
            await upsert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }

        await using (var clear = Command(connection, "DELETE FROM campaigns WHERE project_id = @id", transaction, ("@id", project.ProjectId)))
            await clear.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        for (var i = 0; i < campaigns.Count; i++)
        {
            var c = campaigns[i];
            await using var insert = Command(connection, """
                INSERT INTO campaigns (project_id, position, campaign_project_id, name, download_url, video_url)
                VALUES (@id, @position, @campaign, @name, @download, @video)
                """, transaction,
                ("@id", project.ProjectId), ("@position", i), ("@campaign", c.CampaignProjectId), ("@name", c.Name), ("@download", c.DownloadUrl), ("@video", c.VideoUrl));
            await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }

        await using (var clear = Command(connection, "DELETE FROM game_keys WHERE project_id = @id", transaction, ("@id", project.ProjectId)))
            await clear.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        foreach (var key in gameKeys.Distinct(StringComparer.Ordinal))
        {
            // A game key names one project: the project saved last takes it over.
            await using var insert = Command(connection, """
                INSERT INTO game_keys (game_key, project_id) VALUES (@key, @id)
                ON CONFLICT (game_key) DO UPDATE SET project_id = excluded.project_id
                """, transaction, ("@key", key), ("@id", project.ProjectId));
            await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        ProjectSaved?.Invoke(project.ProjectId);
    }

    // A null binary parameter must say it is binary for PostgreSQL to take it as bytea.
    static void FixNullBlobs(DbCommand command, params string[] names)
    {
        foreach (var name in names)
        {
            if (command.Parameters[name].Value is DBNull)
                command.Parameters[name].DbType = DbType.Binary;
        }
    }

    static void FixNullInt(DbCommand command, string name)
    {
        if (command.Parameters[name].Value is DBNull)
            command.Parameters[name].DbType = DbType.Int32;
    }

    /// <summary>The project's record and hashes, or null when there is no such project.</summary>
    public async Task<ProjectAccess?> GetProjectAsync(int projectId, CancellationToken cancel = default)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, """
            SELECT record, signature_salt, signature_hash, signature_iterations, publisher_salt, publisher_hash, publisher_iterations
            FROM projects WHERE project_id = @id
            """, null, ("@id", projectId));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false))
            return null;
        var record = (byte[])reader.GetValue(0);
        var signature = HashOf(reader, 1);
        var publisher = HashOf(reader, 4);
        return new ProjectAccess(record, signature, publisher);
    }

    static SignatureHash? HashOf(DbDataReader reader, int first)
    {
        if (reader.IsDBNull(first) || reader.IsDBNull(first + 1) || reader.IsDBNull(first + 2))
            return null;
        var hash = new SignatureHash((byte[])reader.GetValue(first), (byte[])reader.GetValue(first + 1), Convert.ToInt32(reader.GetValue(first + 2), System.Globalization.CultureInfo.InvariantCulture));
        return hash.IsUsable ? hash : null;
    }

    /// <summary>The project's analytics key (UTF-8 bytes of the secret), or null when it has none.</summary>
    public async Task<byte[]?> GetAnalyticsKeyAsync(int projectId, CancellationToken cancel = default)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, "SELECT analytics_secret FROM projects WHERE project_id = @id", null, ("@id", projectId));
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false) is string { Length: > 0 } secret ? Encoding.UTF8.GetBytes(secret) : null;
    }

    /// <summary>The project whose ad configurations carry the analytics game key <paramref name="gameKey"/>, or null.</summary>
    public async Task<int?> FindProjectByGameKeyAsync(string gameKey, CancellationToken cancel = default)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, "SELECT project_id FROM game_keys WHERE game_key = @key", null, ("@key", gameKey));
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false) is { } id and not DBNull ? Convert.ToInt32(id, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The campaigns of a project, in the record's order.</summary>
    public async Task<List<StoredCampaign>> GetCampaignsAsync(int projectId, CancellationToken cancel = default)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, """
            SELECT campaign_project_id, name, download_url, video_url FROM campaigns WHERE project_id = @id ORDER BY position
            """, null, ("@id", projectId));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var campaigns = new List<StoredCampaign>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            campaigns.Add(new StoredCampaign(Convert.ToInt32(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        return campaigns;
    }

    /// <summary>How many projects the store holds.</summary>
    public async Task<long> CountProjectsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, "SELECT COUNT(*) FROM projects");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- analytics ----------------------------------------------------------------------------------

    /// <summary>Most events written by one statement (each takes ten parameters).</summary>
    const int RowsPerStatement = 100;

    /// <summary>
    /// Stores <paramref name="events"/> in one transaction; an event whose uuid is stored already (a
    /// batch sent again) is left as it was. Answers how many were new.
    /// </summary>
    public async Task<int> InsertEventsAsync(int projectId, IReadOnlyList<StoredEvent> events, CancellationToken cancel = default)
    {
        if (events.Count == 0)
            return 0;
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        var inserted = 0;
        for (var start = 0; start < events.Count; start += RowsPerStatement)
        {
            var count = Math.Min(RowsPerStatement, events.Count - start);
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            var sql = new StringBuilder("INSERT INTO events (event_uuid, project_id, received_at, client_ts, day, category, name, user_id, session_id, body) VALUES ");
            for (var i = 0; i < count; i++)
            {
                var e = events[start + i];
                if (i > 0)
                    sql.Append(", ");
                // Only the row's number goes into the text; every value is a parameter.
                sql.Append($"(@u{i}, @project, @now, @ts{i}, @day{i}, @c{i}, @n{i}, @user{i}, @session{i}, @b{i})");
                Add(command, $"@u{i}", e.Uuid);
                Add(command, $"@ts{i}", e.ClientTs);
                Add(command, $"@day{i}", (int)Math.Floor(e.ClientTs / 86400.0));
                Add(command, $"@c{i}", e.Category);
                Add(command, $"@n{i}", e.Name);
                Add(command, $"@user{i}", e.UserId);
                Add(command, $"@session{i}", e.SessionId);
                Add(command, $"@b{i}", e.Body);
            }
            sql.Append(" ON CONFLICT (event_uuid) DO NOTHING");
            Add(command, "@project", projectId);
            Add(command, "@now", now);
            command.CommandText = sql.ToString();
            inserted += await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return inserted;
    }

    /// <summary>Events per day (by the event's own UTC day) and per kind, from <paramref name="from"/> to <paramref name="to"/> inclusive.</summary>
    public async Task<List<DailyCount>> EventsPerDayAsync(int projectId, DateOnly from, DateOnly to, string? category, CancellationToken cancel = default)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, """
            SELECT day, category, name, COUNT(*) FROM events
            WHERE project_id = @id AND day >= @from AND day <= @to AND (@category = '' OR category = @category)
            GROUP BY day, category, name
            ORDER BY day, category, name
            """, null, ("@id", projectId), ("@from", DayNumber(from)), ("@to", DayNumber(to)), ("@category", category ?? ""));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var counts = new List<DailyCount>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            var day = DateOnly.FromDayNumber(Epoch.DayNumber + Convert.ToInt32(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
            counts.Add(new DailyCount(day, reader.GetString(1), reader.GetString(2), Convert.ToInt64(reader.GetValue(3), System.Globalization.CultureInfo.InvariantCulture)));
        }
        return counts;
    }

    /// <summary>The most recent events of one user of a project (newest first), as they were sent.</summary>
    public async Task<List<string>> RecentEventsOfUserAsync(int projectId, string userId, int limit, CancellationToken cancel = default)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, """
            SELECT body FROM events WHERE project_id = @id AND user_id = @user
            ORDER BY client_ts DESC, received_at DESC, event_uuid
            LIMIT @limit
            """, null, ("@id", projectId), ("@user", userId), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var bodies = new List<string>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            bodies.Add(reader.GetString(0));
        return bodies;
    }

    /// <summary>Removes the events that arrived before <paramref name="cutoff"/>; answers how many.</summary>
    public async Task<int> DeleteEventsReceivedBeforeAsync(DateTimeOffset cutoff, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, "DELETE FROM events WHERE received_at < @cutoff", null, ("@cutoff", cutoff.ToUnixTimeSeconds()));
        return await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>How many events of a project are stored.</summary>
    public async Task<long> CountEventsAsync(int projectId, CancellationToken cancel = default)
    {
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, "SELECT COUNT(*) FROM events WHERE project_id = @id", null, ("@id", projectId));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    static readonly DateOnly Epoch = new(1970, 1, 1);

    static int DayNumber(DateOnly day) => day.DayNumber - Epoch.DayNumber;

    /// <summary>Empties every table (tests of a shared PostgreSQL database start from nothing).</summary>
    internal async Task ClearAsync(CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, "DELETE FROM events; DELETE FROM game_keys; DELETE FROM campaigns; DELETE FROM projects;");
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
