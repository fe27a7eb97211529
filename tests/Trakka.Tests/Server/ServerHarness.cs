using System.Text;
using Trakka.ConfigServer;

namespace Trakka.Tests.Server;

/// <summary>
/// The reference server on a free loopback port over a data folder of its own (a copy of the sample,
/// or empty) and a database of its own (the folder's SQLite file, or a scratch schema in the test
/// PostgreSQL database), counting the requests it sees by path.
/// </summary>
internal sealed class ServerHarness : IDisposable
{
    /// <summary>The documented development signature of the sample project 4102.</summary>
    public const string SampleSignature = "trakka-dev-signature-4102";

    /// <summary>The documented development analytics secret of the sample project 4102.</summary>
    public const string SampleAnalyticsSecret = "trakka-dev-analytics-secret-4102";

    /// <summary>The sample project's analytics game key.</summary>
    public const string SampleGameKey = "trakka-dev-game-key-4102";

    readonly List<ReceivedRequest> received = [];
    readonly ScratchSchema? scratch;

    ServerHarness(bool withSample, Backend backend, GateLimits? gate)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "trakka-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (withSample)
            CopyFolder(SampleFolder, DataDir);
        Data = new DataFolder(DataDir);
        if (backend == Backend.Postgres)
            scratch = ScratchSchema.CreateAsync(PostgresDataAttribute.Require()).GetAwaiter().GetResult();
        Server = ReferenceServer.StartAsync(new ServerOptions(DataDir, 0) { Database = Database, Gate = gate }).GetAwaiter().GetResult();
        Server.RequestReceived += request =>
        {
            lock (received)
                received.Add(request);
        };
    }

    /// <summary>The sample data folder in the source tree.</summary>
    public static string SampleFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Trakka.slnx")))
                    return Path.Combine(dir.FullName, "src", "Trakka.ConfigServer", "sample");
            }
            throw new DirectoryNotFoundException("The source tree (Trakka.slnx) is not above the test binaries.");
        }
    }

    /// <summary>The sample project's record, as the sample folder keeps it.</summary>
    public static byte[] SampleRecord => File.ReadAllBytes(Path.Combine(SampleFolder, "projects", "4102.json"));

    public string DataDir { get; }

    public DataFolder Data { get; }

    /// <summary>The PostgreSQL connection string in use, or null on SQLite.</summary>
    public string? Database => scratch?.ConnectionString;

    public ReferenceServer Server { get; }

    public ConfigStore Store => Server.Store;

    public string BaseUrl => Server.BaseUrl;

    /// <summary>A server over a copy of the sample data folder (imported into its new database as it starts).</summary>
    public static ServerHarness WithSample(Backend backend = Backend.Sqlite, GateLimits? gate = null) => new(withSample: true, backend, gate);

    /// <summary>A server over an empty data folder.</summary>
    public static ServerHarness Empty(Backend backend = Backend.Sqlite, GateLimits? gate = null) => new(withSample: false, backend, gate);

    /// <summary>Stores a project as it is, without the checks of add-project (tests give it broken records on purpose).</summary>
    public void AddProject(int projectId, string signature, string record, string? analyticsSecret = null, string? publisherKey = null)
    {
        var bytes = Encoding.UTF8.GetBytes(record);
        var (campaigns, gameKeys, _) = ProjectFacts.Of(bytes);
        var project = new StoredProject(projectId, bytes, SignatureHash.Create(signature, SignatureHash.MinIterations), analyticsSecret,
            publisherKey is null ? null : SignatureHash.Create(publisherKey, SignatureHash.MinIterations));
        Store.SaveProjectAsync(project, campaigns, gameKeys).GetAwaiter().GetResult();
    }

    /// <summary>How many requests for <paramref name="path"/> the server has seen.</summary>
    public int Count(string path)
    {
        lock (received)
            return received.Count(r => r.Path == path);
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        scratch?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            // A database a local run of the sample left behind is not part of the sample.
            if (name.StartsWith(ConfigStore.SqliteFileName, StringComparison.Ordinal))
                continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
