using System.Globalization;
using System.Text;

namespace Trakka.Platform.Foundation;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers chasing a problem: kept in the log file, off the console by default.</summary>
    Debug,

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
    // The recent lines, a ring: a line given as a string keeps it; one given as characters is
    // copied into its slot's own buffer and becomes a string only when the history is read.
    static readonly Slot[] history = NewHistory();
    static int nextSlot;
    static int filled;
    static StreamWriter? file;

    // Room for a line of characters in every slot from the start, so that writing one allocates nothing.
    const int SlotCharacters = 96;

    static Slot[] NewHistory()
    {
        var slots = new Slot[HistorySize];
        for (var i = 0; i < slots.Length; i++)
            slots[i].Characters = new char[SlotCharacters];
        return slots;
    }

    struct Slot
    {
        public DateTime Time;
        public LogLevel Level;
        public string? Text;
        public char[]? Characters;
        public int Length;
    }

    /// <summary>Whether lines are written to the standard error stream.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Writes a debug line (the log file has it; the console only when <see cref="ConsoleLevel"/> is <see cref="LogLevel.Debug"/>).</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>
    /// Writes an informational line made of characters (numbers formatted into a buffer on the
    /// stack, for instance): nothing is allocated unless a listener is told of the line.
    /// </summary>
    public static void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message, null);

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
        message ??= "";
        Write(level, message, message);
    }

    static void Write(LogLevel level, ReadOnlySpan<char> message, string? text)
    {
        var time = DateTime.Now;
        lock (gate)
        {
            ref var slot = ref history[nextSlot];
            nextSlot = (nextSlot + 1) % HistorySize;
            filled = Math.Min(filled + 1, HistorySize);
            slot.Time = time;
            slot.Level = level;
            slot.Text = text;
            if (text == null)
            {
                if (slot.Characters == null || slot.Characters.Length < message.Length)
                    slot.Characters = new char[Math.Max(message.Length, SlotCharacters)];
                message.CopyTo(slot.Characters);
                slot.Length = message.Length;
            }
            try
            {
                if (ConsoleEnabled && level >= ConsoleLevel)
                {
                    var error = Console.Error;
                    error.Write(LevelTag(level));
                    error.WriteLine(message);
                }
                if (file != null)
                {
                    Span<char> stamp = stackalloc char[24];
                    time.TryFormat(stamp, out var written, "yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
                    file.Write(stamp[..written]);
                    file.Write(LevelTag(level));
                    file.WriteLine(message);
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
        var listeners = MessageLogged;
        if (listeners == null)
            return;
        try
        {
            listeners(new LogEntry(time, level, text ?? message.ToString()));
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
            {
                var lines = new List<LogEntry>(filled);
                for (var i = 0; i < filled; i++)
                {
                    ref var slot = ref history[(nextSlot - filled + i + HistorySize) % HistorySize];
                    slot.Text ??= new string(slot.Characters ?? [], 0, slot.Length);
                    lines.Add(new LogEntry(slot.Time, slot.Level, slot.Text));
                }
                return lines;
            }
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

    static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        LogLevel.Debug => "[debug] ",
        _ => "[info] ",
    };
}
