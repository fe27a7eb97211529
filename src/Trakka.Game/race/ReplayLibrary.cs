using System.Globalization;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Race;

/// <summary>A replay kept in the data folder, as the list shows it.</summary>
/// <param name="Path">The file.</param>
/// <param name="Status">Whether this version can play it.</param>
/// <param name="Info">Its description (null for a file of another version).</param>
public sealed record KeptReplay(string Path, ReplayFileStatus Status, ReplayInfo? Info)
{
    /// <summary>Why the replay cannot be played, in the player's words; null when it can.</summary>
    public string? Refusal => Status switch
    {
        ReplayFileStatus.Older => "Saved by an older version of the game: it can no longer be played.",
        ReplayFileStatus.Newer => "Saved by a newer version of the game: update the game to play it.",
        _ => null,
    };
}

/// <summary>The outcome of reading the kept replays: the list, newest first, and the damaged files set aside on the way.</summary>
public sealed record ReplayList(IReadOnlyList<KeptReplay> Replays, IReadOnlyList<string> SetAside);

/// <summary>
/// The replays the player saved, one file each in the "replays" folder of the data folder
/// (<see cref="ReplayFile"/> format). Files are written atomically; a damaged one is set aside as
/// NAME.damaged by the stored-file reader, with its log line, and left out of the list.
/// </summary>
public static class ReplayLibrary
{
    /// <summary>The folder's name in the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>The extension of a kept replay.</summary>
    public const string Extension = ".trkreplay";

    /// <summary>The folder of the kept replays.</summary>
    public static string Folder => Storage.PathOf(FolderName);

    /// <summary>
    /// Writes <paramref name="recording"/> to a new file and answers its path. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be
    /// written (nothing half written is left behind).
    /// </summary>
    public static string Save(ReplayRecording recording)
    {
        var bytes = ReplayFile.Write(recording);
        Directory.CreateDirectory(Folder);
        var stamp = recording.Info.Recorded.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(Folder, "replay-" + stamp + Extension);
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(Folder, "replay-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
        AtomicFile.WriteAllBytes(path, bytes);
        Log.Info($"Replay saved as {Path.GetFileName(path)} ({bytes.Length / 1024} KB).");
        return path;
    }

    /// <summary>Every kept replay, newest first; damaged files are set aside and named in <see cref="ReplayList.SetAside"/>.</summary>
    public static ReplayList List()
    {
        var replays = new List<KeptReplay>();
        var setAside = new List<string>();
        string[] files;
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + Extension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The replays folder {Folder} cannot be read ({e.Message}): no replays are listed.");
            return new([], []);
        }
        foreach (var file in files)
        {
            var read = StoredFile.Load(file, "replay file", bytes => ReplayFile.Read(bytes, withStates: false), "it is left out of the replays");
            switch (read.Status)
            {
                case StoredFileStatus.Loaded:
                    replays.Add(new KeptReplay(file, read.Value!.Status, read.Value.Info));
                    break;
                case StoredFileStatus.Damaged:
                    setAside.Add(Path.GetFileName(read.KeptAs ?? file));
                    break;
            }
        }
        // Newest race first; the file's own time orders races of the same second, and the files of
        // another version, whose date is not read.
        var written = replays.ToDictionary(r => r.Path, r => File.GetLastWriteTimeUtc(r.Path));
        replays.Sort((a, b) =>
        {
            var byDate = (b.Info?.Recorded ?? written[b.Path]).CompareTo(a.Info?.Recorded ?? written[a.Path]);
            return byDate != 0 ? byDate : written[b.Path].CompareTo(written[a.Path]);
        });
        return new(replays, setAside);
    }

    /// <summary>
    /// Reads a kept replay whole for playing. A damaged file is set aside (as the list does) and
    /// answers <see cref="StoredFileStatus.Damaged"/>; one of another version answers its status.
    /// </summary>
    public static StoredFileResult<ReplayFileContent> Load(string path) =>
        StoredFile.Load(path, "replay file", bytes => ReplayFile.Read(bytes, withStates: true), "it is not played");

    /// <summary>Removes a kept replay; false with <paramref name="error"/> when it cannot be removed.</summary>
    public static bool Delete(string path, out string? error)
    {
        // Only a file of this folder: the path comes from the list, never from elsewhere.
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(Folder), StringComparison.Ordinal)
            || !path.EndsWith(Extension, StringComparison.Ordinal))
        {
            error = "not a kept replay";
            return false;
        }
        try
        {
            File.Delete(path);
            error = null;
            Log.Info($"Replay {Path.GetFileName(path)} deleted.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            Log.Error($"The replay {path} could not be deleted: {e.Message}");
            return false;
        }
    }
}
