using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Prompts;

/// <summary>
/// The notification service's file in the data folder ("notifications.json"): the player's answer
/// and the waiting reminders. A damaged file is set aside and reported (<see cref="StoredFile"/>) and
/// the store starts empty (the player is asked again); a data folder that cannot be written keeps
/// everything in memory for the run.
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
            if (current == null || current.path != file)
                current = Load(file);
            return current;
        }
    }

    public static void Forget() => current = null;

    static NotificationStore Load(string file)
    {
        var store = new NotificationStore(file);
        var loaded = StoredFile.LoadJson(file, "notification file", Parse, "the player is asked again");
        if (loaded.IsLoaded)
        {
            (store.Status, store.Options) = (loaded.Value.Status, loaded.Value.Options);
            store.Pending.AddRange(loaded.Value.Pending);
        }
        return store;
    }

    // The longest repeat interval a reminder may have: a century (a longer one, or a moment past
    // the calendar's end, would overflow the date arithmetic of the schedule).
    const double MaxRepeatSeconds = 100 * 365.25 * 86400;

    static (AuthorizationStatus Status, AuthorizationOption Options, List<PendingNotification> Pending) Parse(JsonElement root)
    {
        var status = AuthorizationStatus.NotDetermined;
        var options = AuthorizationOption.None;
        var pending = new List<PendingNotification>();
        foreach (var member in StoredJson.Members(root, "the file"))
        {
            switch (member.Name)
            {
                case "authorization":
                    // By exact name: Enum.TryParse would also take numbers and "A, B" lists.
                    var name = StoredJson.Text(member.Value, member.Name);
                    if (!Enum.GetNames<AuthorizationStatus>().Contains(name, StringComparer.Ordinal))
                        throw new InvalidDataException($"authorization '{name}' is not a permission status");
                    status = Enum.Parse<AuthorizationStatus>(name);
                    break;
                case "options":
                    options = (AuthorizationOption)StoredJson.WholeNumber(member.Value, member.Name, 0, (int)AllOptions);
                    break;
                case "pending":
                    foreach (var item in StoredJson.Items(member.Value, member.Name))
                        pending.Add(ParsePending(item));
                    break;
            }
        }
        return (status, options, pending);
    }

    static readonly AuthorizationOption AllOptions = Enum.GetValues<AuthorizationOption>().Aggregate(AuthorizationOption.None, static (all, o) => all | o);

    static PendingNotification ParsePending(JsonElement entry)
    {
        string? id = null, title = null, body = null;
        DateTime? due = null;
        TimeSpan? repeat = null;
        foreach (var member in StoredJson.Members(entry, "a pending reminder"))
        {
            switch (member.Name)
            {
                case "id": id = StoredJson.Text(member.Value, member.Name); break;
                case "title": title = StoredJson.Text(member.Value, member.Name); break;
                case "body": body = StoredJson.Text(member.Value, member.Name); break;
                case "due":
                    var text = StoredJson.Text(member.Value, member.Name);
                    if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var dueUtc)
                        || dueUtc.Year is < 2000 or > 9000)
                        throw new InvalidDataException($"due '{text}' is not a moment from the year 2000 to 9000");
                    due = dueUtc;
                    break;
                case "repeatSeconds":
                    if (member.Value.ValueKind != JsonValueKind.Null)
                        repeat = TimeSpan.FromSeconds(StoredJson.Number(member.Value, member.Name, LocalNotifications.MinimumRepeatInterval.TotalSeconds, MaxRepeatSeconds));
                    break;
            }
        }
        if (string.IsNullOrEmpty(id) || due == null)
            throw new InvalidDataException("a pending reminder has no id or no due moment");
        return new PendingNotification(id, title ?? "", body ?? "", due.Value, repeat);
    }

    /// <summary>Writes the file; false when the data folder cannot be written.</summary>
    public bool Save()
    {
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
