/*
 * Keeps one shared, mutable copy of the permission answer and reminder list, backed by a JSON
 * file. Current resolves the path and calls Load on first use or when the path differs, otherwise
 * it returns the cached instance. LocalNotifications edits Status, Options and Pending in place;
 * nothing reaches the disk until it calls Save, which rewrites the whole file. Load and Save must
 * agree on key names and value formats. No lock guards the shared state.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trakka.Platform.Services;

/// <summary>
/// The notification service's file in the data folder ("notifications.json"): the player's answer
/// and the waiting reminders. A damaged file is reported and read as empty (the player is asked
/// again); a data folder that cannot be written keeps everything in memory for the run.
/// </summary>
internal sealed class NotificationStore
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "notifications.json";

    static readonly JsonSerializerOptions indented = new() { WriteIndented = true };
    static NotificationStore? current;

    readonly string path;

    NotificationStore(string path) => this.path = path;

    public AuthorizationStatus Status { get; set; }

    public AuthorizationOption Options { get; set; }

    public List<PendingNotification> Pending { get; } = [];

    /// <summary>The store of the data folder in use (read again when the folder changes).</summary>
    public static NotificationStore Current
    {
        get
        {
            var file = Storage.PathOf(FileName);
            // A changed path drops the old instance along with any edits not yet saved.
            if (current == null || current.path != file)
                current = Load(file);
            return current;
        }
    }

    public static void Forget() => current = null;

    static NotificationStore Load(string file)
    {
        var store = new NotificationStore(file);
        if (!File.Exists(file))
            return store;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new JsonException("not an object");
            // TryParse also accepts numeric text, so "7" would parse; IsDefined rejects it and the
            // status stays NotDetermined.
            if (Enum.TryParse<AuthorizationStatus>((string?)root["authorization"], out var status) && Enum.IsDefined(status))
                store.Status = status;
            store.Options = (AuthorizationOption)((int?)root["options"] ?? 0);
            if (root["pending"] is JsonArray list)
            {
                foreach (var item in list)
                {
                    if (item is not JsonObject entry)
                        continue;
                    var id = (string?)entry["id"];
                    var due = (string?)entry["due"];
                    // An entry without an id or a readable due time is skipped alone, keeping the
                    // others. Text without an offset counts as UTC, so DueUtc compares correctly
                    // with Clock.UtcNow.
                    if (string.IsNullOrEmpty(id) || !DateTime.TryParse(due, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var dueUtc))
                        continue;
                    // A missing, zero or negative value makes a one-time reminder; DeliverDue
                    // divides by the interval, so zero must not get through.
                    var repeat = (double?)entry["repeatSeconds"];
                    store.Pending.Add(new PendingNotification(id, (string?)entry["title"] ?? "", (string?)entry["body"] ?? "", dueUtc,
                        repeat is > 0 ? TimeSpan.FromSeconds(repeat.Value) : null));
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warning($"The notification file {file} could not be read ({e.Message}): it starts anew.");
            // The failure may come midway, after some fields and entries were filled, so
            // everything is reset rather than left half read.
            store.Status = AuthorizationStatus.NotDetermined;
            store.Options = AuthorizationOption.None;
            store.Pending.Clear();
        }
        return store;
    }

    /// <summary>Writes the file; false when the data folder cannot be written.</summary>
    public bool Save()
    {
        // The edits stay in memory for the run; the false result lets Schedule report the failure.
        if (!Storage.IsWritable)
            return false;
        var pending = new JsonArray();
        foreach (var p in Pending)
        {
            var entry = new JsonObject
            {
                ["id"] = p.Identifier,
                ["title"] = p.Title,
                ["body"] = p.Body,
                ["due"] = p.DueUtc.ToString("O", CultureInfo.InvariantCulture),
            };
            // A 90-second interval is stored as 90; a one-time reminder omits the key, which Load
            // reads back as null.
            if (p.RepeatInterval is { } interval)
                entry["repeatSeconds"] = interval.TotalSeconds;
            pending.Add(entry);
        }
        var root = new JsonObject
        {
            ["authorization"] = Status.ToString(),
            ["options"] = (int)Options,
            ["pending"] = pending,
        };
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(indented));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The notification file {path} could not be written: {e.Message}");
            return false;
        }
    }
}
