using System.Text.Json;

namespace Trakka.Records;

/// <summary>
/// Reads the configuration server's answers: keys match ignoring letter case, unknown keys are
/// ignored, and missing keys leave their defaults. A broken answer gives a <see cref="RecordFormatException"/>
/// (or false from <see cref="TryParseProject"/>), never a half-read record.
/// </summary>
public static class ProjectJson
{
    static readonly JsonSerializerOptions options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Reads a <see cref="Project"/>; throws <see cref="RecordFormatException"/> when <paramref name="text"/> is not one.</summary>
    public static Project ParseProject(string? text)
    {
        var project = RecordJson.Read<Project>(text, options);
        // A null in one of the lists would stop whoever walks it; an entry that says nothing is dropped.
        project.AdPlacements?.RemoveAll(static p => p is null);
        project.AdConfigs?.RemoveAll(static c => c is null);
        project.CampaignsData?.RemoveAll(static c => c is null);
        return project;
    }

    /// <summary>Reads a <see cref="Project"/>; on failure answers false with an empty project and the reason in <paramref name="error"/>.</summary>
    public static bool TryParseProject(string? text, out Project project, out string error)
    {
        try
        {
            project = ParseProject(text);
            error = "";
            return true;
        }
        catch (RecordFormatException e)
        {
            project = new Project();
            error = e.Message;
            return false;
        }
    }
}
