using System.Globalization;
using System.Text.Json;

namespace Trakka.ConfigServer;

/// <summary>
/// The server's data folder. It holds the SQLite database (<see cref="ConfigStore.SqliteFileName"/>,
/// unless the server runs on PostgreSQL) and the campaign videos; it may also hold projects in the
/// file layout of earlier servers, which <see cref="FileImport"/> carries into the database. Every path
/// is built from a parsed number or a checked plain file name, so nothing a client sends can reach
/// outside it:
/// <code>
/// trakka.db                      the database (readable by its owner only)
/// videos/{projectId}/{file}      campaign videos
/// projects/{pid}.json            earlier layout: the project record
/// projects/{pid}.auth.json       earlier layout: the signature's salted hash (<see cref="SignatureHash"/>)
/// projects/{pid}.analytics.json  earlier layout: {"secret": "..."}, the key analytics batches are signed with
/// analytics/{pid}.jsonl          earlier layout: accepted analytics batches, one JSON object a line
/// </code>
/// </summary>
internal sealed class DataFolder
{
    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder's absolute path.</summary>
    public string Root { get; }

    string ProjectsFolder => Path.Combine(Root, "projects");

    public string RecordPath(int projectId) => Path.Combine(ProjectsFolder, Name(projectId) + ".json");

    public string AuthPath(int projectId) => Path.Combine(ProjectsFolder, Name(projectId) + ".auth.json");

    public string AnalyticsKeyPath(int projectId) => Path.Combine(ProjectsFolder, Name(projectId) + ".analytics.json");

    public string AnalyticsJournalPath(int projectId) => Path.Combine(Root, "analytics", Name(projectId) + ".jsonl");

    /// <summary>A campaign video's path; <paramref name="fileName"/> must have passed <see cref="VideoFiles.IsPlainFileName"/>.</summary>
    public string VideoPath(int campaignProjectId, string fileName) => Path.Combine(Root, "videos", Name(campaignProjectId), fileName);

    /// <summary>The ids of the projects kept in the earlier file layout, in ascending order.</summary>
    public List<int> FileProjectIds()
    {
        var ids = new List<int>();
        if (!Directory.Exists(ProjectsFolder))
            return ids;
        foreach (var path in Directory.EnumerateFiles(ProjectsFolder, "*.json"))
        {
            if (ProjectQuery.TryParseId(Path.GetFileNameWithoutExtension(path), out var id) && id >= 0)
                ids.Add(id);
        }
        ids.Sort();
        return ids;
    }

    /// <summary>The stored signature hash; null when there is none; <see cref="InvalidDataException"/> when the file is damaged.</summary>
    public SignatureHash? ReadSignatureHash(int projectId)
    {
        var bytes = ReadIfPresent(AuthPath(projectId));
        if (bytes is null)
            return null;
        return SignatureHash.TryRead(bytes, out var hash) ? hash : throw new InvalidDataException($"{AuthPath(projectId)} is not a signature hash.");
    }

    /// <summary>The analytics secret; null when the project has none; <see cref="InvalidDataException"/> when the file is damaged.</summary>
    public string? ReadAnalyticsSecret(int projectId)
    {
        var bytes = ReadIfPresent(AnalyticsKeyPath(projectId));
        if (bytes is null)
            return null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("secret", out var secret)
                && secret.ValueKind == JsonValueKind.String
                && secret.GetString() is { Length: > 0 } text)
                return text;
        }
        catch (JsonException)
        {
        }
        throw new InvalidDataException($"{AnalyticsKeyPath(projectId)} is not an analytics key.");
    }

    static string Name(int id) => id.ToString(CultureInfo.InvariantCulture);

    internal static byte[]? ReadIfPresent(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }
}
