using System.Text;
using Trakka.ConfigServer;

namespace Trakka.Tests.Server;

/// <summary>
/// The reference server on a free loopback port over a data folder of its own (a copy of the sample,
/// or empty), counting the requests it sees by path.
/// </summary>
internal sealed class ServerHarness : IDisposable
{
    /// <summary>The documented development signature of the sample project 4102.</summary>
    public const string SampleSignature = "trakka-dev-signature-4102";

    /// <summary>The documented development analytics secret of the sample project 4102.</summary>
    public const string SampleAnalyticsSecret = "trakka-dev-analytics-secret-4102";

    readonly List<ReceivedRequest> received = [];

    ServerHarness(bool withSample)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "trakka-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (withSample)
            CopyFolder(SampleFolder, DataDir);
        Data = new DataFolder(DataDir);
        Server = ReferenceServer.StartAsync(new ServerOptions(DataDir, 0)).GetAwaiter().GetResult();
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

    public string DataDir { get; }

    public DataFolder Data { get; }

    public ReferenceServer Server { get; }

    public string BaseUrl => Server.BaseUrl;

    /// <summary>A server over a copy of the sample data folder.</summary>
    public static ServerHarness WithSample() => new(withSample: true);

    /// <summary>A server over an empty data folder.</summary>
    public static ServerHarness Empty() => new(withSample: false);

    /// <summary>Stores a project as it is, without the checks of add-project (tests give it broken records on purpose).</summary>
    public void AddProject(int projectId, string signature, string record, string? analyticsSecret = null) =>
        Data.WriteProject(projectId, Encoding.UTF8.GetBytes(record), SignatureHash.Create(signature, SignatureHash.MinIterations), analyticsSecret);

    /// <summary>How many requests for <paramref name="path"/> the server has seen.</summary>
    public int Count(string path)
    {
        lock (received)
            return received.Count(r => r.Path == path);
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
