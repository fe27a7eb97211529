using System.Runtime.InteropServices;

namespace Trakka.Platform.Foundation;

/// <summary>
/// Replaces a file's content so that a crash at any moment leaves either the old or the new
/// content, never a truncated file: the bytes go to a temporary file beside it, are flushed to
/// disk, the temporary file is renamed over the old one (an atomic step on one file system), and
/// the folder is flushed so that a power cut keeps the rename. A temporary file a killed process
/// left behind is removed by <see cref="RemoveLeftovers"/>.
/// </summary>
public static partial class AtomicFile
{
    const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure, leaving the old file as it was.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = TemporaryPath(directory, Path.GetFileName(path), Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolder(directory);
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Removes the temporary files that processes no longer running left in <paramref name="directory"/>
    /// (killed while they wrote). Another running game's files are left alone. Answers how many went.
    /// </summary>
    public static int RemoveLeftovers(string directory)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(directory, ".*" + TemporarySuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        var removed = 0;
        foreach (var file in files)
        {
            if (WriterOf(Path.GetFileName(file)) is not { } processId || processId == Environment.ProcessId || ProcessIsRunning(processId))
                continue;
            if (TryDelete(file))
                removed++;
        }
        return removed;
    }

    /// <summary>The temporary file a process writes before renaming it to <paramref name="fileName"/>: ".NAME.PID.tmp".</summary>
    internal static string TemporaryPath(string directory, string fileName, int processId) =>
        Path.Combine(directory, "." + fileName + "." + processId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TemporarySuffix);

    // The process id in ".NAME.PID.tmp", or null for a file of another shape.
    static int? WriterOf(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal))
            return null;
        var stem = fileName[..^TemporarySuffix.Length];
        var dot = stem.LastIndexOf('.');
        return dot > 0 && int.TryParse(stem.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) && id > 0
            ? id
            : null;
    }

    internal static bool ProcessIsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // A rename is a change of the folder: until the folder itself reaches the disk, a power cut
    // can bring back the old name. Windows has no call for this (its file system journals renames).
    static void FlushFolder(string directory)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            var handle = open(directory, 0);
            if (handle < 0)
                return;
            fsync(handle);
            close(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);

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
}
