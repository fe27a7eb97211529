using System.Globalization;
using System.Text;
using System.Text.Json;
using Trakka.Platform.Services;

namespace Trakka.ConfigServer;

/// <summary>
/// The server's data folder. Every path is built from a parsed number or a checked plain file name,
/// so nothing a client sends can reach outside it:
/// <code>
/// projects/{pid}.json            the project record, served as it is
/// projects/{pid}.auth.json       the signature's salted hash (<see cref="SignatureHash"/>)
/// projects/{pid}.analytics.json  {"secret": "..."}: the key analytics batches are signed with (owner-only file)
/// videos/{projectId}/{file}      campaign videos
/// analytics/{pid}.jsonl          accepted analytics batches, one JSON object a line
/// </code>
/// </summary>
internal sealed class DataFolder
{
    static readonly UTF8Encoding utf8 = new(false);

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

    /// <summary>The record's bytes, or null when the project is unknown.</summary>
    public async Task<byte[]?> ReadRecordAsync(int projectId, CancellationToken cancel)
    {
        try
        {
            return await File.ReadAllBytesAsync(RecordPath(projectId), cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The stored signature hash; null when there is none; <see cref="InvalidDataException"/> when the file is damaged.</summary>
    public SignatureHash? ReadSignatureHash(int projectId)
    {
        var bytes = ReadIfPresent(AuthPath(projectId));
        if (bytes is null)
            return null;
        return SignatureHash.TryRead(bytes, out var hash) ? hash : throw new InvalidDataException($"{AuthPath(projectId)} is not a signature hash.");
    }

    /// <summary>The analytics key (UTF-8 bytes of the secret); null when the project has none or the file is damaged.</summary>
    public byte[]? ReadAnalyticsKey(int projectId)
    {
        var bytes = ReadIfPresent(AnalyticsKeyPath(projectId));
        if (bytes is null)
            return null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("secret", out var secret)
                && secret.ValueKind == JsonValueKind.String
                && secret.GetString() is { Length: > 0 } text
                ? utf8.GetBytes(text)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The project one of whose ad configurations has the analytics game key <paramref name="gameKey"/>, or null.</summary>
    public int? FindProjectByGameKey(string? gameKey)
    {
        if (string.IsNullOrEmpty(gameKey) || !Directory.Exists(ProjectsFolder))
            return null;
        foreach (var path in Directory.EnumerateFiles(ProjectsFolder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (!int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var projectId)
                || !Trakka.Game.Shared.ProjectJson.TryParseProject(File.ReadAllText(path), out var project, out _))
                continue;
            foreach (var config in project.AdConfigs ?? [])
            {
                if (string.Equals(config.AdIds?.GAGameKey?.Trim(), gameKey, StringComparison.Ordinal))
                    return projectId;
            }
        }
        return null;
    }

    /// <summary>Writes a project's record and signature hash, and its analytics key when one is given (an earlier key stays otherwise).</summary>
    public void WriteProject(int projectId, byte[] record, SignatureHash signature, string? analyticsSecret)
    {
        AtomicFile.WriteAllBytes(RecordPath(projectId), record);
        AtomicFile.WriteAllBytes(AuthPath(projectId), signature.ToJson());
        if (analyticsSecret is not null)
            WriteOwnerOnly(AnalyticsKeyPath(projectId), JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["secret"] = analyticsSecret }));
    }

    static string Name(int id) => id.ToString(CultureInfo.InvariantCulture);

    static byte[]? ReadIfPresent(string path)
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

    // Like AtomicFile, but the temporary file is created readable by its owner only, so the key is
    // never readable by others, not even for a moment.
    static void WriteOwnerOnly(string path, byte[] bytes)
    {
        var directory = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(directory);
        var temporary = Path.Combine(directory, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        var streamOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            streamOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.Delete(temporary);
        try
        {
            using (var stream = new FileStream(temporary, streamOptions))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
