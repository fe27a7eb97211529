using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Rewards;

/// <summary>
/// The reward calendars' file in the data folder ("RewardCalendar.json"): for each calendar, by
/// its key, the moment of the last claim and, for daily calendars, the day reached. The file is
/// read and checked whole when first needed (<see cref="StoredFile"/>); a damaged file is set aside
/// and reported, and the calendars start anew (the save record is elsewhere: nothing else is lost).
/// </summary>
internal static class RewardStore
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "RewardCalendar.json";

    static readonly JsonSerializerOptions indented = new() { WriteIndented = true };
    static Dictionary<string, Entry>? entries;
    static string? loadedFrom;

    /// <summary>What a calendar keeps.</summary>
    public readonly record struct Entry(DateTimeOffset? LastClaim, int Day);

    public static Entry Read(string key) => Entries().TryGetValue(key, out var entry) ? entry : default;

    public static void Write(string key, Entry entry)
    {
        var data = Entries();
        data[key] = entry;
        if (!Storage.IsWritable)
            return;
        var root = new JsonObject();
        foreach (var (name, value) in data)
        {
            root[name] = new JsonObject
            {
                ["lastClaim"] = value.LastClaim?.ToString("O", CultureInfo.InvariantCulture),
                ["day"] = value.Day,
            };
        }
        try
        {
            AtomicFile.WriteAllText(Storage.PathOf(FileName), root.ToJsonString(indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The reward calendar could not be saved: {e.Message}");
        }
    }

    static Dictionary<string, Entry> Entries()
    {
        var file = Storage.PathOf(FileName);
        if (entries != null && loadedFrom == file)
            return entries;
        loadedFrom = file;
        var loaded = StoredFile.LoadJson(file, "reward calendar file", Parse, "the calendars start anew");
        entries = loaded.Value ?? new Dictionary<string, Entry>(StringComparer.Ordinal);
        return entries;
    }

    static Dictionary<string, Entry> Parse(JsonElement root)
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var calendar in StoredJson.Members(root, "the file"))
        {
            DateTimeOffset? last = null;
            var day = 0;
            foreach (var member in StoredJson.Members(calendar.Value, calendar.Name))
            {
                switch (member.Name)
                {
                    case "lastClaim":
                        last = ParseMoment(StoredJson.TextOrNull(member.Value, member.Name));
                        break;
                    case "day":
                        day = StoredJson.WholeNumber(member.Value, member.Name, 0);
                        break;
                }
            }
            result[calendar.Name] = new Entry(last, day);
        }
        return result;
    }

    // A claim between the years 2000 and 9000: the calendars move days on from it, which would
    // overflow near the ends of the calendar.
    static DateTimeOffset? ParseMoment(string? text)
    {
        if (text == null)
            return null;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when) || when.Year is < 2000 or > 9000)
            throw new InvalidDataException($"lastClaim '{text}' is not a moment from the year 2000 to 9000");
        return when;
    }

    /// <summary>Forgets the loaded file (tests).</summary>
    internal static void Forget()
    {
        entries = null;
        loadedFrom = null;
    }
}
