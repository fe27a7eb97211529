using System.Text;

namespace Trakka.Platform.Services;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Information for developers.</summary>
    Info,

    /// <summary>Something unexpected that the game copes with.</summary>
    Warning,

    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>One line that was logged.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>
/// The platform log: every line goes to the standard error stream (so that command-line output on
/// the standard output stays clean), to the log file in the data folder once one is opened, to the
/// <see cref="MessageLogged"/> listeners and to a short in-memory history. Logging never throws.
/// </summary>
public static class Log
{
    const int HistorySize = 256;
    static readonly object gate = new();
    static readonly Queue<LogEntry> history = new();
    static StreamWriter? file;

    /// <summary>Whether lines are written to the standard error stream.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an error line for an exception caught while doing <paramref name="context"/>.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{exception.GetType().Name} in {context}: {exception.Message}\n{exception.StackTrace}");

    /// <summary>Writes a line at <paramref name="level"/>.</summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.Now, level, message ?? "");
        lock (gate)
        {
            history.Enqueue(entry);
            while (history.Count > HistorySize)
                history.Dequeue();
            try
            {
                if (ConsoleEnabled && level >= ConsoleLevel)
                    Console.Error.WriteLine(Format(entry, withTime: false));
                if (file != null)
                {
                    file.WriteLine(Format(entry, withTime: true));
                    file.Flush();
                }
            }
            catch (IOException)
            {
                // A full disk or a closed stream must not take the game down with it.
            }
            catch (ObjectDisposedException)
            {
            }
        }
        try
        {
            MessageLogged?.Invoke(entry);
        }
        catch (Exception)
        {
            // A faulty listener is not the logger's problem.
        }
    }

    /// <summary>The last lines logged, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (gate)
                return [.. history];
        }
    }

    /// <summary>
    /// Starts writing to <paramref name="path"/>; the previous run's file is kept beside it as
    /// "*.previous.log". Answers false (and keeps logging to the console) when the file cannot be opened.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                var directory = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(directory))
                    Directory.CreateDirectory(directory);
                if (File.Exists(path))
                    File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                FilePath = null;
                if (ConsoleEnabled)
                    Console.Error.WriteLine($"[error] The log file {path} cannot be written ({e.Message}); logging to the console only.");
                return false;
            }
        }
        return true;
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (gate)
            CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
        }
        file = null;
        FilePath = null;
    }

    static string Format(LogEntry entry, bool withTime)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        return withTime ? $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [{level}] {entry.Message}" : $"[{level}] {entry.Message}";
    }
}
