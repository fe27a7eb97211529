using System.Globalization;

namespace Trakka.Platform.Foundation;

/// <summary>
/// The persistent data folder: saves, preferences, logs and downloads live here. It is, in order
/// of precedence, the folder given with <c>--data-dir</c> (<see cref="Configure"/>), the
/// <c>TRAKKA_DATA_DIR</c> environment variable, <c>$XDG_DATA_HOME/TrakkaRacing</c>, or
/// <c>~/.local/share/TrakkaRacing</c>.
/// </summary>
public static class Storage
{
    /// <summary>Name of the game's folder under the user's data home.</summary>
    public const string FolderName = "TrakkaRacing";

    /// <summary>Environment variable that moves the data folder.</summary>
    public const string DataDirVariable = "TRAKKA_DATA_DIR";

    static string? explicitPath;
    static string? resolved;
    static bool? writable;

    /// <summary>Sets the folder given on the command line (null or empty: use the environment).</summary>
    public static void Configure(string? dataDir)
    {
        explicitPath = string.IsNullOrWhiteSpace(dataDir) ? null : Path.GetFullPath(dataDir);
        resolved = null;
        writable = null;
    }

    /// <summary>The data folder's full path. It is created on first use if it can be.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (resolved != null)
                return resolved;
            resolved = Resolve();
            try
            {
                Directory.CreateDirectory(resolved);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The data folder {resolved} cannot be created ({e.Message}): progress and settings will not be kept.");
                writable = false;
            }
            return resolved;
        }
    }

    /// <summary>
    /// True when files can be written to the data folder. Checked once, by writing and removing a
    /// small probe file; a folder that cannot be written is reported once, and the game runs on
    /// without keeping what it would have written.
    /// </summary>
    public static bool IsWritable
    {
        get
        {
            if (writable.HasValue)
                return writable.Value;
            var folder = PersistentDataPath;
            if (writable.HasValue)
                return writable.Value;
            RemoveLeftovers(folder);
            var probe = Path.Combine(folder, ProbePrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            try
            {
                File.WriteAllText(probe, "ok");
                writable = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The data folder {folder} is not writable ({e.Message}): progress and settings will not be kept.");
                writable = false;
            }
            finally
            {
                // Also when the write failed part-way (a full disk leaves the file empty).
                TryDelete(probe);
            }
            return writable.Value;
        }
    }

    const string ProbePrefix = ".write-probe-";

    // What a run killed at the wrong moment leaves: temporary files of unfinished saves and write
    // probes. Those of a game still running (two may share a folder) are left alone.
    static void RemoveLeftovers(string folder)
    {
        var removed = AtomicFile.RemoveLeftovers(folder);
        try
        {
            foreach (var probe in Directory.GetFiles(folder, ProbePrefix + "*"))
            {
                var name = Path.GetFileName(probe);
                if (int.TryParse(name.AsSpan(ProbePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                    && id != Environment.ProcessId && !AtomicFile.ProcessIsRunning(id) && TryDelete(probe))
                    removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (removed > 0)
            Log.Info($"Removed {removed} unfinished temporary files from the data folder {folder}.");
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A path inside the data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(PersistentDataPath, fileName);

    static string Resolve()
    {
        if (explicitPath != null)
            return explicitPath;
        var fromEnvironment = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                home = Path.GetTempPath();
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, FolderName);
    }
}
