using System.Globalization;
using System.Text;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Race;

/// <summary>
/// The best lap of each track and vehicle, kept as a ghost in the "ghosts" folder of the data
/// folder: one file per pair (<see cref="ReplayFile"/> format, one racer, the lap time as the
/// player's time), written atomically. A damaged file is set aside by the stored-file reader and
/// the time trial runs without it; one of another version is left as it is, not raced, and
/// replaced by the next lap kept.
/// </summary>
public static class GhostLibrary
{
    /// <summary>The folder's name in the data folder.</summary>
    public const string FolderName = "ghosts";

    /// <summary>The extension of a kept ghost.</summary>
    public const string Extension = ".trkghost";

    /// <summary>The folder of the kept ghosts.</summary>
    public static string Folder => Storage.PathOf(FolderName);

    /// <summary>The file of the ghost of <paramref name="track"/> and <paramref name="vehicle"/>.</summary>
    public static string PathOf(string track, string vehicle) => Path.Combine(Folder, Safe(track) + "__" + Safe(vehicle) + Extension);

    // Content names are plain words; anything else is spelled out, so that no name can reach
    // outside the folder or make two pairs share a file.
    static string Safe(string name)
    {
        var safe = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (char.IsAsciiLetterOrDigit(c) || c == '-')
                safe.Append(c);
            else
                safe.Append('_').Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return safe.Length > 0 ? safe.ToString() : "_";
    }

    /// <summary>The kept ghost of the pair, or null when there is none that this version can race.</summary>
    public static ReplayRecording? Load(string track, string vehicle)
    {
        var path = PathOf(track, vehicle);
        var read = StoredFile.Load(path, "ghost file", bytes => ReplayFile.Read(bytes, withStates: true), "the time trial runs without it");
        if (read.Value is not { } content)
            return null;
        if (content.Status != ReplayFileStatus.Playable)
        {
            Log.Info($"The ghost {Path.GetFileName(path)} was kept by {(content.Status == ReplayFileStatus.Older ? "an older" : "a newer")} version of the game: it is not raced.");
            return null;
        }
        if (content.Info is not { Kind: ReplayKind.Ghost, PlayerTime: > 0f } info || content.Racers is not [{ States.Count: > 1 } racer])
        {
            Log.Warning($"The ghost {Path.GetFileName(path)} holds no lap: it is not raced.");
            return null;
        }
        return new ReplayRecording(info, [racer]);
    }

    /// <summary>
    /// Keeps <paramref name="lap"/> (driven in <paramref name="lapTime"/> seconds) as the ghost of the
    /// pair, replacing the one kept before. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be written (the old file stays).
    /// </summary>
    public static void Save(string track, string trackName, string vehicle, string racerName, VehicleStateRecording lap, float lapTime)
    {
        var info = new ReplayInfo
        {
            Kind = ReplayKind.Ghost,
            Track = track,
            TrackName = trackName,
            RaceType = nameof(RaceType.TimeTrial),
            Vehicle = vehicle,
            Recorded = DateTime.UtcNow,
            PlayerTime = lapTime,
            Place = 1,
        };
        var bytes = ReplayFile.Write(new ReplayRecording(info, [new ReplayRacer(vehicle, racerName, true, lap)]));
        var path = PathOf(track, vehicle);
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllBytes(path, bytes);
        Log.Info($"Best lap {RaceManager.FormatTime(lapTime)} kept as the ghost {Path.GetFileName(path)}.");
    }
}
