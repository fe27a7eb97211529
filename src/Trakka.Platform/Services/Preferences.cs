using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trakka.Platform.Services;

/// <summary>
/// The key-value preference store: whole numbers, decimals and texts under string keys, kept in
/// one JSON file in the data folder ("preferences.json"). A key holds one kind of value; reading
/// it as another kind answers the default. Changes are written at the end of the frame (or at
/// <see cref="Save"/>) by replacing the file atomically. A damaged file is reported, kept beside
/// the new one as "preferences.json.damaged", and replaced with an empty store.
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
        ints = new Dictionary<string, int>(StringComparer.Ordinal);
        floats = new Dictionary<string, float>(StringComparer.Ordinal);
        strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path))
            return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be read from {path} ({e.Message}); defaults are used and the file is left as it is.");
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            var keptAs = path + ".damaged";
            try
            {
                File.Move(path, keptAs, overwrite: true);
                Log.Error($"Preferences file {path} is damaged ({e.Message}): it was kept as {keptAs} and replaced with default preferences.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences file {path} is damaged ({e.Message}) and could not be moved aside ({moveError.Message}); default preferences are used.");
            }
            changed = true;
        }
    }

    static void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file does not hold a JSON object");
        foreach (var (key, node) in Section(root, "ints"))
            ints![key] = ValueOf(node, key).GetValue<int>();
        foreach (var (key, node) in Section(root, "floats"))
            floats![key] = ValueOf(node, key).GetValue<float>();
        foreach (var (key, node) in Section(root, "strings"))
            strings![key] = ValueOf(node, key).GetValue<string>();
    }

    static JsonObject Section(JsonObject root, string name) => root[name] switch
    {
        null => [],
        JsonObject section => section,
        _ => throw new FormatException($"'{name}' is not a JSON object"),
    };

    static JsonValue ValueOf(JsonNode? node, string key) =>
        node as JsonValue ?? throw new FormatException($"the value of '{key}' is missing or not a plain value");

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
