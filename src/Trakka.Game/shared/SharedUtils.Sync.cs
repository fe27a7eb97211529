using Trakka.Platform.Foundation;
using Trakka.Records;

namespace Trakka.Game.Shared;

public static partial class SharedUtils
{
    /// <summary>
    /// The build tooling's sync-status file: "ProjectSettings/ProjectMeta.asset" beside the data folder
    /// (in its parent folder). Only the development project has one.
    /// </summary>
    public static string GetSavePath()
    {
        var dataFolder = Path.TrimEndingDirectorySeparator(Storage.PersistentDataPath);
        var parent = Path.GetDirectoryName(dataFolder) ?? dataFolder;
        return Path.Combine(parent, "ProjectSettings", "ProjectMeta.asset");
    }

    /// <summary>
    /// The sync status read from <see cref="GetSavePath"/>, or null when there is no such file. A file that
    /// cannot be read or parsed is reported and also gives null, so that nothing counts as synchronised.
    /// </summary>
    public static ProjectMeta? GetMeta
    {
        get
        {
            var path = GetSavePath();
            try
            {
                if (!File.Exists(path))
                    return null;
                return RecordJson.Read<ProjectMeta>(File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or RecordFormatException)
            {
                Log($"The sync-status file {path} cannot be read: {e.Message}", MessageSource.Loom, MessageTypes.Error);
                return null;
            }
        }
    }

    /// <summary>
    /// True when the sync-status file lists a step named <paramref name="syncType"/> for
    /// <paramref name="platform"/> (exact texts): among the ad steps when <paramref name="isInterstitial"/>
    /// is set, else among the project steps. The entry's own synced flag is not consulted.
    /// </summary>
    public static bool IsSynced(SyncTypes syncType, string? platform, bool isInterstitial)
    {
        var meta = GetMeta;
        if (meta == null)
            return false;
        var name = syncType.ToString();
        if (isInterstitial)
            return meta.AdCompleted?.Exists(e => e != null && e.SyncType == name && e.Platform == platform) == true;
        return meta.CheckList?.Exists(e => e != null && e.SyncType == name && e.Platform == platform) == true;
    }
}
