/*
 * Checks two protections of the data folder: temporary files of ended processes are removed when
 * storage is configured, and a stored file over the size limit is moved aside without being
 * parsed. Temporary names carry a process id, which is how the cleanup tells leftovers from files
 * still in use.
 */
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Platform;

public sealed class StoredFileTests : EngineTest
{
    [Fact]
    public void What_a_killed_run_left_goes_at_the_next_start_and_a_running_games_files_stay()
    {
        var gone = DeadProcessId();
        var leftovers = new[]
        {
            AtomicFile.TemporaryPath(DataDir, "SaveData.sav", gone),
            AtomicFile.TemporaryPath(DataDir, "preferences.json", gone),
            Path.Combine(DataDir, ".write-probe-" + gone),
        };
        // Process 1 is always running: another game sharing the folder, in the middle of a save.
        var running = AtomicFile.TemporaryPath(DataDir, "SaveData.sav", 1);
        foreach (var file in leftovers.Append(running))
            File.WriteAllText(file, "");
        // This name ends in .tmp but carries no process id, so the cleanup must not take it for
        // its own.
        File.WriteAllText(Path.Combine(DataDir, ".hidden.tmp"), "");

        Storage.Configure(DataDir);
        Assert.True(Storage.IsWritable);

        Assert.All(leftovers, file => Assert.False(File.Exists(file), file));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(Path.Combine(DataDir, ".hidden.tmp")));
        // Covers the probe that the storage check itself may write, besides the planted leftover.
        Assert.Empty(Directory.GetFiles(DataDir, ".write-probe-*"));
        Assert.Contains("Removed 3 unfinished temporary files from the data folder " + DataDir + ".", Messages(LogLevel.Info));
    }

    [Fact]
    public void A_file_too_big_to_be_one_of_ours_is_set_aside_unread()
    {
        var path = Path.Combine(DataDir, "preferences.json");
        // Sets the length one byte past the limit without writing any content.
        using (var file = File.Create(path))
            file.SetLength(StoredFile.MaxLength + 1);
        var parsed = false;

        var result = StoredFile.Load(path, "preferences file", _ => parsed = true, "default preferences are used");

        Assert.Equal((StoredFileStatus.Damaged, false), (result.Status, parsed));
        Assert.True(File.Exists(path + StoredFile.DamagedSuffix));
        Assert.Contains(Messages(LogLevel.Error), m => m.StartsWith("The preferences file " + path + " is damaged (it holds ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts down from a high number to the first id that no running process holds.
    /// </summary>
    static int DeadProcessId()
    {
        for (var id = 4_000_000; ; id--)
        {
            if (!AtomicFile.ProcessIsRunning(id))
                return id;
        }
    }
}
