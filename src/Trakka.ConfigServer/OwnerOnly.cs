namespace Trakka.ConfigServer;

/// <summary>Files that hold secrets (the database holds the analytics keys) are readable by their owner only.</summary>
internal static class OwnerOnly
{
    const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Creates <paramref name="path"/> empty with owner-only access when it does not exist, so that it is
    /// never readable by others, not even for a moment; an existing file that others could read is tightened.
    /// Answers whether an existing file had to be tightened.
    /// </summary>
    public static bool CreateOrTighten(string path)
    {
        if (OperatingSystem.IsWindows())
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = Mode });
                return false;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another copy made it first; it is tightened below like any existing file.
            }
        }
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~(Mode | UnixFileMode.UserExecute)) == 0)
            return false;
        File.SetUnixFileMode(path, mode & (Mode | UnixFileMode.UserExecute));
        return true;
    }
}
