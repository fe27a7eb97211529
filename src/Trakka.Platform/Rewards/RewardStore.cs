using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trakka.Platform.Services;

namespace Trakka.Platform.Rewards;

/// <summary>
/// The reward calendars' file in the data folder ("RewardCalendar.json"): for each calendar, by
/// its key, the moment of the last claim and, for daily calendars, the day reached. A damaged file
/// is reported and read as empty; nothing else is lost by it (the save record is elsewhere).
/// </summary>
internal static class RewardStore
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "RewardCalendar.json";

    static readonly JsonSerializerOptions indented = new() { WriteIndented = true };
    static JsonObject? root;
    static string? loadedFrom;

    /// <summary>What a calendar keeps.</summary>
    public readonly record struct Entry(DateTimeOffset? LastClaim, int Day);

    public static Entry Read(string key)
    {
        if (Root()[key] is not JsonObject entry)
            return default;
        DateTimeOffset? last = DateTimeOffset.TryParse((string?)entry["lastClaim"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var when) ? when : null;
        var day = entry["day"] is JsonValue value && value.TryGetValue<int>(out var d) ? d : 0;
        return new Entry(last, Math.Max(0, day));
    }

    public static void Write(string key, Entry entry)
    {
        var data = Root();
        data[key] = new JsonObject
        {
            ["lastClaim"] = entry.LastClaim?.ToString("O", CultureInfo.InvariantCulture),
            ["day"] = entry.Day,
        };
        if (!Storage.IsWritable)
            return;
        try
        {
            AtomicFile.WriteAllText(Storage.PathOf(FileName), data.ToJsonString(indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The reward calendar could not be saved: {e.Message}");
        }
    }

    static JsonObject Root()
    {
        var file = Storage.PathOf(FileName);
        if (root != null && loadedFrom == file)
            return root;
        loadedFrom = file;
        root = new JsonObject();
        if (!File.Exists(file))
            return root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The reward calendar file {file} could not be read ({e.Message}): the calendars start anew.");
            root = new JsonObject();
        }
        return root;
    }

    /// <summary>Forgets the loaded file (tests).</summary>
    internal static void Forget()
    {
        root = null;
        loadedFrom = null;
    }
}
