using System.Text.Json;

namespace Trakka.Platform.Foundation;

/// <summary>What became of a stored file when it was read.</summary>
public enum StoredFileStatus
{
    /// <summary>There is no such file: the caller starts with its defaults.</summary>
    Missing,

    /// <summary>The file was read, parsed and checked whole.</summary>
    Loaded,

    /// <summary>The file's content is not what it should hold: it was set aside (or, failing that, left where it is) and the caller starts with its defaults.</summary>
    Damaged,

    /// <summary>The file exists but could not be read (permissions, a lock): it is left as it is and the caller starts with its defaults.</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="StoredFile.Load{T}"/>.</summary>
/// <param name="Status">What became of the file.</param>
/// <param name="Value">The parsed value when <paramref name="Status"/> is <see cref="StoredFileStatus.Loaded"/>.</param>
/// <param name="Problem">Why the file was damaged or unreadable, in one line.</param>
/// <param name="KeptAs">Where a damaged file was set aside; null when it could not be moved.</param>
public readonly record struct StoredFileResult<T>(StoredFileStatus Status, T? Value, string? Problem, string? KeptAs)
{
    /// <summary>True when <see cref="Value"/> holds the file's content.</summary>
    public bool IsLoaded => Status == StoredFileStatus.Loaded;
}

/// <summary>
/// The one way to read a file the game keeps in its data folder (the save, the preferences, the
/// reminders, the reward calendars, the analytics queue, the campaign list): the file is read whole,
/// then parsed and checked whole by the caller's parser, which throws on anything it does not
/// accept. Whatever the content, no exception gets past: a damaged file is set aside as
/// NAME<see cref="DamagedSuffix"/> (the newest <see cref="DamagedCopiesKept"/> copies are kept, so
/// that nothing a player may get back is deleted) and one log line names the file, the reason and
/// what the game does instead. The caller then goes on with its defaults.
/// </summary>
public static class StoredFile
{
    /// <summary>Suffix of a damaged file set aside; older copies get ".1", ".2" after it.</summary>
    public const string DamagedSuffix = ".damaged";

    /// <summary>How many damaged copies of one file are kept, the newest first.</summary>
    public const int DamagedCopiesKept = 3;

    /// <summary>
    /// Largest file read (16 MB). Everything the game stores is a few kilobytes; a bigger file is not
    /// one of ours and is set aside rather than read into memory.
    /// </summary>
    public const long MaxLength = 16L << 20;

    /// <summary>
    /// Reads <paramref name="path"/> and hands its bytes to <paramref name="parse"/>, which answers the
    /// value or throws. <paramref name="what"/> names the file in the log ("preferences file");
    /// <paramref name="fallback"/> says what the game does without it ("default preferences are used").
    /// With no <paramref name="fallback"/> nothing is logged: the caller reports the outcome itself.
    /// </summary>
    public static StoredFileResult<T> Load<T>(string path, string what, Func<byte[], T> parse, string? fallback)
    {
        var result = Read(path, parse);
        if (fallback != null)
            Report(path, what, fallback, result);
        return result;
    }

    /// <summary>As <see cref="Load{T}"/> for a JSON file: parsed by <see cref="StoredJson.Parse(ReadOnlyMemory{byte})"/>, then checked by <paramref name="read"/>.</summary>
    public static StoredFileResult<T> LoadJson<T>(string path, string what, Func<JsonElement, T> read, string? fallback) =>
        Load(path, what, bytes =>
        {
            using var document = StoredJson.Parse(bytes);
            return read(document.RootElement);
        }, fallback);

    /// <summary>Strict UTF-8 text of <paramref name="bytes"/> (a leading byte-order mark is skipped); <see cref="InvalidDataException"/> for bytes that are not UTF-8.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        try
        {
            return strictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new InvalidDataException("The file is not UTF-8 text: " + e.Message, e);
        }
    }

    static readonly System.Text.UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Moves <paramref name="path"/> to NAME<see cref="DamagedSuffix"/>, shifting earlier copies down
    /// (the oldest beyond <see cref="DamagedCopiesKept"/> goes). Answers the new path, or null with
    /// <paramref name="error"/> when the file could not be moved (it then stays where it is).
    /// </summary>
    public static string? SetAside(string path, out string? error)
    {
        var kept = path + DamagedSuffix;
        for (var i = DamagedCopiesKept - 1; i >= 1; i--)
        {
            var older = i == 1 ? kept : kept + "." + (i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                if (File.Exists(older))
                    File.Move(older, kept + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An older copy that cannot move is overwritten below or left: the newest matters most.
            }
        }
        try
        {
            File.Move(path, kept, overwrite: true);
            error = null;
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    static StoredFileResult<T> Read<T>(string path, Func<byte[], T> parse)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return new(StoredFileStatus.Missing, default, null, null);
            if (info.Length > MaxLength)
                return Damaged<T>(path, $"it holds {info.Length} bytes, more than the {MaxLength >> 20} MB a stored file may hold");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(StoredFileStatus.Missing, default, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(StoredFileStatus.Unreadable, default, OneLine(e.Message), null);
        }

        T value;
        try
        {
            value = parse(bytes);
        }
        catch (Exception e)
        {
            // Any exception: whatever a file holds must not stop the game. The parser is pure (it
            // only looks at the bytes), so nothing is left half done.
            return Damaged<T>(path, Reason(e));
        }
        return new(StoredFileStatus.Loaded, value, null, null);
    }

    static StoredFileResult<T> Damaged<T>(string path, string problem)
    {
        var kept = SetAside(path, out var error);
        return new(StoredFileStatus.Damaged, default, kept == null ? $"{problem}; it could not be set aside: {OneLine(error ?? "")}" : problem, kept);
    }

    static void Report<T>(string path, string what, string fallback, StoredFileResult<T> result)
    {
        switch (result.Status)
        {
            case StoredFileStatus.Damaged when result.KeptAs != null:
                Log.Error($"The {what} {path} is damaged ({result.Problem}): it was kept as {Path.GetFileName(result.KeptAs)} and {fallback}.");
                break;
            case StoredFileStatus.Damaged:
                Log.Error($"The {what} {path} is damaged ({result.Problem}): it is left as it is and {fallback}.");
                break;
            case StoredFileStatus.Unreadable:
                Log.Error($"The {what} {path} cannot be read ({result.Problem}): it is left as it is and {fallback}.");
                break;
        }
    }

    /// <summary>The reason a parser gave, in one line; the exception's kind is named where its message alone would not say it.</summary>
    static string Reason(Exception e)
    {
        var message = OneLine(e.Message);
        return e is InvalidDataException or JsonException or FormatException || e.GetType().Name.EndsWith("FormatException", StringComparison.Ordinal)
            ? message
            : $"{e.GetType().Name}: {message}";
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
