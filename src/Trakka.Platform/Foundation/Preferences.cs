using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trakka.Platform.Foundation;

/// <summary>
/// The key-value preference store: whole numbers, decimals and texts under string keys, kept in
/// one JSON file in the data folder ("preferences.json"). A key holds one kind of value; reading
/// it as another kind answers the default. Changes are written at the end of the frame (or at
/// <see cref="Save"/>) by replacing the file atomically. A damaged file is read through
/// <see cref="StoredFile"/>: reported, kept beside the new one as "preferences.json.damaged", and
/// replaced with an empty store.
/// </summary>
public static class Preferences
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string FileName = "preferences.json";

    static readonly object gate = new();
    static Dictionary<string, int>? ints;
    static Dictionary<string, float>? floats;
    static Dictionary<string, string>? strings;
    static bool changed;

    /// <summary>The store's file.</summary>
    public static string FilePath => Storage.PathOf(FileName);

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return Ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>The decimal under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return Floats.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return Strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a whole number.</summary>
    public static void SetInt(string key, int value)
    {
        lock (gate)
        {
            RemoveLocked(key);
            Ints[key] = value;
            changed = true;
        }
    }

    /// <summary>Stores a decimal (NaN and infinities are refused).</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}' was not changed: {value} is not a number that can be stored.");
            return;
        }
        lock (gate)
        {
            RemoveLocked(key);
            Floats[key] = value;
            changed = true;
        }
    }

    /// <summary>Stores a text.</summary>
    public static void SetString(string key, string value)
    {
        lock (gate)
        {
            RemoveLocked(key);
            Strings[key] = value ?? "";
            changed = true;
        }
    }

    /// <summary>True when any value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        lock (gate)
            return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
    }

    /// <summary>Removes the value under <paramref name="key"/>.</summary>
    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            if (RemoveLocked(key))
                changed = true;
        }
    }

    /// <summary>Removes every value.</summary>
    public static void DeleteAll()
    {
        lock (gate)
        {
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
            changed = true;
        }
    }

    /// <summary>Writes the store now if anything changed.</summary>
    public static void Save() => FlushIfChanged();

    /// <summary>Writes the store if anything changed since the last write (called by the host at the end of every frame).</summary>
    public static void FlushIfChanged()
    {
        string json;
        lock (gate)
        {
            if (!changed || ints == null)
                return;
            changed = false;
            json = Serialize();
        }
        if (!Storage.IsWritable)
            return;
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {FilePath}: {e.Message}");
        }
    }

    /// <summary>Forgets the values in memory so that the next read loads the file again (tests, data-folder changes).</summary>
    public static void Unload()
    {
        lock (gate)
        {
            ints = null;
            floats = null;
            strings = null;
            changed = false;
        }
    }

    static Dictionary<string, int> Ints
    {
        get
        {
            EnsureLoaded();
            return ints!;
        }
    }

    static Dictionary<string, float> Floats
    {
        get
        {
            EnsureLoaded();
            return floats!;
        }
    }

    static Dictionary<string, string> Strings
    {
        get
        {
            EnsureLoaded();
            return strings!;
        }
    }

    static bool RemoveLocked(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    static void EnsureLoaded()
    {
        if (ints != null)
            return;
        var loaded = StoredFile.LoadJson(FilePath, "preferences file", Parse, "default preferences are used");
        ints = loaded.Value.Ints ?? new Dictionary<string, int>(StringComparer.Ordinal);
        floats = loaded.Value.Floats ?? new Dictionary<string, float>(StringComparer.Ordinal);
        strings = loaded.Value.Strings ?? new Dictionary<string, string>(StringComparer.Ordinal);
        // A damaged file was set aside: write the defaults in its place at the next flush. An
        // unreadable one is left alone until something changes.
        changed = loaded.Status == StoredFileStatus.Damaged;
    }

    static (Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings) Parse(JsonElement root)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        // Sections this build does not know are left out, as a later build may add some.
        foreach (var section in StoredJson.Members(root, "the file"))
        {
            switch (section.Name)
            {
                case "ints":
                    foreach (var entry in StoredJson.Members(section.Value, section.Name))
                        ints[entry.Name] = StoredJson.WholeNumber(entry.Value, entry.Name);
                    break;
                case "floats":
                    foreach (var entry in StoredJson.Members(section.Value, section.Name))
                        floats[entry.Name] = StoredJson.FiniteNumber(entry.Value, entry.Name);
                    break;
                case "strings":
                    foreach (var entry in StoredJson.Members(section.Value, section.Name))
                        strings[entry.Name] = StoredJson.Text(entry.Value, entry.Name);
                    break;
            }
        }
        return (ints, floats, strings);
    }

    static string Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints!),
            ["floats"] = ToObject(floats!),
            ["strings"] = ToObject(strings!),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var result = new JsonObject();
        foreach (var (key, value) in values.OrderBy(static p => p.Key, StringComparer.Ordinal))
            result[key] = JsonValue.Create(value);
        return result;
    }
}
