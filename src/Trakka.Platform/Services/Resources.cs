using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Services;

/// <summary>
/// Resources by path: templates (<see cref="GameObject"/> templates), text assets, settings assets
/// and any other asset the content registers. A registered factory runs on the first load of its
/// path and its result is kept. Loading a path that is not registered, or as the wrong type, answers null.
/// </summary>
public static class Resources
{
    static readonly object gate = new();
    static readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the resource at <paramref name="path"/>.</summary>
    public static void Register(string path, Func<object> factory)
    {
        path = Normalize(path);
        lock (gate)
        {
            factories[path] = factory;
            loaded.Remove(path);
        }
    }

    /// <summary>Registers a text asset.</summary>
    public static void RegisterText(string path, string text) =>
        Register(path, () => new TextAsset(text) { Name = LastPart(path) });

    /// <summary>True when something is registered at <paramref name="path"/>.</summary>
    public static bool Exists(string path)
    {
        lock (gate)
            return factories.ContainsKey(Normalize(path));
    }

    /// <summary>The resource at <paramref name="path"/> if it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        Func<object>? factory;
        lock (gate)
        {
            if (loaded.TryGetValue(path, out var existing))
                return existing as T;
            if (!factories.TryGetValue(path, out factory))
                return null;
        }
        object created;
        try
        {
            created = factory();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"loading resource {path}");
            return null;
        }
        if (created is Asset asset && string.IsNullOrEmpty(asset.Name))
            asset.Name = LastPart(path);
        lock (gate)
        {
            if (loaded.TryGetValue(path, out var raced))
                return raced as T;
            loaded[path] = created;
        }
        return created as T;
    }

    /// <summary>Every resource of type <typeparamref name="T"/> directly in <paramref name="folder"/> ("Vehicles" finds "Vehicles/Car1"), in path order.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0)
            prefix += "/";
        List<string> paths;
        lock (gate)
            paths = [.. factories.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal) && p.IndexOf('/', prefix.Length) < 0).Order(StringComparer.Ordinal)];
        var results = new List<T>();
        foreach (var path in paths)
        {
            if (Load<T>(path) is { } item)
                results.Add(item);
        }
        return results;
    }

    /// <summary>The registered paths, sorted.</summary>
    public static IReadOnlyList<string> Paths
    {
        get
        {
            lock (gate)
                return [.. factories.Keys.Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>Forgets every registration (tests).</summary>
    public static void Clear()
    {
        lock (gate)
        {
            factories.Clear();
            loaded.Clear();
        }
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim().Trim('/');

    static string LastPart(string path)
    {
        var normalized = Normalize(path);
        var slash = normalized.LastIndexOf('/');
        return slash < 0 ? normalized : normalized[(slash + 1)..];
    }
}
