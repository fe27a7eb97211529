using Trakka.Records;

namespace Trakka.ConfigServer;

/// <summary>What the store keeps beside a project record, read from it with the game's own reader.</summary>
internal static class ProjectFacts
{
    /// <summary>
    /// The campaigns and analytics game keys of <paramref name="record"/>, and why the game could not read
    /// it (null when it can; then there are no campaigns or keys to keep).
    /// </summary>
    public static (List<StoredCampaign> Campaigns, List<string> GameKeys, string? Unreadable) Of(byte[] record)
    {
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, true).GetString(record);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return ([], [], "it is not UTF-8 text");
        }
        if (!ProjectJson.TryParseProject(text, out var project, out var error))
            return ([], [], error);
        var campaigns = (project.CampaignsData ?? [])
            .Where(static c => c != null)
            .Select(static c => new StoredCampaign(c.ProjectId, c.ProjectName ?? "", c.DownloadURL ?? "", c.VideoURL ?? ""))
            .ToList();
        var keys = (project.AdConfigs ?? [])
            .Select(static c => c?.AdIds?.GAGameKey?.Trim())
            .Where(static k => !string.IsNullOrEmpty(k))
            .Select(static k => k!)
            .Distinct(StringComparer.Ordinal)
            .ToList();
        return (campaigns, keys, null);
    }
}
